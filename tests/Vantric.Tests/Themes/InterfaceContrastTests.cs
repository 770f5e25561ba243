/*
 * Measures the contrast of the interface's texts in the headless game. Each theory case brings up
 * one view, lets it settle and calls Read, which lists the active images and labels in drawing
 * order, blends the images beneath a label's centre into one background colour and rates the text
 * against it. The test then compares each reading with its own bar and reports those that fall
 * short. The result rests on the colours held by the components, not on rendered pixels.
 */
using Vantric.Engine.Text;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Tests.Pages.GamePageTests;
using Xunit.Abstractions;

namespace Vantric.Tests.Themes;

/// <summary>
/// Every text of the interface against what is drawn behind it, walked page by page and popup by
/// popup in the headless game: at least 4.5 : 1, or 3 : 1 for text of 24 px and larger. The least
/// contrast of each page is printed.
/// </summary>
public class InterfaceContrastTests(ITestOutputHelper output)
{
    public const double BAR = 4.5, LARGE_BAR = 3.0;
    /// <summary>
    /// Compared with &gt;= against the applied font size, so exactly 24 already counts as large.
    /// </summary>
    public const float LARGE_TEXT = 24f;

    private sealed record Reading(double Ratio, double Bar, string Text, string Where);

    /// <summary>
    /// Turns an sRGB channel from 0 to 1 into linear light, which the luminance weights need. The
    /// weights add up to 1, so white has luminance 1 and black 0.
    /// </summary>
    private static double Lin(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    private static double Lum(Vantric.Engine.Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    /// <summary>
    /// Blends a colour over an opaque one; the result is opaque again, so it can serve as the base
    /// of the next blend. Black at 0.5 over white gives mid grey, 0.5 per channel.
    /// </summary>
    private static Vantric.Engine.Color Over(Vantric.Engine.Color top, float alpha, Vantric.Engine.Color under) =>
        new(top.R * alpha + under.R * (1 - alpha), top.G * alpha + under.G * (1 - alpha), top.B * alpha + under.B * (1 - alpha), 1f);

    /// <summary>
    /// The order of the arguments does not matter. Equal colours give 1, black and white give 1.05
    /// / 0.05 = 21.
    /// </summary>
    private static double Ratio(Vantric.Engine.Color a, Vantric.Engine.Color b)
    {
        double la = Lum(a), lb = Lum(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // The interface in drawing order (canvases back to front, each depth first), with the
    // colour behind each settled, fully shown text made of the images drawn before it over its centre.
    private static List<Reading> Read(Vantric.Engine.Engine engine)
    {
        // Nested canvases are left out here because Walk reaches them through their root.
        // Screen-space overlays are drawn after the other canvases, whatever their sorting order,
        // so that is the first sort key.
        var canvases = engine.UI.Canvases.Where(c => c.IsRootCanvas && c.IsActiveAndEnabled && c.Node.Name != "KeyboardFocusRing")
            .OrderBy(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0).ThenBy(c => c.SortingOrder).ToList();
        var drawn = new List<Vantric.Engine.Component>();
        void Walk(Vantric.Engine.Node n)
        {
            if (!n.ActiveInHierarchy) return;
            // The image is added before the label of the same node, so a node's own image counts
            // as lying behind its text.
            if (n.GetComponent<Image>() is { IsActiveAndEnabled: true } image) drawn.Add(image);
            if (n.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } label) drawn.Add(label);
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        foreach (var c in canvases) Walk(c.Node);

        var nav = engine.Keyboard;
        var readings = new List<Reading>();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is not TextLabel label || string.IsNullOrWhiteSpace(label.Text)) continue;
            // A text whose group is fading in or out is read once it has settled; a text's own
            // translucency (a dimmed line) is its look and counts.
            if (AlphaGroup.GetEffectiveAlpha(label.Node) < 0.98f) continue;
            float alpha = label.Color.A;
            var centre = nav.ScreenRectOf(RectTransform.Of(label.Node)).Center;
            // A text whose centre is off the screen, such as a line scrolled out of view, is not
            // seen and not rated.
            if (centre.X < 0 || centre.Y < 0 || centre.X > engine.Screen.Width || centre.Y > engine.Screen.Height) continue;
            var behind = engine.Camera.BackgroundColor;
            // Only what was drawn earlier can lie behind the label; a later image would cover it
            // and is not considered.
            for (int k = 0; k < i; k++)
            {
                if (drawn[k] is not Image image) continue;
                var r = nav.ScreenRectOf(image.RectTransform);
                // An image counts over its whole rectangle, in its single DrawColor; its texture
                // is not sampled.
                if (centre.X < r.X || centre.X > r.XMax || centre.Y < r.Y || centre.Y > r.YMax) continue;
                var c = image.DrawColor;
                if (c.A > 0.01f) behind = Over(c, c.A, behind);
            }
            // The text's own translucency is blended in first. White at 0.5 on black is rated as
            // mid grey, about 5.3 : 1, and not as 21 : 1.
            double ratio = Ratio(Over(label.Color, alpha, behind), behind);
            double bar = label.AppliedFontSize >= LARGE_TEXT ? LARGE_BAR : BAR;
            readings.Add(new Reading(ratio, bar, label.Text.Replace('\n', ' '), label.Node.Name));
        }
        return readings;
    }

    // Each page and popup a player meets, set up headlessly, named.
    public static TheoryData<string> Views() => new() { "menu", "menu, daily solved", "packs", "levels", "level", "win", "daily card", "settings", "help", "about", "hint store", "notification", "exit question" };

    /// <summary>
    /// The names in Views must match the cases of the switch: an unknown name would match none and
    /// measure the menu again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Every_text_stands_out_from_what_is_behind_it(string view)
    {
        using var f = new GamePageFixture();
        var pages = f.Pages;
        var game = f.Game;
        switch (view)
        {
            case "menu": break;
            case "menu, daily solved":
                // The menu is already showing, so its daily button is laid out again to pick up
                // the solved state.
                f.Packs.DailyPack!.SetLevelComplete(f.Packs.DailyPack.CurrentDay, 10_000);
                ((MenuPage)pages.PageStack.Last!.Value).DailyPuzzleButton!.Layout();
                break;
            case "packs": pages.NavigateToAllPacks(null, false); break;
            case "levels": pages.NavigateToAllPacks(null, false); f.Host.StepSeconds(1); pages.NavigateToPack(1, null, false); break;
            case "level": f.Open("Intro", 0, false); break;
            case "win": f.Open("Intro", 0, false); f.Solve(); f.Host.StepSeconds(4); break;
            case "daily card": f.Open(f.Packs.DailyPack!.ResourceID, f.Packs.DailyPack.CurrentDay); break;
            case "settings": pages.NavigateForward(PageManager.SETTINGS_PAGE, true, false); break;
            case "help": pages.NavigateForward(PageManager.HELP_PAGE, true, false); break;
            case "about": pages.NavigateForward(PageManager.ABOUT_PAGE, true, false); break;
            case "hint store": game.PopupManager!.HintStore(); break;
            case "notification": game.PopupManager!.Notification("No Video Available", Vantric.Ads.AdManager.NO_VIDEO_BODY, "OK"); break;
            case "exit question": game.PopupManager!.ExitGame(); break;
        }
        // Read skips texts that are still fading, so measuring too early would leave them out
        // unnoticed.
        f.Host.StepSeconds(3);
        var readings = Read(f.Host.Engine);
        // Without this, a view whose texts were all skipped would pass with nothing measured.
        Assert.NotEmpty(readings);
        // The least is taken relative to the bar: 4.6 against 4.5 scores 1.02 and is closer to
        // failing than 3.6 against 3.0, which scores 1.2.
        var least = readings.MinBy(r => r.Ratio / r.Bar)!;
        output.WriteLine($"{view}: least contrast {least.Ratio:0.00} : 1 (bar {least.Bar}) for \"{least.Text}\" ({least.Where}), {readings.Count} texts");
        var below = readings.Where(r => r.Ratio < r.Bar).Select(r => $"{r.Ratio:0.00} : 1 < {r.Bar} \"{r.Text}\" ({r.Where})").ToList();
        Assert.True(below.Count == 0, $"{view}: texts below the bar:\n" + string.Join('\n', below));
    }
}
