/*
 * Tests the sharing of a daily puzzle's result and the hint and play records left behind by a win.
 * One theory checks the wording of the text alone; the other tests play a level through
 * GamePageFixture, take one hint, solve it and step the host until the win view is up. The two
 * that click Share install their own bridge before the click, one with a clipboard and one
 * without, and compare what the page then claims. Where records are checked, a new StatisticsFile
 * is built over the game's data folder, so the figures come from disk and not from the running
 * game.
 */
using System.Globalization;
using Vantric.Device;
using Vantric.Engine.Storage;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Popups;
using Vantric.Statistics;
using Vantric.Tests.Pages.GamePageTests;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Statistics;

/// <summary>A platform side whose clipboard takes nothing.</summary>
internal sealed class NoClipboardBridge : IPlatformBridge
{
    public bool IsTablet() => false;
    public long GetVersionCode() => 100;
    public PlatformResult Share(string message, string url, string subject, string title) => PlatformResult.Failure("no clipboard");
    public PlatformResult OpenStorePage(string url) => PlatformResult.Failure("no store");
    public PlatformResult OpenUrl(string url) => PlatformResult.Failure("no browser");
    public bool IsOtherAudioPlaying() => false;
    public PlatformResult SetClipboardText(string text) => PlatformResult.Failure("Nothing was copied: no clipboard here.");
    public string? GetClipboardText() => null;
}

public class DailyShareTests
{
    /// <summary>
    /// Times are cut to whole seconds, not rounded: 59,999 ms reads 0:59. Hours appear once needed:
    /// 3,729,000 ms is 3,729 s, which is 1:02:09. A negative time leaves "solved" without a figure,
    /// a streak of 0 drops the streak part, and 0 hints still reads "no hints".
    /// </summary>
    [Theory]
    [InlineData(102_000, 0, 5, "Vantric · Music Monday · January 4, 2027 · solved in 1:42 · no hints · 5-day streak")]
    [InlineData(59_999, 1, 1, "Vantric · Music Monday · January 4, 2027 · solved in 0:59 · 1 hint · 1-day streak")]
    [InlineData(3_729_000, 3, 12, "Vantric · Music Monday · January 4, 2027 · solved in 1:02:09 · 3 hints · 12-day streak")]
    [InlineData(-1, 0, 0, "Vantric · Music Monday · January 4, 2027 · solved · no hints")]
    public void The_shared_text_names_the_day_the_time_the_hints_and_the_streak(int timeMs, int hints, int streak, string expected) =>
        Assert.Equal(expected, DailyShare.Text(new DateTime(2027, 1, 4), timeMs, hints, streak, CultureInfo.GetCultureInfo("en-US")));

    // Opens today's daily on the game page, uses a hint on it and solves it.
    private static GamePage WinTodaysDailyWithAHint(GamePageFixture fixture)
    {
        var daily = fixture.Packs.DailyPack!;
        var page = fixture.Open(daily.ResourceID, daily.CurrentLevel!.Index, enablePreLevelDialog: false);
        page.OnHint();
        fixture.Host.StepSeconds(1.5);
        Assert.Equal(1, page.PlayerLevelData!.HintsUsed);
        fixture.Solve();
        // The callers look at the Share button as soon as this returns, so these steps have to
        // carry the page through its win sequence.
        fixture.Host.StepSeconds(3.5);
        return page;
    }

