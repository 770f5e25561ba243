/*
 * Checks how the pack and level tiles present a player's progress, how navigation between their
 * pages treats the current pack, and how both pages lay out on differently shaped screens. Most
 * tests build a MenuRig with a progress callback, navigate through the menu or the PageManager,
 * step the host so that transitions run, and only then read the page on top of the stack. That
 * order matters, because tiles and rectangles are read from live pages. The remaining tests call
 * the text and fill helpers directly, or set up one bundle section outside a page. A pack with no
 * solved level opens straight on a level, so tests that want the levels page either solve one
 * first or go back.
 */
using Vantric.View;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Tests.Pages.Menu;

namespace Vantric.Tests.Pages.Packs;

public class PacksPageTests
{
    /// <summary>
    /// The third argument is the largest total among the neighbouring tiles. Padding appears only
    /// when the tile's own total has one digit and that largest one has two, so 7 beside 30 is
    /// padded while 3 beside 3, or beside 0, is not.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 30, "3 / <cspace=1.4em> 7")]
    [InlineData(0, 9, 10, "0 / <cspace=1.4em> 9")]
    [InlineData(3, 3, 3, "3 / 3")]       // among one-digit totals nothing needs lining up
    [InlineData(3, 3, 0, "3 / 3")]
    [InlineData(1, 10, 30, "1 / 10")]
    [InlineData(12, 30, 30, "12 / 30")]
    public void The_progress_text_pads_a_one_digit_total_only_beside_two_digit_ones(int completed, int total, int widest, string text) =>
        Assert.Equal(text, PackButton.ProgressText(completed, total, widest));

