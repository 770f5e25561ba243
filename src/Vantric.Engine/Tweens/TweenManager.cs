namespace Vantric.Engine.Tweens;

// Placeholder until the tween engine lands: same constructor and Update signature.
public sealed class TweenManager
{
    public TweenManager(Engine engine, int capacity) { Capacity = capacity; }
    public int Capacity { get; }
    public void Update(float deltaTime, float unscaledDeltaTime) { }
}