    [Fact]
    public void A_daily_won_with_a_hint_is_marked_so_and_Share_puts_its_result_on_the_clipboard()
    {
        var bridge = new FixedBridge();
        using var fixture = new GamePageFixture();
        DeviceUtils.SetBridge(bridge);
        var daily = fixture.Packs.DailyPack!;
        var page = WinTodaysDailyWithAHint(fixture);
        int today = daily.CurrentDay;

        Assert.True(page.ShareButton!.Node.ActiveInHierarchy);
        Assert.True(page.ShareButton.CanTakeFocus);
        page.ShareButton.Click();
        // PlayerLevelData may be null once the level is won; the pack manager's current level then
        // supplies the date.
        var date = page.PlayerLevelData?.Level.Date ?? fixture.Packs.CurrentLevel!.Date;
        string head = $"Vantric · {Vantric.Shell.Game.DailyDay(date)} · {Vantric.Shell.Game.DailyDate(date)} · solved in ";
        Assert.NotNull(bridge.Clipboard);
        Assert.StartsWith(head, bridge.Clipboard);
        // The time depends on the steps run and the streak is left open, so both are matched by
        // pattern; the single hint is fixed.
        Assert.Matches(@" · solved in \d+:\d\d · 1 hint · \d+-day streak$", bridge.Clipboard);
        Assert.Equal(GamePage.SHARE_COPIED_TEXT, page.ShareLabel!.Text);
        // Half a second past the confirmation period, the label must have returned to its usual
        // text.
        fixture.Host.StepSeconds(GamePage.SHARE_CONFIRMATION_SECONDS + 0.5);
        Assert.Equal(GamePage.SHARE_TEXT, page.ShareLabel.Text);

        // What the statistics file now holds is on disk for the next start.
        var file = new StatisticsFile(new DataFolder(fixture.Game.Engine.DataFolder.Root));
        // For a daily, hints are filed under the pack's ResourceID and the day number, where a
        // pack level uses its index.
        Assert.Equal(1, file.HintsOn(daily.ResourceID, today));
        Assert.Contains(today, file.DailiesWithHints);
        Assert.Equal(Vantric.Statistics.DayMark.SOLVED_WITH_HINTS, StatisticsSummary.Read(fixture.Packs, file).MarkOf(today));
    }

    [Fact]
    public void A_share_that_cannot_reach_the_clipboard_says_so_and_claims_nothing()
    {
        using var fixture = new GamePageFixture();
        DeviceUtils.SetBridge(new NoClipboardBridge());
        var page = WinTodaysDailyWithAHint(fixture);
        page.ShareButton!.Click();
        // One step lets the failure notice become the top popup before it is read.
        fixture.Host.Step();
        Assert.Equal(GamePage.SHARE_TEXT, page.ShareLabel!.Text);
        // LastSharedText stays null because the bridge refused the text; a value here would claim
        // a share that did not happen.
        Assert.Null(page.LastSharedText);
        var note = Assert.IsType<PopupContentNotification>(fixture.Game.PopupManager!.TopPopup!.Content);
        Assert.Equal(GamePage.SHARE_FAILED_TITLE, note.Title!.Text);
    }

    [Fact]
    public void A_pack_level_won_shows_no_share_button_and_its_hints_and_play_time_are_recorded()
    {
        using var fixture = new GamePageFixture();
        var pack = fixture.Packs.Packs.First(p => p.ResourceID != "Intro");
        var page = fixture.Open(pack.ResourceID, 0, enablePreLevelDialog: false);
        page.OnHint();
        fixture.Host.StepSeconds(1.5);
        fixture.Solve();
        fixture.Host.StepSeconds(3.5);
        Assert.False(page.ShareButton!.Node.ActiveInHierarchy);
        // With Share hidden, the holder of the next-level button must sit at horizontal offset 0.
        Assert.Equal(0f, Vantric.Engine.UI.RectTransform.Of(page.NextLevelButton.Node.Parent!).AnchoredPosition.X);

        // The page is left before the file is read, so that the play time of the visit is on disk
        // by then.
        fixture.Pages.NavigateBack();
        fixture.Host.StepSeconds(1);
        var file = new StatisticsFile(new DataFolder(fixture.Game.Engine.DataFolder.Root));
        Assert.Equal(1, file.HintsOn(pack.ResourceID, 0));
        Assert.True(file.PlayMilliseconds > 0);
        // A hint in an ordinary pack must not leak into the list of hinted dailies.
        Assert.Empty(file.DailiesWithHints);
    }
}
