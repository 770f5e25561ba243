/*
 * Drives the about, help and debug pages inside a running game and checks both what they show and
 * what they change. The page tests build a PopupRig, go to a page through Open, call the page's
 * handlers directly and then read the page, the game, the packs or the save file. Two tests need
 * no running game: they read constants and help sections straight from the assembly. Handlers that
 * change the current page or dismiss a popup are followed by a stepped frame before the result is
 * read.
 */
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Popups;

namespace Vantric.Tests.Pages.Settings;

public class InfoAndDebugPageTests
{
    /// <summary>
    /// Navigates to the page and steps one frame before handing it over. The type assertion stops
    /// the test here if another page ended up current, instead of letting it fail later on a wrong
    /// cast.
    /// </summary>
    private static T Open<T>(PopupRig rig, string page) where T : Page
    {
        rig.Run.Game.PageManager!.NavigateForward(page, true, true);
        rig.Run.Host.Step();
        return Assert.IsType<T>(rig.Run.Game.PageManager.CurrentPage);
    }

    [Fact]
    public void The_about_page_shows_the_version_the_platform_line_and_the_notice()
    {
        using var rig = new PopupRig();
        var page = Open<AboutPage>(rig, PageManager.ABOUT_PAGE);
        Assert.Equal("Vantric* v" + Game.Version, page.Version!.Text);
        Assert.Equal("Vantric " + Game.PlatformAndVersionWithDevice + "\n" + AboutPage.TRADEMARK_NOTICE, page.PlatformAndNotice!.Text);
        // The comparison above takes the version from the same constant as the page, so this line
        // alone checks its form: "1.0.0" passes, "1.0" or "1.0.0-beta" does not.
        Assert.Matches(@"^Vantric\* v\d+\.\d+\.\d+$", page.Version.Text);
    }

