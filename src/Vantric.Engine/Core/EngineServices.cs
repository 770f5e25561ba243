namespace Vantric.Engine;

// Wiring of the engine's services into the frame. Each service lives in its own folder.
public sealed partial class Engine
{
    public Tweens.TweenManager Tweens { get; private set; } = null!;
    public Input.InputState Input { get; private set; } = null!;
    /// <summary>Work posted from other threads; it runs at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    partial void InitServices()
    {
        Tweens = new Tweens.TweenManager(this, Options.TweenCapacity);
        Input = new Input.InputState(this);
    }

    partial void BeginFrameServices()
    {
        MainThread.RunPending();
        Input.BeginFrame();
        // The interface sees every finger first, so a touch that lands on a button is known to be
        // over the interface before any game component reads it.
        var touches = Input.Touches;
        for (int i = 0; i < touches.Length; i++)
            UI.ProcessPointer(touches[i].FingerId, touches[i].Position, (UI.UiPointerPhase)touches[i].Phase);
        // A mouse state simulated from a finger would press the same button twice.
        if (Input.MousePresent && (!Input.SimulateMouseWithTouches || touches.Length == 0))
            UI.ProcessMouse(Input.MousePosition, Input.MouseDown, Input.MouseHeld, Input.MouseUp);
        // Keys after the pointers: a click this frame hides the focus ring before keys move it.
        if (Input.AnyKeyThisFrame) Keyboard.Process(Input);
        else if (_keyboard != null && (Input.MouseDown || Input.TouchCount > 0)) _keyboard.Process(Input);
        else _keyboard?.Refresh();
    }

    partial void UpdateTweens() => Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    partial void EndFrameServices() { }
}
