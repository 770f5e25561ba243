namespace Vantric.Engine.Input;

// Placeholder until the input records land: same constructor and BeginFrame signature.
public sealed class InputState
{
    public InputState(Engine engine) { }
    public void BeginFrame() { }
}
