using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The menu's daily puzzle button: the day's name and date, a banner with the streak or a new
/// puzzle, and a full bar once today's puzzle is solved. Dimmed when there is no puzzle today.
/// </summary>
public sealed class DailyPuzzleButton : Component
{
    /// <summary>Alpha of the button when there is no puzzle today.</summary>
    public const float DISABLED_ALPHA = 0.75f;
    /// <summary>Index of the button's colour in the interface palette.</summary>
    public const int DAILY_PUZZLE_BUTTON_COLOR = 0;
    /// <summary>Room on each side of the banner's text.</summary>
    public const float BANNER_PADDING = 13f;

    public TextLabel? DayLabel { get; set; }
    public TextLabel? DateLabel { get; set; }
    /// <summary>The coloured outline.</summary>
    public Image? Border { get; set; }
    /// <summary>The fill bar; its right anchor gives the fill.</summary>
    public Image? Background { get; set; }
    /// <summary>The streak or new-puzzle banner.</summary>
    public Node? StreakBanner { get; set; }
    public Image? StreakBackground { get; set; }
    public TextLabel? StreakLabel { get; set; }
    /// <summary>The gleam and pulse that point at the button.</summary>
    public GleamableButton? Gleam { get; set; }
    /// <summary>The fade of the whole button.</summary>
    public AlphaGroup Group => Node.GetComponent<AlphaGroup>() ?? Node.AddComponent<AlphaGroup>();

    protected override void OnEnable() => Layout();

    /// <summary>Shows today's day, date, banner and bar.</summary>
    public void Layout()
    {
        var daily = Game.Instance.PackManager.DailyPack;
        if (daily == null) return;
        int streak = daily.CalculateCurrentStreak();
        if (streak > 0) EnableStreakBanner(streak + " Day Streak!");
        else if (daily.CurrentLevel == null || daily.IsPackComplete() || Game.Instance.IsNewbie) StreakBanner?.SetActive(false);
        else EnableStreakBanner("New Puzzle!");

        bool done = daily.IsLevelComplete(daily.CurrentDay);
        int n = daily.CurrentLevelsCount;
        var color = MenuUi.UiColor(DAILY_PUZZLE_BUTTON_COLOR);
        if (Border != null) Border.Color = color;
        var date = daily.LoadedDateTime ?? default;
        if (DayLabel != null) DayLabel.Text = Game.DailyDay(date);
        if (DateLabel != null) DateLabel.Text = daily.IsPackComplete() ? "Completed" : Game.DailyDate(date);
        if (Background != null)
        {
            // Solved, the bar fills behind the texts: dark enough for them, and the date line as bright as the day.
            if (done) MenuUi.ShowFill(Background, PackButton.ClampFill(1f / n), UiParts.FillUnderWhite(color));
            else Background.Node.SetActive(false);
        }
        if (DateLabel != null) DateLabel.Color = done ? MenuUi.TEXT : MenuUi.TEXT_DIM;
        Group.Alpha = daily.CurrentLevel != null ? 1f : DISABLED_ALPHA;
    }

    /// <summary>Shows the banner with <paramref name="label"/>, sized to the text plus the padding on each side.</summary>
    public void EnableStreakBanner(string label)
    {
        StreakBanner?.SetActive(true);
        if (StreakLabel == null) return;
        StreakLabel.Text = label;
        StreakLabel.ForceMeshUpdate();
        if (StreakBackground == null) return;
        var rt = StreakBackground.RectTransform;
        rt.SizeDelta = new Vector2(StreakLabel.TextInfo.Bounds.Width + 2 * BANNER_PADDING, rt.SizeDelta.Y);
    }
}
