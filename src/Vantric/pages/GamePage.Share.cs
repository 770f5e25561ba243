using System.Globalization;
using System.Numerics;
using Vantric.Content;
using Vantric.Device;
using Vantric.Shell;
using Vantric.Statistics;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

// The daily puzzle's win panel shares the result: a short text on the clipboard, and the button
// says "Copied!" for a moment. Other levels show only the next button.
public sealed partial class GamePage
{
    /// <summary>The share button's caption.</summary>
    public const string SHARE_TEXT = "Share";
    /// <summary>The caption for a moment after the text reached the clipboard.</summary>
    public const string SHARE_COPIED_TEXT = "Copied!";
    /// <summary>Title of the note when nothing could be copied.</summary>
    public const string SHARE_FAILED_TITLE = "Not Copied";
    /// <summary>Seconds the confirmation stays.</summary>
    public const float SHARE_CONFIRMATION_SECONDS = 2f;
    /// <summary>Width of the share button beside the next button.</summary>
    public const float SHARE_BUTTON_WIDTH = 140f;
    /// <summary>Space between the next button and the share button.</summary>
    public const float SHARE_BUTTON_GAP = 10f;
    /// <summary>How far the next button moves left to make room for the share button: the pair stands centred.</summary>
    public const float NEXT_BUTTON_SHIFT = (SHARE_BUTTON_WIDTH + SHARE_BUTTON_GAP) / 2;
    // Half the next button's width (the win panel's template).
    private const float NEXT_BUTTON_HALF_WIDTH = 125f;

    /// <summary>The share button of the win panel; shown after a daily puzzle only.</summary>
    public Button? ShareButton { get; set; }
    /// <summary>Its caption, which turns to the confirmation for a moment.</summary>
    public TextLabel? ShareLabel { get; set; }
    /// <summary>The text the last share put on the clipboard (null before any share).</summary>
    public string? LastSharedText { get; private set; }

    /// <summary>Builds the share button into the win panel's bottom (hidden until a daily is won).</summary>
    internal static void BuildShareButton(GamePage page, Node bottom)
    {
        var rect = UiParts.Rect(bottom, "ShareButton", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(SHARE_BUTTON_WIDTH, 62f), new Vector2(NEXT_BUTTON_HALF_WIDTH - NEXT_BUTTON_SHIFT + SHARE_BUTTON_GAP + SHARE_BUTTON_WIDTH / 2, 0f));
        var shadow = UiParts.Centered(rect.Node, "Shadow", new Vector2(SHARE_BUTTON_WIDTH, 62f), new Vector2(0f, -5f));
        UiParts.Image(shadow, new Color(0f, 0f, 0f, 0.35f), UiShapes.ROUNDED_SQUARE, 20f).RaycastTarget = false;
        var face = UiParts.Stretch(rect.Node, "Face");
        var image = UiParts.Image(face, new Color(0.11f, 0.125f, 0.16f, 0.95f), UiShapes.ROUNDED_SQUARE, 20f);
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.Add(page.OnShareButton);
        page.ShareButton = button;
        page.ShareLabel = UiParts.Label(UiParts.Stretch(face.Node, "ShareLabel"), SHARE_TEXT, FontLibrary.DISPLAY, 24f, Color.White);
        rect.Node.SetActive(false);
    }

    // The next button stands alone in the middle, or moves left beside the share button after a daily.
    private void ShowShareButton(bool show)
    {
        if (ShareButton == null) return;
        var holder = ShareButton.Node.Parent!;
        holder.SetActive(show);
        Engine.Tweens.Kill(holder);
        if (ShareLabel != null) ShareLabel.Text = SHARE_TEXT;
        if (NextLevelButton.Node.Parent is { } next)
        {
            var rt = RectTransform.Of(next);
            rt.AnchoredPosition = new Vector2(show ? -NEXT_BUTTON_SHIFT : 0f, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>The share button: today's result goes to the clipboard, with a short confirmation.</summary>
    public void OnShareButton()
    {
        var game = Game.Instance;
        game.PlayForwardEffect();
        var daily = game.PackManager.DailyPack;
        if (daily == null || !daily.IsLevelComplete(daily.CurrentDay)) return;
        string text = DailyShareText(daily, _level, game.Statistics);
        var result = DeviceUtils.SetClipboardText(text);
        if (!result.Done)
        {
            Log.Warning("Game - Share: " + result.Message);
            game.PopupManager?.Notification(SHARE_FAILED_TITLE, result.Message, "OK");
            return;
        }
        LastSharedText = text;
        if (ShareLabel == null) return;
        var holder = ShareButton!.Node.Parent!;
        ShareLabel.Text = SHARE_COPIED_TEXT;
        Engine.Tweens.Kill(holder);
        Engine.Tweens.DelayedCall(SHARE_CONFIRMATION_SECONDS, () => { if (ShareLabel != null) ShareLabel.Text = SHARE_TEXT; }, holder);
    }

    /// <summary>The shared text of today's solved daily: its day and date, best time, the hints used on it and the streak.</summary>
    public static string DailyShareText(DailyPack daily, Vantric.Model.Level level, StatisticsFile statistics)
    {
        var date = level.Date != default ? level.Date : DailyPack.EPOCH.AddDays(daily.CurrentDay);
        int time = daily.LevelDataById.TryGetValue(daily.CurrentDay, out var solved) ? solved.BestTime : 0;
        int hints = statistics.HintsOn(daily.ResourceID, daily.CurrentDay);
        return DailyShare.Text(date, time, hints, daily.PeekCurrentStreak(), CultureInfo.CurrentCulture);
    }
}
