/*
 * Plays the game on a headless host and reads back the journals that the local services write, so
 * a report is checked all the way from the game action to each service's call. GameHost serves
 * tests that need only the running game, and GamePageFixture those that open and solve levels.
 * Journals.Read gives one service's calls in order; Journals.Events gives the events, optionally
 * for one name. Because starting up already reports a session, tests either look for a name of
 * their own or skip the start-up events. Two theories and the day count test static
 * AnalyticsManager functions without a host.
 */
using Vantric.Analytics;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.Tests.Pages.GamePageTests;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Analytics;

/// <summary>The game's reports as the local services receive them, from a whole game on a headless host.</summary>
public class AnalyticsEventsTests
{
    [Fact]
    public void Start_up_reports_the_session_state_and_the_menu_view_to_each_service_in_order()
    {
        using var game = new GameHost();
        game.Host.Step();

        var session = Journals.Read(game.Game, Journals.SESSION);
        Assert.Equal(["configure", "start", "logEvent", "logEvent", "logEvent", "logEvent"], session.Select(e => e.Call));
        // The first two calls, configure and start, carry no game event, so the names are compared
        // from the third call on.
        Assert.Equal(["UserProperties", "Session_Android", "UserState", "Page_Menu"], session.Skip(2).Select(e => e.Event));
        var state = session[4];
        // The order of the keys is compared too, so adding or moving a parameter of UserState
        // means changing this list.
        Assert.Equal(["Run", "IsTablet", "CloudState", "DaysSinceInstall", "TotalLevelsCompleted", "Audio"], state.Parameters.Keys);
        Assert.Equal(("1", "No", "Auto", "0", "0", "MusicSound"),
            (state["Run"], state["IsTablet"], state["CloudState"], state["DaysSinceInstall"], state["TotalLevelsCompleted"], state["Audio"]));
        Assert.Equal(("Boot", "1"), (session[5]["EntryPoint"], session[5]["Forward"]));

        var app = Journals.Read(game.Game, Journals.APP);
        Assert.Equal(["setSessionTimeoutDuration", "logEvent", "logEvent", "setCurrentScreen", "logEvent"], app.Select(e => e.Call));
        Assert.Equal("120000", app[0]["milliseconds"]);
        // Run is text for the session service but keeps its numeric type here, which the journal
        // records as "long".
        Assert.Equal(("long", "1"), app[2].Parameters["Run"]);
        Assert.Equal("Menu", app[3]["screenName"]);
        Assert.Equal(("Page_Menu", "Boot"), (app[4].Event, app[4]["origin"]));

        Assert.Equal(["setDevKey", "setAppId", "initSdk"], Journals.Read(game.Game, Journals.ATTRIBUTION).Select(e => e.Call));

        // A later session of the same run: the attribution service hears a launch, the others the session events again.
        game.Game.StartSession(false);
        Assert.Equal("trackAppLaunch", Journals.Read(game.Game, Journals.ATTRIBUTION)[^1].Call);
        Assert.Equal("2", Journals.Events(game.Game, "UserState")[^1]["Run"]);
    }

