/*
 * Checks what game progress turns into at the games service: achievement reports, the unlocked
 * flag, the sign-in question and the achievements view. A test starts a game through GameCloudRig,
 * puts progress into its packs, then triggers a report by calling AchievementUtil, by winning a
 * level or by starting the game again. The outcome is read from rig.Reports, whose entries hold an
 * achievement id, the progress and the goal. AchievementUtil.HasUnlockedAchievement is static, so
 * it outlives a rig and has to be reset before a test can rely on it.
 */
using Vantric.Content;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Progress;

namespace Vantric.Tests.Cloud;

/// <summary>What the achievements report to the games service, and the sign-in question they lead to.</summary>
public sealed class AchievementTests
{
    /// <summary>
    /// Starting the game already syncs achievements, so the reports are cleared and the static flag
    /// lowered only after Started(). Done earlier, the start could fill them again.
    /// </summary>
    private static GameCloudRig Rig()
    {
        var rig = new GameCloudRig(null).Started();
        rig.Reports.Clear();
        AchievementUtil.HasUnlockedAchievement = false;
        return rig;
    }

    /// <summary>
    /// Loads a finished record straight into the pack instead of playing its levels. Loading alone
    /// reports nothing, so a test's report list holds just what its own trigger caused.
    /// </summary>
    private static void CompleteSnack(GameCloudRig rig, int count) =>
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", count));

    /// <summary>
    /// Zero completed levels send no report at all, 7 reports 7 of 10 without unlocking, and 12 is
    /// passed on uncapped as 12 of 10 and raises the flag.
    /// </summary>
    [Theory]
    [InlineData(0, null, false)]
    [InlineData(7, 7.0, false)]
    [InlineData(12, 12.0, true)]
    public void Level_progress_reports_the_completed_levels_against_ten(int completed, double? reported, bool unlocked)
    {
        using var rig = Rig();
        CompleteSnack(rig, completed);
        AchievementUtil.UpdateLevelProgress();

        if (reported == null) Assert.Empty(rig.Reports);
        else Assert.Equal([("vantric.levels.10", reported.Value, 10.0)], rig.Reports);
        Assert.Equal(unlocked, AchievementUtil.HasUnlockedAchievement);
    }

    /// <summary>
    /// One streak goes out against five goals. A best streak of 8 passes the goals 1 and 7, which
    /// is enough to raise the flag, while 30, 100 and 365 stay open.
    /// </summary>
    [Fact]
    public void A_best_streak_of_eight_reports_against_every_streak_goal()
    {
        using var rig = Rig();
        rig.Packs.DailyPack!.BestStreak = 8;
        AchievementUtil.UpdateDailyStreak();

        Assert.Equal(new (string, double, double)[]
        {
            ("vantric.daily.1", 8, 1), ("vantric.daily.7", 8, 7), ("vantric.daily.30", 8, 30), ("vantric.daily.100", 8, 100), ("vantric.daily.365", 8, 365),
        }, rig.Reports);
        Assert.True(AchievementUtil.HasUnlockedAchievement);
    }

    /// <summary>
    /// The packs start with 3 + 20 + 19 = 42 completed levels. Level index 19 is Snack's twentieth,
    /// since indexes start at 0, so winning it makes 43 and finishes the bundle. The bundle report
    /// comes before the level count.
    /// </summary>
    [Fact]
    public void Winning_the_last_level_of_the_starter_bundle_reports_43_of_43_and_the_level_count()
    {
        using var rig = Rig();
        rig.Pack("Intro").LoadPackProgressData(ProgressTesting.Completed("Intro", 3));
        rig.Pack("NaturalColors").LoadPackProgressData(ProgressTesting.Completed("NaturalColors", 20));
        CompleteSnack(rig, 19);
        rig.Packs.SetCurrentPack(rig.Pack("Snack"));
        rig.Packs.SetCurrentLevel(19);
        Assert.True(rig.Packs.LevelCompleted(5000));

        Assert.Equal([("vantric.bundle.starter", 43.0, 43.0), ("vantric.levels.10", 43.0, 10.0)], rig.Reports);
        Assert.Equal(new Platform.Cloud.AchievementProgress(43, 43), rig.Game.Cloud.GetAchievement("vantric.bundle.starter"));
    }

    /// <summary>
    /// Two games run in turn on one data folder. The first must save and be disposed before the
    /// second starts, and the flag is lowered in between so that only the second start can raise
    /// it. Rig() is not used here because it would clear the very reports being checked. A streak
    /// of zero adds none.
    /// </summary>
    [Fact]
    public void The_start_up_sync_reports_all_the_progress_there_is_and_finds_earlier_completions()
    {
        using var data = new Vantric.Tests.Engine.TempDir();
        using (var first = new GameCloudRig(null, data.Path).Started())
        {
            CompleteSnack(first, 12);
            first.Game.Save(CLOUD_SAVE_MODE.NONE);
        }
        AchievementUtil.HasUnlockedAchievement = false;
        using var rig = new GameCloudRig(null, data.Path).Started();

        Assert.True(AchievementUtil.HasUnlockedAchievement);
        Assert.Equal([("vantric.bundle.starter", 12.0, 43.0), ("vantric.levels.10", 12.0, 10.0)], rig.Reports);
    }

