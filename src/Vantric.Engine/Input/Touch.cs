using System.Numerics;

namespace Vantric.Engine.Input;

/// <summary>Where a finger is in its contact with the screen, as reported for one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began,
    /// <summary>The finger moved since the last report.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last report.</summary>
    Stationary,
    /// <summary>The finger left the screen; reported once, then the finger is gone.</summary>
    Ended,
    /// <summary>The system took the touch away (focus loss, gesture); reported once, like Ended.</summary>
    Canceled,
}

/// <summary>
/// One finger's report for one frame: the input record the play area handles.
/// Positions are screen pixels with the origin at the bottom-left.
/// </summary>
/// <param name="FingerId">Stable id of the finger while it touches.</param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="DeltaPosition">Change of position since the previous report of this finger (zero when it began).</param>
/// <param name="DeltaTime">Seconds since the previous report of this finger (zero when it began).</param>
/// <param name="Phase">What happened since the previous report.</param>
/// <param name="TapCount">1 for a single tap; 2, 3 … for quick taps at the same place.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase, int TapCount);

/// <summary>Keys the engine reports. Escape is the device back key.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Either shift key.</summary>
    Shift,
    /// <summary>Either alt key.</summary>
    Alt,
    /// <summary>Either control key.</summary>
    Control,
    /// <summary>Either system key (Windows, Command, Super).</summary>
    Super,
}