    /// <summary>
    /// Zero and below give 0, and one and above give 1. Anything strictly between is held to
    /// 0.03..0.97, so 1/40 = 0.025 is raised to 0.03 and 0.99 is lowered to 0.97, while 29/30 =
    /// 0.967 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f / 40, 0.03f)]
    [InlineData(0.03f, 0.03f)]
    [InlineData(3f / 7, 3f / 7)]
    [InlineData(0.99f, 0.97f)]
    [InlineData(29f / 30, 29f / 30)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void Fills_keep_partly_done_items_off_empty_and_full(float fill, float shown) =>
        Assert.Equal(shown, PackButton.ClampFill(fill), 5);

    /// <summary>
    /// Searches all sections, and Single throws unless exactly one tile carries the id, so a
    /// missing or doubled pack fails here rather than in a later assertion.
    /// </summary>
    internal static PackButton Tile(PacksPage page, string resourceId) =>
        page.BundleSections.SelectMany(s => s.PackButtons).Single(b => b.ResourceID == resourceId);

    [Fact]
    public void Pack_tiles_show_progress_fill_and_tick_and_finished_bundles_their_badge()
    {
        // The callback runs once the game exists but before the rig steps its first second, so the
        // pages opened later are built from this progress.
        using var rig = new MenuRig(game =>
        {
            var packs = game.PackManager;
            MenuRig.Solve(packs.GetPackByID("Intro")!, 3);
            MenuRig.Solve(packs.GetPackByID("NaturalColors")!, 20);
            MenuRig.Solve(packs.GetPackByID("Snack")!, 20);
            MenuRig.Solve(packs.GetPackByID("LandAnimals")!, 1);
        });
        rig.Menu.OnPlay();
        rig.Step();
        var page = Assert.IsType<PacksPage>(rig.Current);

        var intro = Tile(page, "Intro");
        // The intro pack's own total has one digit, yet it is padded here because it is shown
        // among packs with two-digit totals.
        Assert.Equal("3 / <cspace=1.4em> 3", intro.PackProgressLabel!.Text);
        Assert.True(intro.Check!.ActiveSelf);
        // The bar's fill is the right anchor of its background, as a fraction of the tile's width:
        // 3 of 3 gives 1.
        Assert.Equal(1f, intro.Background!.RectTransform.AnchorMax.X);

        var mammals = Tile(page, "LandAnimals");
        Assert.True(mammals.PackProgressLabel!.Node.ActiveSelf);
        // 1 of 30 is 0.0333, just above the 0.03 floor, so the bar shows the true fraction.
        Assert.Equal(1f / 30, mammals.Background!.RectTransform.AnchorMax.X, 5);
        Assert.False(mammals.Check!.ActiveSelf);
        Assert.Equal("by " + rig.Packs.GetPackByID("LandAnimals")!.DesignerName, mammals.ByLine!.Text);

        var birds = Tile(page, "SkyAnimals");
        // With nothing solved, both the label and the bar are switched off instead of showing a
        // zero count and an empty bar.
        Assert.False(birds.PackProgressLabel!.Node.ActiveSelf);
        Assert.False(birds.Background!.Node.ActiveSelf);

        Assert.True(page.BundleSections[0].Completed!.ActiveSelf);
        Assert.False(page.BundleSections[1].Completed!.ActiveSelf);
        Assert.Equal("Easy", page.BundleSections[0].DifficultyLabel!.Text);
    }

    /// <summary>
    /// The progress states for the gleam test below; its switch turns each one into solved levels
    /// or a daily streak.
    /// </summary>
    public enum PacksGleam { NewPlayer, SecondPackNext, GapBeforeLastPlayed, AllComplete }

    [Theory]
    [InlineData(PacksGleam.NewPlayer, "Intro")]
    [InlineData(PacksGleam.SecondPackNext, "NaturalColors")]
    [InlineData(PacksGleam.GapBeforeLastPlayed, null)]
    [InlineData(PacksGleam.AllComplete, null)]
    public void The_first_unfinished_pack_gleams_unless_a_later_one_was_played(PacksGleam setup, string? gleaming)
    {
        using var rig = new MenuRig(game =>
        {
            var packs = game.PackManager;
            switch (setup)
            {
                // A daily streak alone counts as progress, so no pack is touched and the first one
                // is still the next to play.
                case PacksGleam.NewPlayer: game.PackManager.DailyPack!.BestStreak = 1; break;
                // The first pack is finished and the second has only 4 levels solved, so the
                // second is the first unfinished one and nothing after it has been played.
                case PacksGleam.SecondPackNext: MenuRig.Solve(packs.Packs[0], 3); MenuRig.Solve(packs.Packs[1], 4); break;
                // The second pack is the first unfinished one here, but a level solved in the
                // seventh shows that the player has moved on, so no tile gleams.
                case PacksGleam.GapBeforeLastPlayed: MenuRig.Solve(packs.Packs[0], 3); MenuRig.Solve(packs.Packs[6], 1); break;
                case PacksGleam.AllComplete: foreach (var pack in packs.Packs) MenuRig.Solve(pack, pack.LevelCount); break;
            }
        });
        rig.Menu.OnPlay();
        rig.Step();
        var page = Assert.IsType<PacksPage>(rig.Current);
        // With no gleaming button the left side becomes null, which is what the last two cases
        // expect.
        Assert.Equal(gleaming, page.GleamingButton?.ResourceID);
        // Being chosen is not enough: the gleam band must also appear on that tile within 1.5
        // seconds, which is 90 frames at the rig's 60 per second.
        if (gleaming != null)
            Assert.Equal(["tile"], rig.GleamingWithin(1.5, ("tile", page.GleamingButton!.GleamableButton)));
    }

    /// <summary>
    /// The expected value is a level index, with -1 for no gleam. Solving 0 to 4 points at 5;
    /// solving 0, 1 and 9 leaves 2 as the first unsolved level, but 9 lies beyond it, so nothing
    /// gleams.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 5)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 9 }, -1)]
    [InlineData(new[] { 0, 1, 9 }, -1)]
    public void The_first_unsolved_level_gleams_unless_a_later_one_is_solved(int[] solved, int gleaming)
    {
        using var rig = new MenuRig(game =>
        {
            // Gives the player some progress even in the case where no level of the tested pack is
            // solved.
            MenuRig.Solve(game.PackManager.Packs[0], 3);
            MenuRig.Solve(game.PackManager.GetPackByID("LandAnimals")!, solved);
        });
        var pack = rig.Packs.GetPackByID("LandAnimals")!;
        rig.Pages.NavigateToAllPacks("Test", false);
        rig.Pages.NavigateToPack(pack.Index, "Test", true);
        rig.Step();
        if (solved.Length == 0) rig.Pages.OnBackButton(); // a pack never played opens on its first level
        rig.Step();
        var page = Assert.IsType<LevelsPage>(rig.Current);
        Assert.Equal(gleaming, page.GleamingButton?.Index ?? -1);
        Assert.Equal(pack.LevelCount, page.LevelButtons.Count);
        foreach (var tile in page.LevelButtons)
        {
            // The two looks exclude each other: a solved tile shows its background and has its
            // image faded to 0, while an unsolved one hides the background and shows the image at
            // full alpha.
            Assert.Equal(pack.IsLevelComplete(tile.Index), tile.Background!.Node.ActiveSelf);
            Assert.Equal(pack.IsLevelComplete(tile.Index) ? 0f : 1f, tile.Image!.Alpha);
        }
        Assert.True(page.GuestDesignerContainer!.ActiveSelf);
        Assert.Equal("Guest Designer: " + pack.DesignerName, page.GuestDesignerName!.Text);
    }

    [Theory]
    [InlineData(PopupContentYesOrNo.YES_OPTION, "Intro")]
    [InlineData(PopupContentYesOrNo.NO_OPTION, "Dessert")]
    public void A_new_player_choosing_another_pack_is_asked_first(int answer, string opened)
    {
        using var rig = new MenuRig(game => game.PackManager.DailyPack!.BestStreak = 1);
        // A player with only a daily streak has progress: make the tiles ask by taking it away again.
        rig.Menu.OnPlay();
        rig.Step();
        // The streak is cleared only after the packs page has opened, so the question depends on
        // the progress at the moment the tile is pressed.
        rig.Daily.BestStreak = 0;
        var page = Assert.IsType<PacksPage>(rig.Current);
        Tile(page, "Dessert").OnPack();
        var content = (PopupContentYesOrNo)rig.TopPopup.Content!;
        Assert.Equal("Play Intro?", content.Title!.Text);
        // Both names in the intro pack's interface colour, which the theme files set.
        string tag = MenuUi.ColorTag(MenuUi.UiColor(rig.Packs.IntroPack!.Color));
        // The expected body below is built with the same helper, so a tag that came out empty
        // could match on both sides; this check rules that out.
        Assert.StartsWith("<color=#", tag);
        Assert.Equal($"We suggest completing the <b>{tag}Intro Pack</color></b> before playing the <b>{tag}Dessert Pack</color></b>.", content.Body!.Text);
        Assert.Equal("Play Dessert", content.BottomButtonText!.Text);

        rig.TopPopup.Dismiss(new PopupCompleteData(answer));
        rig.Step();
        Assert.Equal(opened, rig.Packs.CurrentPack!.ResourceID);
        // Either answer ends on the game page, since neither pack has a solved level, with the
        // levels page left beneath it for going back.
        Assert.Equal(["MenuPage", "PacksPage", "LevelsPage", "GamePage"], rig.Stack());
    }

    [Fact]
    public void Leaving_the_levels_page_backward_clears_the_pack_and_going_into_a_level_keeps_it()
    {
        // One solved level makes the pack open on its levels page instead of going straight into
        // its first level.
        using var rig = new MenuRig(game => MenuRig.Solve(game.PackManager.Packs[2], 1));
        var pack = rig.Packs.Packs[2];
        rig.Pages.NavigateToAllPacks("Test", false);
        rig.Pages.NavigateToPack(pack.Index, "Test", true);
        rig.Step();
        var page = Assert.IsType<LevelsPage>(rig.Current);
        page.LevelButtons[3].OnLevel();
        rig.Step();
        Assert.Same(pack, rig.Packs.CurrentPack);
        Assert.Equal(3, rig.Packs.CurrentLevel!.Index);
        rig.Pages.OnBackButton();
        rig.Step();
        // Coming back from the level to the levels page must still keep the pack; only the next
        // step back, off the levels page, clears it.
        Assert.Same(pack, rig.Packs.CurrentPack);
        rig.Pages.OnBackButton();
        rig.Step();
        Assert.Null(rig.Packs.CurrentPack);
    }
}

/// <summary>
/// Covers a single bundle section built by hand, then the layout of whole pages at several screen
/// sizes, and last the legibility and alignment of their text.
/// </summary>
public class BundleSectionTests
{
    [Fact]
    public void A_bundle_without_a_difficulty_gives_its_name_the_difficulty_s_room_and_keeps_the_template_s_difficulty_text()
    {
        using var rig = new MenuRig();
        var resources = Vantric.Tests.Packs.PackTesting.ResourcesAt(Vantric.Tests.Themes.ContentFolder.Root);
        var bundle = new Vantric.Content.Bundle(resources, "Test", "Test Bundle", 2);
        // The pack is not kept in a variable because constructing it with the bundle is enough to
        // add it there, as the single button found below shows.
        _ = new Vantric.Content.Pack(resources, "Intro", "Test Pack", 0, bundle);
        var section = rig.Game.Engine.Templates.Instantiate<BundleSection>(PacksPage.BUNDLE_SECTION);
        // Read before Init, so that the later comparison would notice Init overwriting the text.
        string templateText = section.DifficultyLabel!.Text;
        section.Init(bundle, 5);

        Assert.Equal(BundleSection.NAME_ONLY_HEIGHT, Vantric.Engine.UI.RectTransform.Of(section.BundleLabel!.Node).SizeDelta.Y);
        Assert.Equal(templateText, section.DifficultyLabel.Text);
        // The second argument of Init is the index given to the section's first button, so a lone
        // pack gets 5 itself.
        Assert.Equal(5, Assert.Single(section.PackButtons).Index);
        Assert.Equal("Test Bundle", section.BundleLabel.Text);
        Assert.False(section.Completed!.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1536, 2048)]
    public void Scrolled_to_the_end_the_last_pack_card_keeps_a_margin_above_the_screen_edge(int w, int h)
    {
        using var rig = new MenuRig(width: w, height: h);
        rig.Pages.NavigateToAllPacks("Test", false);
        rig.Step();
        var page = Assert.IsType<PacksPage>(rig.Current);
        var scroll = page.Node.GetComponentInChildren<Vantric.Engine.UI.ScrollView>()!;
        var engine = rig.Run.Host.Engine;
        // One scroll notch per frame at the middle of the screen, repeated often enough to reach
        // the end of the list; the two seconds afterwards let the movement settle before
        // measuring.
        for (int i = 0; i < 400; i++)
        {
            engine.UI.ProcessScroll(new System.Numerics.Vector2(w / 2f, h / 2f), -1f);
            rig.Run.Host.Step();
        }
        rig.Step(2);
        var last = Vantric.Engine.UI.RectTransform.Of(page.BundleSections[^1].PackButtons[^1].Node).GetWorldRect();
        // World rectangles have their origin at the screen's centre and Y is their lower side, so
        // the bottom edge of a 960-high screen is at -480.
        float edge = -h / 2f;
        float margin = 3 * MenuUi.GAP * rig.Game.ScreenScale();
        Assert.True(last.Y - edge >= margin, $"the last card ends {last.Y - edge:0} px above the screen's edge; at least {margin:0} expected");
    }

