using Vantric.Content;
using Vantric.Model;
using Vantric.Pages;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;

/// <summary>
/// A bare page that shows one level's play area in its pack's colours: what <c>--play</c> opens
/// until the game page exists. It takes the level's own theme first, then the pack's.
/// </summary>
public sealed class PlayPage : Page, IPlayAreaPage
{
    /// <summary>Seconds the board and pieces take to come in.</summary>
    public const float INTRO_DURATION = 0.8f;

    /// <summary>Several fingers may hold pieces at once on the page a level is played on.</summary>
    public PlayPage() => MultiTouch = true;

    /// <summary>The level being shown.</summary>
    public Level? Level { get; private set; }

    /// <summary>The pack the level came from, or null for a level file.</summary>
    public Pack? Pack { get; private set; }

    /// <summary>The play area of the level.</summary>
    public PlayArea? PlayArea { get; private set; }

    /// <summary>How often the level was won (once at most).</summary>
    public int Wins { get; private set; }

    /// <inheritdoc />
    public override string PageName => "Play";

    /// <inheritdoc />
    public override ColorTheme? ColorTheme => Level?.ColorTheme as ColorTheme ?? Pack?.ColorTheme ?? base.ColorTheme;

    /// <summary>Lays the level out under this page and starts its intro.</summary>
    public PlayArea Open(Level level, Pack? pack)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
        Pack = pack;
        var area = Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA, Node);
        area.Pack = pack;
        area.Load(level);
        area.Intro(INTRO_DURATION, null, true);
        PlayArea = area;
        return area;
    }

    /// <inheritdoc />
    public void Win() => Wins++;

    /// <inheritdoc />
    public void BounceHintButton() { }
}
