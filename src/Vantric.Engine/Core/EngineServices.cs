namespace Vantric.Engine;

// Wiring of the engine's services into the frame. Each service lives in its own folder.
public sealed partial class Engine
{
    public Tweens.TweenManager Tweens { get; private set; } = null!;
    public Input.InputState Input { get; private set; } = null!;

    partial void InitServices()
    {
        Tweens = new Tweens.TweenManager(this, Options.TweenCapacity);
        Input = new Input.InputState(this);
    }

    partial void BeginFrameServices() => Input.BeginFrame();

    partial void UpdateTweens() => Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    partial void EndFrameServices() { }
}