    /// <summary>
    /// The rows run through the three sync modes and the four combinations of sound and music, each
    /// mapped to one word.
    /// </summary>
    [Theory]
    [InlineData(CLOUD_SYNC_MODE.AUTO, 1, 1, "Auto", "MusicSound")]
    [InlineData(CLOUD_SYNC_MODE.ON, 1, 0, "On", "SoundOnly")]
    [InlineData(CLOUD_SYNC_MODE.OFF, 0, 1, "Off", "MusicOnly")]
    [InlineData(CLOUD_SYNC_MODE.OFF, 0, 0, "Off", "None")]
    public void UserState_tells_the_cloud_setting_the_sound_settings_and_the_days_since_install(CLOUD_SYNC_MODE sync, int sound, int music, string cloud, string audio)
    {
        var dir = Directory.CreateTempSubdirectory("vantric-userstate-").FullName;
        try
        {
            // Installed ten days and an hour ago, in universal time.
            long installed = DateTime.UtcNow.AddDays(-10).AddHours(-1).Ticks;
            // The install date is written as ticks in a JSON string, the other settings as plain
            // numbers. A stored session count of 6 makes this run number 7, and the odd hour
            // beyond ten days is dropped, giving 10.
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                $$"""{"CloudSyncSettings": {{(int)sync}}, "SoundSetting": {{sound}}, "MusicSetting": {{music}}, "InstallDate": "{{installed}}", "SessionCountKey": 6}""");
            using var game = new GameHost(dataDirectory: dir);
            // The session is reported while the host is being built, so the event is there without
            // a step.
            var state = Journals.Events(game.Game, "UserState").Single();
            Assert.Equal((cloud, audio, "10", "7"), (state["CloudState"], state["Audio"], state["DaysSinceInstall"], state["Run"]));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Counts full 24-hour spans, not changes of date: 23 hours 59 minutes is 0, 24 hours 1 minute
    /// is 1. The first two rows span the night European clocks go forward, when subtracting local
    /// times would make the first one 24 hours 59 minutes and count a day too many.
    /// </summary>
    [Theory]
    [InlineData("2026-03-28T23:30:00Z", "2026-03-29T23:29:00Z", 0)]
    [InlineData("2026-03-28T23:30:00Z", "2026-03-29T23:31:00Z", 1)]
    [InlineData("2026-01-01T00:00:00Z", "2026-12-25T12:00:00Z", 358)]
    public void Days_since_install_are_whole_days_in_universal_time(string install, string now, int days)
    {
        // AdjustToUniversal keeps the parsed value in universal time; by default DateTime.Parse
        // would turn a text ending in Z into local time.
        var i = DateTime.Parse(install, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var n = DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(days, AnalyticsManager.DaysSinceInstall(i, n));
        // The same instant given as a local time counts the same.
        Assert.Equal(days, AnalyticsManager.DaysSinceInstall(i.ToLocalTime(), n));
    }

    /// <summary>
    /// Follows one play from load to leaving. The level is opened by index 0 but reported as
    /// LevelId 1, and the pre-level dialog is turned off so that the play begins at once.
    /// </summary>
    [Fact]
    public void A_level_play_begins_on_load_and_ends_on_leaving_with_how_it_ended_and_its_hints()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0, enablePreLevelDialog: false);
        var begin = Journals.Events(f.Game, "LevelPlayed").Single();
        Assert.Equal(("logTimedEvent", "Intro", "1"), (begin.Call, begin["PackId"], begin["LevelId"]));

        page.OnHint();
        f.Host.StepSeconds(1);
        var hint = Journals.Events(f.Game, "HintUsed").Single();
        // HintsBefore is the count before the hint was spent: 3 in the report, 2 left in the
        // manager afterwards.
        Assert.Equal(("Intro", "1", "3", "0"), (hint["PackId"], hint["LevelId"], hint["HintsBefore"], hint["TotalLevelsCompleted"]));
        Assert.Equal(2, f.Game.HintManager.Hints);

        f.Host.StepSeconds(2);
        f.Pages.OnBackButton();
        f.Host.StepSeconds(1.5);
        var events = Journals.Events(f.Game);
        // Single also proves that leaving ends the play only once and that no other timed event
        // was closed.
        var end = events.Single(e => e.Call == "endTimedEvent");
        Assert.Equal(("Incomplete", "1"), (end["CompletionMethod"], end["HintsUsed"]));
        // The duration is text with a decimal point, so it is parsed with the invariant culture to
        // work on any machine.
        Assert.True(double.Parse(end["Duration"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        // Going back reports the page arrived at (the fixture opened the level straight from the menu), backward.
        var back = events[^1];
        Assert.Equal(("Page_Menu", "MainUI_Back", "0"), (back.Event, back["EntryPoint"], back["Forward"]));

        // The app service: its level events, each once.
        var app = Journals.Read(f.Game, Journals.APP).Where(e => e.Event is "level_start" or "level_end").ToList();
        Assert.Equal(["level_start", "level_end"], app.Select(e => e.Event));
        // The app service receives the same end with the level under its own key and the duration
        // as a number, not text.
        Assert.Equal(("1", "Incomplete", "double"), (app[1]["level"], app[1]["CompletionMethod"], app[1].Parameters["Duration"].Type));
    }

    [Fact]
    public void Winning_the_intro_pack_completes_the_play_the_pack_and_the_tutorial_and_the_attribution_service_hears_only_that()
    {
        using var f = new GamePageFixture();
        // Marks the pack's levels complete except index 2, so solving that one level finishes the
        // pack and, as this is the intro pack, the tutorial too.
        f.Complete(f.Packs.GetPackByID("Intro")!, except: 2);
        var page = f.Open("Intro", 2, enablePreLevelDialog: false);
        f.Solve();
        f.Host.StepSeconds(3);
        page.OnNextButton(); // the last level of the pack: back to the packs page
        f.Host.StepSeconds(1.5);

        var events = Journals.Events(f.Game).Select(e => e.Event).ToList();
        Assert.Contains("PackCompleted", events);
        Assert.Contains("TutorialCompleted", events);
        var end = Journals.Events(f.Game, "LevelPlayed").Single(e => e.Call == "endTimedEvent");
        Assert.Equal(("Completed", "0"), (end["CompletionMethod"], end["HintsUsed"]));
        Assert.Equal("Intro", Journals.Events(f.Game, "PackCompleted").Single()["PackId"]);
        var packsView = Journals.Events(f.Game, "Page_Packs").Single();
        // The packs page is reached by finishing the pack, yet it counts as a backward move, so
        // Forward is 0.
        Assert.Equal(("Game_PackEnd", "0"), (packsView["EntryPoint"], packsView["Forward"]));

        // Start-up calls are filtered out by call name. PackCompleted and the level play must not
        // appear here, only the tutorial milestone.
        var rich = Journals.Read(f.Game, Journals.ATTRIBUTION).Where(e => e.Call == "trackRichEvent").ToList();
        Assert.Equal(["af_tutorial_completion"], rich.Select(e => e.Event));
    }

    /// <summary>
    /// With no earlier daily win stored, the first one sets both the current and the best streak to
    /// 1. The day number is compared with the pack's own CurrentDay, so the test does not depend on
    /// the date it runs.
    /// </summary>
    [Fact]
    public void A_first_daily_win_reports_its_day_and_streaks()
    {
        using var f = new GamePageFixture();
        f.Open(f.Packs.DailyPack!.ResourceID, 0, enablePreLevelDialog: false);
        f.Solve();
        var daily = f.Packs.DailyPack;
        var done = Journals.Events(f.Game, "DailyCompleted").Single();
        Assert.Equal((daily.CurrentDay.ToString(), "1", "1"), (done["DayNumber"], done["CurrentStreak"], done["BestStreak"]));
    }

    [Fact]
    public void Hints_outside_any_pack_report_no_pack_and_level_minus_one()
    {
        using var game = new GameHost();
        // Without a current pack the reports still need values, and fall back to the text "No
        // Pack" and the level -1.
        game.Game.PackManager.UnsetCurrentPack();
        // Read before reporting, because the expected HintsBefore is whatever the game holds at
        // this point, not a fixed number.
        int hints = game.Game.HintManager.Hints;
        game.Game.AnalyticsManager.RewardedHint("Game_HintStore", 1);
        game.Game.AnalyticsManager.HintUsed();

        var rewarded = Journals.Events(game.Game, "Rewarded_Hint").Single();
        Assert.Equal(("Game_HintStore", "No Pack", "-1", hints.ToString(), "1"),
            (rewarded["EntryPoint"], rewarded["PackId"], rewarded["LevelId"], rewarded["HintsBefore"], rewarded["Quantity"]));
        var used = Journals.Events(game.Game, "HintUsed").Single();
        Assert.Equal(("No Pack", "-1"), (used["PackId"], used["LevelId"]));
        var app = Journals.Read(game.Game, Journals.APP).Single(e => e.Event == "Rewarded_Hint");
        // The app journal keeps the numbers as long, including the -1, and renames the entry point
        // to origin.
        Assert.Equal((("long", "-1"), ("long", "1"), "Game_HintStore"), (app.Parameters["level"], app.Parameters["quantity"], app["origin"]));
    }

    [Fact]
    public void The_operations_for_the_settings_about_hint_store_and_achievements_report_their_entry_points()
    {
        using var game = new GameHost();
        var a = game.Game.AnalyticsManager;
        a.HintStoreShown("Game_HintButton");
        a.ViewAchievements("Settings_Button");
        a.LaunchEmailSupport("About_Button");
        a.LaunchPrivacyPolicy("About_Button");
        a.LaunchWebsite("About_Button");
        a.LaunchReview("Game_Next");
        a.MoreGames("Menu_MoreGames");
        a.ResetProgress(2);
        // Drops the start-up events, so the list begins with the first operation called above and
        // must match the calls one for one.
        var events = Journals.Events(game.Game).SkipWhile(e => e.Event != "HintStoreShown").ToList();
        Assert.Equal(
            ["HintStoreShown", "ViewAchievements", "Launch_EmailSupport", "Launch_PrivacyPolicy", "Launch_Website", "Launch_Review", "MoreGames", "ResetProgress"],
            events.Select(e => e.Event));
        // ResetProgress, the eighth event, is left out here because it is checked for a count
        // instead of an entry point.
        Assert.Equal(["Game_HintButton", "Settings_Button", "About_Button", "About_Button", "About_Button", "Game_Next", "Menu_MoreGames"],
            events.Take(7).Select(e => e["EntryPoint"]));
        Assert.Equal("2", events[^1]["ResetCount"]);
    }

    /// <summary>
    /// Two explicit updates and one setter give three values in turn: Attempt_1 after one request,
    /// NeverShow once the dialog is refused, and ReviewClicked when the flag is set.
    /// </summary>
    [Fact]
    public void The_review_prompt_is_timed_and_the_Reviewed_property_follows_the_review_settings()
    {
        using var game = new GameHost();
        var g = game.Game;
        g.AnalyticsManager.StartReviewPrompt("Game_Next");
        g.ReviewsRequested = 1;
        g.AnalyticsManager.EndReviewPrompt(0);
        g.AnalyticsManager.UpdateReviewedProperty();
        g.NeverShowReviewDialog = true;
        g.AnalyticsManager.UpdateReviewedProperty();
        g.ReviewClicked = true; // refreshes the property itself

        var app = Journals.Read(g, Journals.APP);
        Assert.Equal(["ReviewPrompt_begin", "ReviewPrompt_end"], app.Where(e => e.Event?.StartsWith("ReviewPrompt") == true).Select(e => e.Event));
        Assert.Equal(["Reviewed=Attempt_1", "Reviewed=NeverShow", "Reviewed=ReviewClicked"],
            app.Where(e => e.Call == "setUserProperty").Select(e => e["name"] + "=" + e["value"]));
        // EndReviewPrompt gets only the result 0; the entry point comes from the matching start,
        // joined by the adapter.
        var end = Journals.Events(g, "ReviewPrompt").Single(e => e.Call == "endTimedEvent");
        Assert.Equal(("Game_Next", "0"), (end["EntryPoint"], end["Reviewed"]));
        // The session service gets the property at the next session start.
        g.StartSession(false);
        Assert.Equal("ReviewClicked", Journals.Events(g, "UserProperties")[^1]["Reviewed"]);
    }

    /// <summary>
    /// A click outranks the refusal, and the refusal outranks the number of requests. Only with
    /// both flags false does the count decide, with zero giving NeverAttempted instead of
    /// Attempt_0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, "NeverAttempted")]
    [InlineData(false, false, 2, "Attempt_2")]
    [InlineData(false, true, 2, "NeverShow")]
    [InlineData(true, true, 3, "ReviewClicked")]
    public void The_Reviewed_value(bool clicked, bool never, int requests, string value) =>
        Assert.Equal(value, AnalyticsManager.ReviewedValue(clicked, never, requests));

    /// <summary>
    /// The Amazon row has the Android flag set as well, so Amazon must be tested first. With no
    /// platform flag the name is null.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "Session_Amazon")]
    [InlineData(false, true, false, "Session_Android")]
    [InlineData(false, false, true, "Session_iOS")]
    [InlineData(false, false, false, null)]
    public void The_platform_session_event(bool amazon, bool android, bool iOS, string? name) =>
        Assert.Equal(name, AnalyticsManager.PlatformSessionEvent(amazon, android, iOS));

    /// <summary>
    /// Tests two separate switches on the same data folder, one after the other. Each host is
    /// disposed before the next step, and Step runs a frame so that reports would have had a chance
    /// to be made.
    /// </summary>
    [Fact]
    public void The_setting_and_the_option_switch_every_service_off()
    {
        var dir = Directory.CreateTempSubdirectory("vantric-noanalytics-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{"AnalyticsEnabled": 0}""");
            using (var game = new GameHost(dataDirectory: dir))
            {
                game.Host.Step();
                Assert.Empty(game.Game.AnalyticsManager.Analytics);
            }
            // The settings file must go first, or the second host would be switched off by the
            // setting and prove nothing about the option.
            File.Delete(Path.Combine(dir, "settings.json"));
            using (var game = new GameHost(dataDirectory: dir, options: new Vantric.GameBootstrap.Options { NoAnalytics = true }))
            {
                game.Host.Step();
                Assert.Empty(game.Game.AnalyticsManager.Analytics);
            }
            // Checked after both hosts: with analytics off, not even the journal folder may be
            // created.
            Assert.False(Directory.Exists(Path.Combine(dir, "analytics")));
        }
        finally { Directory.Delete(dir, true); }

        Assert.True(CommandLine.Parse(["--no-analytics"], out _)!.NoAnalytics);
        Assert.Contains("--no-analytics", CommandLine.USAGE);
    }
}
