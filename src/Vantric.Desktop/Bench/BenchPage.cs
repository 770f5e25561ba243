namespace Vantric.Desktop;

using Vantric.Engine;

/// <summary>
/// One page of the game as the window benchmark measures it: how to get there, what the player's
/// hand does each frame (null: nothing, an untouched page), whether its idle cost is measured
/// too, and for a sequence (the win), how many seconds of it to measure instead of a frame count.
/// </summary>
public sealed record BenchPage(string Name, Action<Engine> Enter, Action<Engine, int>? EachFrame = null,
    bool Idle = true, float SequenceSeconds = 0f);
