namespace Vantric.Engine;

// What may move by itself. Ambient motion (the drifting backdrop, decorative loops) is there to be
// looked at: it holds still while nobody looks (the window has no focus), while the player or the
// desktop asks for less motion, and while a host or a test holds it. Motion the player started
// (a piece sliding home, a win, a film) is not ambient and keeps its time.
public sealed partial class Engine
{
    /// <summary>Reduce Motion: the player's setting (or the desktop's, until the player chooses).</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Holds ambient motion still whatever the focus and the setting say (tests that compare pictures).</summary>
    public bool HoldAmbientMotion { get; set; }

    /// <summary>The desktop asks applications for less motion (read once at start by the host); the setting's default.</summary>
    public bool DesktopReducesMotion { get; set; }

    /// <summary>Whether ambient motion holds still now: no focus, Reduce Motion, or held.</summary>
    public bool AmbientMotionHeld => ReduceMotion || HoldAmbientMotion || !HasFocus;

    /// <summary>
    /// Set by the game's frame-rate rule each frame: something the player sees is in motion and
    /// must not jump (a tween, the win, a drag, the film). A host drawing in the background draws
    /// such frames at the full rate and holds back only the rest.
    /// </summary>
    public bool IsAnimating { get; set; }
}
