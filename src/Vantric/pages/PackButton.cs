using System.Numerics;
using Vantric.Content;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// One pack on the packs page: its name, designer, progress bar and count, and a tick once
/// complete. Choosing it opens the pack; a new player choosing another pack than the intro pack
/// is first asked whether to start with the intro pack.
/// </summary>
public sealed class PackButton : Component
{
    /// <summary>Seconds from <see cref="Gleam"/> to the gleam.</summary>
    public const float GLEAM_DELAY = 0.7f;
    /// <summary>Smallest fill a partly done item shows.</summary>
    public const float MIN_PARTIAL_FILL = 0.03f;
    /// <summary>Largest fill a partly done item shows.</summary>
    public const float MAX_PARTIAL_FILL = 0.97f;
    /// <summary>Pads a one-digit total beside two-digit ones, so that the counts of small and large packs line up.</summary>
    public const string SMALL_TOTAL_SPACING = "<cspace=1.4em> ";

    public Pack? Pack { get; private set; }
    public string ResourceID { get; private set; } = "";
    /// <summary>The pack's catalogue index.</summary>
    public int Index { get; private set; }
    /// <summary>The tile's coloured outline.</summary>
    public Image? Image { get; set; }
    public TextLabel? PackNameLabel { get; set; }
    public TextLabel? ByLine { get; set; }
    public TextLabel? PackProgressLabel { get; set; }
    /// <summary>The fill bar; its right anchor gives the fill.</summary>
    public Image? Background { get; set; }
    /// <summary>The tick of a complete pack.</summary>
    public Node? Check { get; set; }
    /// <summary>The gleam and pulse that point at the tile.</summary>
    public GleamableButton? GleamableButton { get; set; }

    /// <summary>A fill for display: 0 and 1 stay, anything between is kept within 0.03 to 0.97, so a partly done item never looks empty or full.</summary>
    public static float ClampFill(float fill)
    {
        if (fill <= 0f) return 0f;
        if (fill >= 1f) return 1f;
        if (fill < MIN_PARTIAL_FILL) return MIN_PARTIAL_FILL;
        return MathF.Min(fill, MAX_PARTIAL_FILL);
    }

    /// <summary>
    /// The progress text: "completed / total", a one-digit total padded only where a total of the
    /// same list (<paramref name="widestTotal"/>) has two digits: alone, "3 / 3" needs no room.
    /// </summary>
    public static string ProgressText(int completed, int levelCount, int widestTotal = 0) =>
        completed + " / " + (levelCount < 10 && widestTotal >= 10 ? SMALL_TOTAL_SPACING : "") + levelCount;

    /// <summary>
    /// Shows <paramref name="pack"/> as catalogue entry <paramref name="index"/>, among packs whose
    /// largest level count is <paramref name="widestTotal"/>.
    /// </summary>
    public void Init(Pack pack, int index, int widestTotal = 0)
    {
        ArgumentNullException.ThrowIfNull(pack);
        Pack = pack;
        ResourceID = pack.ResourceID;
        Index = index;
        if (PackNameLabel != null) PackNameLabel.Text = pack.Name;

        int completed = pack.CompletedCount, count = pack.LevelCount;
        if (PackProgressLabel != null) PackProgressLabel.Text = ProgressText(completed, count, widestTotal);

        if (PackNameLabel != null)
        {
            var rt = RectTransform.Of(PackNameLabel.Node);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, pack.DesignerName != null ? -25f : -2f);
        }
        if (ByLine != null)
        {
            ByLine.Node.SetActive(pack.DesignerName != null);
            if (pack.DesignerName != null) ByLine.Text = "by " + pack.DesignerName;
        }

        var color = MenuUi.UiColor(pack.Bundle?.Color ?? pack.Color);
        if (Image != null) Image.Color = color;
        if (completed > 0)
        {
            PackProgressLabel?.Node.SetActive(true);
            if (Background != null) MenuUi.ShowFill(Background, ClampFill(count > 0 ? (float)completed / count : 1f), color);
            if (pack.IsPackComplete()) Check?.SetActive(true);
        }
        if (Check != null && Check.GetComponent<Image>() is { } tick) tick.Color = color;
    }

    /// <summary>Opens the pack, asking a new player first when it is not the intro pack.</summary>
    public void OnPack()
    {
        var game = Game.Instance;
        var intro = game.PackManager.IntroPack;
        if (Pack == intro || game.HasProgress || intro == null)
        {
            game.PageManager?.NavigateToPack(Index, "Packs_Button", true);
        }
        else if (game.PopupManager is { } popups && Pack != null)
        {
            string tag = MenuUi.ColorTag(MenuUi.UiColor(intro.Color));
            var popup = popups.YesOrNo("Play " + intro.ShortName + "?",
                "We suggest completing the <b>" + tag + intro.LongName + "</color></b> before playing the <b>" + tag + Pack.LongName + "</color></b>.",
                "Play " + intro.LongName, "Play " + Pack.Name, yesOnBottom: false, yesColored: true, dismissable: true);
            popup.OnDismiss += OnWarningDialogDismissed;
        }
        game.PlayForwardEffect();
    }

    /// <summary>1 plays the intro pack, 2 opens this pack, anything else went back.</summary>
    public void OnWarningDialogDismissed(PopupCompleteData data)
    {
        var game = Game.Instance;
        switch (data.ExitCode)
        {
            case PopupManager.YES_OPTION:
                game.PageManager?.AutonavigateIntro(false, "Packs_Popup_SuggestIntro");
                game.PlayForwardEffect();
                break;
            case PopupManager.NO_OPTION:
                game.PageManager?.NavigateToPack(Index, "Packs_Popup_SuggestIntro", true);
                game.PlayForwardEffect();
                break;
            default:
                game.PlayBackEffect();
                break;
        }
    }

    /// <summary>The tile gleams and pulses 0.7 s from now.</summary>
    public void Gleam()
    {
        if (GleamableButton is { } gleam) Engine.Tweens.DelayedCall(GLEAM_DELAY, gleam.GleamAndPulse, gleam);
    }
}