    // Portrait screens keep the designed two-column strip; landscape ones widen the column. Every
    // tile stays on screen, the sections stack without gaps or overlaps, the arrows walk a whole
    // row, and the levels page takes the same width in whole fives.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(387, 688)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void Wide_screens_get_more_columns_and_every_tile_stays_on_screen(int w, int h)
    {
        // The solved level matters at the end of the test, where this pack must open on its levels
        // page.
        using var rig = new MenuRig(game => MenuRig.Solve(game.PackManager.GetPackByID("LandAnimals")!, 1), width: w, height: h);
        rig.Pages.NavigateToAllPacks("Test", false);
        rig.Step(1.5);
        var page = Assert.IsType<PacksPage>(rig.Current);
        float margin = MenuUi.GAP * rig.Game.ScreenScale();
        static Vantric.Engine.Rect Bounds(Vantric.Engine.Node n) => Vantric.Engine.UI.RectTransform.Of(n).GetWorldRect();
        // Checks only the horizontal span, because the list scrolls vertically. On a 540-wide
        // screen a tile must lie between -270 and 270, less one scaled gap on either side.
        void OnScreen(Vantric.Engine.Rect r, string what) =>
            Assert.True(r.X >= -w / 2f + margin && r.XMax <= w / 2f - margin, $"{what} spans x {r.X:0}..{r.XMax:0} on a screen from {-w / 2f} to {w / 2f}");
        // The comparisons are strict, so tiles that merely touch do not count as overlapping.
        static bool Overlap(Vantric.Engine.Rect a, Vantric.Engine.Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

        int columns = 0;
        float? previousBottom = null;
        foreach (var section in page.BundleSections)
        {
            var rects = section.PackButtons.Select(b => Bounds(b.Node)).ToList();
            foreach (var r in rects) OnScreen(r, "a pack tile");
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(Overlap(rects[i], rects[j]), $"tiles {i} and {j} of {section.Bundle!.Name} overlap");
            // Tiles whose lower sides are within one unit of the first tile's form its row. The
            // maximum over the sections is kept, since a bundle with few packs may not fill a row.
            int row = rects.Count(r => MathF.Abs(r.Y - rects[0].Y) < 1f);
            columns = Math.Max(columns, row);
            // The section is as tall as its rows: the list's spacing (three gaps) under its last tile.
            var sectionRect = Bounds(section.Node);
            Assert.True(rects.Min(r => r.Y) >= sectionRect.Y - 1f, $"{section.Bundle!.Name}'s tiles run out of its section");
            if (previousBottom is { } bottom)
            {
                float gap = bottom - (sectionRect.Y + sectionRect.Height);
                Assert.Equal(3 * MenuUi.GAP * rig.Game.ScreenScale(), gap, 1f);
            }
            // Remembers the lowest tile rather than the section's own lower side, so any spare
            // height inside a section would show up as too large a gap before the next one.
            previousBottom = rects.Min(r => r.Y);
        }
        bool landscape = w > h;
        if (landscape) Assert.True(columns > 2, $"{columns} tiles to a row on a {w} x {h} screen");
        else Assert.Equal(2, columns);

        // Right walks the widest bundle's first row tile by tile (the first key may only show the ring).
        var widest = page.BundleSections.MaxBy(s => s.PackButtons.Count)!;
        var buttons = widest.PackButtons.Take(columns).Select(b => b.Node.GetComponent<Vantric.Engine.UI.Button>()!).ToList();
        var nav = rig.Run.Engine.Keyboard;
        nav.Focus(buttons[0]);
        rig.Run.Host.PressKey(Vantric.Engine.Input.Key.Right);
        rig.Run.Host.Step(2);
        // A first key press that only reveals the focus ring leaves the focus on the first tile,
        // so Right is pressed once more to start the walk from the second.
        if (nav.Focused == buttons[0]) { rig.Run.Host.PressKey(Vantric.Engine.Input.Key.Right); rig.Run.Host.Step(2); }
        for (int i = 1; i < buttons.Count; i++)
        {
            Assert.Same(buttons[i], nav.Focused);
            rig.Run.Host.PressKey(Vantric.Engine.Input.Key.Right);
            rig.Run.Host.Step(2);
        }

        var pack = rig.Packs.GetPackByID("LandAnimals")!;
        rig.Pages.NavigateToPack(pack.Index, "Test", true);
        rig.Step(1.5);
        var levels = Assert.IsType<LevelsPage>(rig.Current);
        var tiles = levels.LevelButtons.Select(b => Bounds(b.Node)).ToList();
        foreach (var r in tiles) OnScreen(r, "a level tile");
        int levelColumns = tiles.Count(r => MathF.Abs(r.Y - tiles[0].Y) < 1f);
        // The row grows by whole multiples of the base column count, so a landscape screen, which
        // must exceed it, has at least twice as many.
        Assert.Equal(0, levelColumns % MenuTemplates.LEVEL_COLUMNS);
        if (landscape) Assert.True(levelColumns > MenuTemplates.LEVEL_COLUMNS, $"{levelColumns} level tiles to a row on a {w} x {h} screen");
        else Assert.Equal(MenuTemplates.LEVEL_COLUMNS, levelColumns);
    }

    // Contrast of the colour of text drawn over a card over the page's dark background (WCAG's ratio).
    private static double Contrast(Vantric.Engine.Color text, Vantric.Engine.Color card, Vantric.Engine.Color page)
    {
        // Blends one channel over another by alpha: 1 over 0 at alpha 0.9 gives 0.9.
        static double Mix(double over, double a, double under) => over * a + under * (1 - a);
        static double Lin(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Lum(double r, double g, double b) => 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
        // The card is blended over the page first and the text over that result, because a
        // translucent card changes both the backdrop and the text's final colour.
        double cr = Mix(card.R, card.A, page.R), cg = Mix(card.G, card.A, page.G), cb = Mix(card.B, card.A, page.B);
        double tr = Mix(text.R, text.A, cr), tg = Mix(text.G, text.A, cg), tb = Mix(text.B, text.A, cb);
        double l1 = Lum(tr, tg, tb), l2 = Lum(cr, cg, cb);
        // The lighter luminance goes on top, so the ratio is at least 1 whichever colour is
        // brighter; pure white on pure black gives 1.05 / 0.05 = 21.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    [Fact]
    public void The_guest_designers_blurb_is_bright_text_on_an_opaque_card()
    {
        using var rig = new MenuRig(game => MenuRig.Solve(game.PackManager.Packs[0], 3));
        var pack = rig.Packs.GetPackByID("LandAnimals")!;
        rig.Pages.NavigateToAllPacks("Test", false);
        rig.Pages.NavigateToPack(pack.Index, "Test", true);
        rig.Step();
        // No level of this pack is solved, so navigation may land on its first level; going back
        // then reaches the levels page.
        if (rig.Current is not LevelsPage) rig.Pages.OnBackButton();
        rig.Step();
        var page = Assert.IsType<LevelsPage>(rig.Current);
        var card = page.GuestDesignerContainer!.GetComponent<Vantric.Engine.UI.Image>()!.Color;
        Assert.True(card.A >= 0.9f, $"the card lets the page through (alpha {card.A})");
        // Over the darkest and a lighter part of the page behind it.
        foreach (var behind in new[] { new Vantric.Engine.Color(0f, 0f, 0f), new Vantric.Engine.Color(0.3f, 0.32f, 0.38f) })
        {
            double ratio = Contrast(page.GuestDesignerBio!.Color, card, behind);
            // 7:1 is WCAG's enhanced level for normal text. It must hold over both backdrops,
            // since a card at alpha 0.9 still lets a tenth of the page through.
            Assert.True(ratio >= 7, $"the blurb's contrast is {ratio:0.0}:1");
        }
    }

    // The progress text is right-aligned: a padded one-digit total should end where a two-digit
    // one does and its "/" stand about where theirs does, not a wide gap away.
    [Fact]
    public void A_one_digit_totals_padding_is_about_one_digit_wide()
    {
        float size = MenuUi.SMALL_SIZE + 1f;
        var small = Vantric.Tests.Engine.Text.TextLayoutTests.Label(PackButton.ProgressText(3, 3, 20), Vantric.Engine.Text.FontLibrary.BODY, size).TextInfo;
        var large = Vantric.Tests.Engine.Text.TextLayoutTests.Label(PackButton.ProgressText(1, 20), Vantric.Engine.Text.FontLibrary.BODY, size).TextInfo;
        // Measures from the slash's origin to the end of the last character's advance. With
        // right-aligned text, equal distances put the slashes of two tiles in line.
        static float SlashToEnd(Vantric.Engine.Text.TextInfo t)
        {
            int slash = -1;
            for (int i = 0; i < t.CharacterCount; i++) if (t.Characters[i].Char == '/') slash = i;
            var last = t.Characters[t.CharacterCount - 1];
            return last.Origin.X + last.Advance - t.Characters[slash].Origin.X;
        }
        float digit = large.Characters[large.CharacterCount - 1].Advance;
        float a = SlashToEnd(small), b = SlashToEnd(large);
        // The difference may be at most 0.6 of a digit's width, so leaving the padding out, or
        // padding by about two digits, would fail.
        Assert.True(MathF.Abs(a - b) <= 0.6f * digit, $"from the slash to the end: {a:0.0} px for 3 / 3, {b:0.0} px for 1 / 20 (a digit is {digit:0.0} px)");
    }
}
