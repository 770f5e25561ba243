namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Tweens;

/// <summary>
/// The busy overlay: a full-screen touch area with a spinner that turns in quarter-turn steps
/// (0.5 s each, 0.3 s apart) until the overlay is destroyed. Any touch on it dismisses it.
/// </summary>
public sealed class Loader : Component
{
    /// <summary>Seconds of one quarter turn.</summary>
    public const float TURN_DURATION = 0.5f;
    /// <summary>Seconds between two quarter turns.</summary>
    public const float TURN_PAUSE = 0.3f;

    private Action? _next;

    /// <summary>The object that turns; set by the template.</summary>
    public Node? Spinner { get; set; }

    /// <summary>True once the overlay has been dismissed (by a touch or by the page manager); it is gone by the end of the frame.</summary>
    public bool IsDismissed { get; private set; }

    protected override void Awake()
    {
        _next = () => Rotate(TURN_PAUSE);
        Rotate(0f);
    }

    /// <summary>Turns the spinner a quarter clockwise after <paramref name="delay"/> seconds, then again after a pause.</summary>
    public void Rotate(float delay)
    {
        if (Spinner == null || IsDismissed) return;
        // Whole turns are dropped so the angle stays small however long the overlay shows.
        float from = Spinner.LocalRotation % 360f;
        Spinner.LocalRotation = from;
        Spinner.TweenLocalRotation(from - 90f, TURN_DURATION).SetEase(Ease.OutBack).SetDelay(delay).OnComplete(_next);
    }

    /// <summary>A touch anywhere on the overlay dismisses it.</summary>
    public void OnTouch() => Dismiss();

    /// <summary>Removes the overlay (at the end of the frame) and stops the spinner.</summary>
    public void Dismiss()
    {
        if (IsDismissed) return;
        IsDismissed = true;
        if (Spinner != null) Engine.Tweens.Kill(Spinner);
        Node.Destroy();
    }
}
