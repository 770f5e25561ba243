using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>One level on a pack's grid: an outline in the level's colour, filled once solved. Choosing it plays the level.</summary>
public sealed class LevelButton : Component
{
    /// <summary>Seconds from <see cref="Gleam"/> to the gleam.</summary>
    public const float GLEAM_DELAY = 0.7f;

    /// <summary>The level's index in its pack.</summary>
    public int Index { get; private set; }
    /// <summary>The level's colour: an index into the current theme's palette.</summary>
    public int Color { get; private set; }
    public TextLabel? Label { get; set; }
    /// <summary>The tile's outline.</summary>
    public Image? Image { get; set; }
    /// <summary>The tile's fill, shown once the level is solved.</summary>
    public Image? Background { get; set; }
    /// <summary>The gleam and pulse that point at the tile.</summary>
    public GleamableButton? GleamableButton { get; set; }
    /// <summary>Whether the tile shows a solved level.</summary>
    public bool Completed { get; private set; }

    /// <summary>Shows level <paramref name="index"/> with its label and colour, filled when <paramref name="completed"/>.</summary>
    public void Init(int index, string label, int color, bool completed)
    {
        Index = index;
        Color = color;
        Completed = completed;
        if (Label != null) Label.Text = label;
        var c = MenuUi.PaletteColor(Game.Instance.CurrentColorTheme, color);
        if (Image != null) Image.Color = c;
        if (completed)
        {
            if (Background != null)
            {
                Background.Color = c;
                Background.Node.SetActive(true);
            }
            if (Image != null) Image.Alpha = 0f;
            // The number on a filled tile is drawn as a piece's letters are: dark on a light colour.
            var letter = CellLook.LetterColor(c);
            if (Label != null && letter != Vantric.Engine.Color.White) Label.Color = letter;
        }
    }

    /// <summary>Plays the level.</summary>
    public void OnLevel()
    {
        var game = Game.Instance;
        game.PageManager?.NavigateToLevel(Index, true);
        game.PageManager?.ReportPageView("Game", true, "Levels_Button");
        game.PlayForwardEffect();
    }

    /// <summary>The tile gleams and pulses 0.7 s from now.</summary>
    public void Gleam()
    {
        if (GleamableButton is { } gleam) Engine.Tweens.DelayedCall(GLEAM_DELAY, gleam.GleamAndPulse, gleam);
    }
}
