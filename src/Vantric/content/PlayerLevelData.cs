using System.Diagnostics;
using Vantric.Model;

namespace Vantric.Content;

/// <summary>
/// One play of one level, made when the game page loads the level: its running time (paused while
/// the page is away), the hints used and whether it was solved. Analytics read it.
/// </summary>
public sealed class PlayerLevelData
{
    /// <summary>A play of <paramref name="level"/> of <paramref name="pack"/>; its clock stands still until <see cref="Start"/>.</summary>
    public PlayerLevelData(Level level, Pack pack)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(pack);
        Level = level;
        Pack = pack;
    }

    /// <summary>The level played.</summary>
    public Level Level { get; }

    /// <summary>Its pack.</summary>
    public Pack Pack { get; }

    /// <summary>Hints used in this play.</summary>
    public int HintsUsed { get; private set; }

    /// <summary>Running time of the play.</summary>
    public Stopwatch Duration { get; } = new();

    /// <summary>The level was solved in this play.</summary>
    public bool Completed { get; private set; }

    /// <summary>The intro ended: the clock starts.</summary>
    public void Start() => Duration.Start();

    /// <summary>The page is back: the clock runs again.</summary>
    public void Resume() => Duration.Start();

    /// <summary>The page went away: the clock stops.</summary>
    public void Pause() => Duration.Stop();

    /// <summary>Counts one hint.</summary>
    public void HintUsed() => HintsUsed++;

    /// <summary>The level is solved: the clock stops for good.</summary>
    public void Win()
    {
        Duration.Stop();
        Completed = true;
    }
}