    // Prose: the message texts of popups and pages, and the help page. The win banners' two
    // spaces ("PACK  COMPLETE!") are their look, not prose.
    public static TheoryData<string, string> ProseTexts()
    {
        var data = new TheoryData<string, string>();
        // Reflection finds the texts by the ending of their names, so a new public const string
        // ending in _BODY or _MESSAGE is checked without editing this test. IsLiteral lets only
        // constants through; a static readonly string would not be picked up.
        foreach (var type in typeof(Game).Assembly.GetTypes())
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string) && (f.Name.EndsWith("_BODY") || f.Name.EndsWith("_MESSAGE")))
                    data.Add(type.Name + "." + f.Name, (string)f.GetRawConstantValue()!);
        foreach (var (heading, body) in HelpPage.SECTIONS) data.Add("Help: " + heading, body);
        return data;
    }

    [Theory]
    [MemberData(nameof(ProseTexts))]
    public void Prose_puts_one_space_between_sentences(string name, string text) =>
        Assert.False(text.Contains("  "), $"{name}: two spaces in \"{text}\"");

    // The help page speaks to players: the command line belongs in --help and the README.
    [Fact]
    public void Help_names_no_command_line_option() =>
        Assert.All(HelpPage.SECTIONS, s => Assert.DoesNotMatch(@"(^|\s)--[a-z]", s.Body));

    /// <summary>
    /// One portrait and one landscape window, because the width decides how the text wraps and so
    /// how tall the content becomes.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_help_text_fills_at_least_the_safe_area_and_scrolls_where_it_is_longer(int width, int height)
    {
        using var rig = new PopupRig(width, height);
        var page = Open<HelpPage>(rig, PageManager.HELP_PAGE);
        rig.Run.Host.Step();
        float safe = page.SafeArea!.Rect.Height;
        // The minimum height is tied to the safe area, so a short text would still fill the page;
        // the check on the content height below shows that the present text goes beyond it and has
        // to scroll.
        Assert.Equal(safe, page.HelpContainer!.MinHeight);
        var content = Vantric.Engine.UI.RectTransform.Of(page.HelpContainer.Node);
        Assert.True(content.Rect.Height > safe, $"the text ({content.Rect.Height}) is longer than a phone screen ({safe})");

        // Every paragraph is given the height its wrapped text takes: none is cut off.
        var labels = new List<Vantric.Engine.Text.TextLabel>();
        page.HelpContainer.Node.GetComponentsInChildren(labels);
        // The search returns labels of other kinds as well, so the node name picks out the
        // paragraphs. Comparing the count with SECTIONS keeps the loop below from passing on an
        // empty list if that node is ever renamed.
        var paragraphs = labels.Where(l => l.Node.Name == "Body").ToList();
        Assert.Equal(HelpPage.SECTIONS.Count, paragraphs.Count);
        foreach (var p in paragraphs)
            Assert.True(p.RenderedSize.Y <= Vantric.Engine.UI.RectTransform.Of(p.Node).Rect.Height + 0.5f, p.Text);
    }

    [Fact]
    public void Filling_progress_marks_all_but_the_last_level_of_every_pack_and_returns_to_the_menu()
    {
        using var rig = new PopupRig();
        var page = Open<DebugPage>(rig, PageManager.DEBUG_PAGE);
        page.OnFillLevelProgress();
        rig.Run.Host.Step();

        var packs = rig.Run.Game.PackManager;
        Assert.All(packs.Packs, pack =>
        {
            // Level indices start at zero: in a pack of 30 levels, 29 are complete and index 29 is
            // open. The count alone would not tell which level was left, so the next line asks for
            // the last one by index.
            Assert.Equal(pack.LevelCount - 1, pack.CompletedCount);
            Assert.False(pack.IsLevelComplete(pack.LevelCount - 1));
            Assert.True(pack.Preview >= pack.LevelCount - 1);
            Assert.False(pack.Loaded);
        });
        Assert.True(rig.Run.Game.PageManager!.IsOnMenuPage);
    }

    [Fact]
    public void The_debug_switches_follow_and_flip_the_root_objects_values()
    {
        using var rig = new PopupRig();
        var game = rig.Run.Game;
        // Set before the page opens, so the row has to take its first state from the game and not
        // from a toggle.
        game.ShowGameTimer = true;
        var page = Open<DebugPage>(rig, PageManager.DEBUG_PAGE);
        Assert.Equal(game.EnablePrevNextButtons, page.NavButtonsContainer!.On);
        Assert.True(page.ShowGameTimerContainer!.On);

        page.OnToggleShowGameTimer();
        page.OnToggleShowSolutions();
        page.OnToggleNavButtons();
        Assert.False(game.ShowGameTimer);
        // The default of -1 tells a stored 0 apart from a key that was never written, which proves
        // that the switch was saved.
        Assert.Equal(0, rig.Run.Engine.Settings.GetInt(Game.SHOW_GAME_TIMER_KEY, -1));
        Assert.True(game.DebugShowSolutions);
        Assert.True(page.ShowSolutionsContainer!.On);
        Assert.Equal(game.EnablePrevNextButtons, page.NavButtonsContainer.On);
    }

    [Fact]
    public void A_streak_button_sets_that_streak_once_and_a_request_for_the_current_streak_changes_nothing()
    {
        using var rig = new PopupRig();
        var game = rig.Run.Game;
        var daily = game.PackManager.DailyPack!;
        var page = Open<DebugPage>(rig, PageManager.DEBUG_PAGE);
        daily.UpdateDate(DateTime.Now, false);
        // Today's level is completed first so that the streak call has something to remove: the
        // days it leaves behind end with yesterday.
        daily.SetLevelComplete(daily.CurrentDay, 1234);

        page.OnSetDailyStreak(7);
        Assert.Equal(7, daily.CalculateCurrentStreak());
        // With CurrentDay at 100 the range is 93 to 99: seven days in order, without today's entry
        // from above.
        Assert.Equal(Enumerable.Range(daily.CurrentDay - 7, 7), daily.LevelDataById.Keys);
        var note = Assert.IsType<PopupContentNotification>(rig.Popups.TopPopup!.Content);
        Assert.Equal(DebugPage.STREAK_SET_TITLE, note.Title!.Text);
        Assert.Equal("Daily Streak Set to 7", note.Body!.Text);
        // The notification has to be gone before the second request, or the later check that no
        // popup is open would see this one.
        rig.Popups.DismissPopup(new PopupCompleteData(0), forceDismiss: true);
        rig.Run.Host.Step();

        string save = Path.Combine(rig.Run.Engine.DataFolder.Root, "gameData.orl");
        var written = File.GetLastWriteTimeUtc(save);
        byte[] bytes = File.ReadAllBytes(save);
        // Moving the file's time back five minutes exposes a rewrite even if it produces identical
        // bytes or happens within the clock's resolution.
        File.SetLastWriteTimeUtc(save, written.AddMinutes(-5));

        page.OnSetDailyStreak(7);
        Assert.False(rig.Popups.IsPopupOpen);
        Assert.Equal(Enumerable.Range(daily.CurrentDay - 7, 7), daily.LevelDataById.Keys);
        // The unchanged time shows that the file was not written again, and the bytes below show
        // that its content is the same.
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(save));
        Assert.Equal(bytes, File.ReadAllBytes(save));
    }
}