    /// <summary>
    /// A first daily win makes a streak of 1, which is reported against all five streak goals and
    /// already meets the goal of 1.
    /// </summary>
    [Fact]
    public void A_daily_win_reports_the_streak()
    {
        using var rig = Rig();
        var daily = rig.Packs.DailyPack!;
        rig.Packs.SetCurrentPack(daily);
        rig.Packs.SetCurrentLevel(0);
        Assert.True(rig.Packs.LevelCompleted(3000));

        Assert.Equal(("vantric.daily.1", 1.0, 1.0), rig.Reports[0]);
        Assert.Equal(5, rig.Reports.Count);
        Assert.True(AchievementUtil.HasUnlockedAchievement);
    }

    /// <summary>
    /// Ten levels satisfy both conditions for the question: an unlocked achievement and more than
    /// nine completed levels. Answering no sets AchievementLoginPrompted, which stops the question
    /// from being asked again.
    /// </summary>
    [Fact]
    public void The_packs_page_offers_the_sign_in_once_an_achievement_is_unlocked_and_remembers_the_answer()
    {
        using var rig = Rig();
        CompleteSnack(rig, 10);
        AchievementUtil.UpdateLevelProgress();
        Assert.True(rig.Game.ShouldPromptAchievementSignIn());

        rig.Run.SettledMenu();
        rig.Game.PageManager!.NavigateToAllPacks("Test", true);
        rig.Run.Host.Step(3);
        var popup = rig.Game.PopupManager!.TopPopup!;
        var question = Assert.IsType<PopupContentYesOrNo>(popup.Content);
        Assert.Equal("Get Achievements?", question.Title!.Text);
        Assert.Equal("You\u2019ve earned an achievement! Would you like to sign in to a cloud folder?", question.Body!.Text);

        popup.Dismiss(new PopupCompleteData(PopupManager.NO_OPTION));
        Assert.True(rig.Game.AchievementLoginPrompted);
        Assert.False(rig.Game.ShouldPromptAchievementSignIn());
    }

    /// <summary>
    /// The flag is raised by hand so that the level count alone decides: 9 gives no question, 10
    /// does.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void The_sign_in_for_achievements_needs_more_than_nine_completed_levels(int completed)
    {
        using var rig = Rig();
        AchievementUtil.HasUnlockedAchievement = true;
        CompleteSnack(rig, completed);
        Assert.Equal(completed > 9, rig.Game.ShouldPromptAchievementSignIn());
    }

    /// <summary>
    /// Ids are sorted on both sides, so the order in the configuration file doesn't matter. An
    /// empty list and text that isn't JSON both end in InvalidOperationException.
    /// </summary>
    [Fact]
    public void The_configuration_maps_all_eighteen_ids_and_refuses_a_broken_one()
    {
        var config = AchievementConfig.Load(new Vantric.Engine.Resources.ResourceLoader(Vantric.Tests.Themes.ContentFolder.Root));
        Assert.Equal(18, config.All.Count);
        Assert.Equal(AchievementConfig.GameIds.Order(), config.All.Select(a => a.Id).Order());
        Assert.All(config.All, a => Assert.False(string.IsNullOrWhiteSpace(a.Description)));

        Assert.StartsWith(AchievementConfig.BROKEN_MESSAGE, Assert.Throws<InvalidOperationException>(() => AchievementConfig.Parse("{\"achievements\": []}")).Message);
        Assert.Throws<InvalidOperationException>(() => AchievementConfig.Parse("not json"));
    }

    [Fact]
    public void The_achievements_view_lists_every_achievement_with_its_bar_and_tick()
    {
        using var rig = Rig();
        CompleteSnack(rig, 10);
        AchievementUtil.UpdateAll();
        rig.Game.Cloud.ShowAchievements();
        rig.Run.Host.Step(2);

        var view = Assert.IsType<PopupContentAchievements>(rig.Game.PopupManager!.TopPopup!.Content);
        Assert.Equal(18, view.Rows.Count);
        var levels = view.Rows.Single(r => r.Info.Id == "LevelProgress_0");
        Assert.True(levels.Ticked);
        Assert.Equal("10 / 10", levels.Count.Text);
        var starter = view.Rows.Single(r => r.Info.Id == "Bundle_Intro");
        Assert.False(starter.Ticked);
        Assert.Equal("10 / 43", starter.Count.Text);
        // The bar's fill is its right anchor, the completed share: 10 / 43 is about 0.233,
        // compared to three decimals.
        Assert.Equal(10f / 43f, starter.Fill!.RectTransform.AnchorMax.X, 3);
        var streak = view.Rows.Single(r => r.Info.Id == "DailyStreak_1");
        Assert.Equal("0 / 7", streak.Count.Text);
        // A row with no progress has no fill object, so code that reads Fill must expect null.
        Assert.Null(streak.Fill);
        Assert.Equal("1 of 18 complete", view.Summary!.Text);
    }
}
