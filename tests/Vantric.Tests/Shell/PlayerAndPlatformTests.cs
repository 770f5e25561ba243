/*
 * Checks the game's rules about new players, tutorials, platform texts and web pages. The pure
 * rules are called straight on Game, while the rest starts the whole game in a GameHost, often
 * with a FixedBridge that records the addresses opened. RunningPlatform.Select comes after the
 * start, so the game starts on the real platform and the chosen one applies only to the calls that
 * follow. Disposal runs in reverse, ending the selection before the host.
 */
using Vantric.Pages;
using Vantric.Content;
using Vantric.Model;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.Tests.Packs;

namespace Vantric.Tests.Shell;

public class PlayerAndPlatformTests
{
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(49, 0, true, true)]
    [InlineData(50, 0, false, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(3, 2, false, true)]
    public void Newbie_and_progress_rules(int completed, int bestStreak, bool newbie, bool progress)
    {
        // The two rules are not opposites: 49 completed levels without a streak is both a newbie
        // and progress. The 50th level or a best streak of 1 ends the newbie state, and one level
        // or one streak day is enough for progress.
        Assert.Equal(newbie, Game.IsNewbieFor(completed, bestStreak));
        Assert.Equal(progress, Game.HasProgressFor(completed, bestStreak));
    }

    [Fact]
    public void A_fresh_player_is_a_newbie_without_progress_and_not_in_a_tutorial_without_a_level()
    {
        using var run = new GameHost();
        Assert.True(run.Game.IsNewbie);
        Assert.False(run.Game.HasProgress);
        Assert.False(run.Game.InTutorial);
    }

    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 0, false)]
    public void The_tutorial_covers_the_packs_first_levels(int levelIndex, int tutorialLevels, bool expected)
    {
        var packs = PackTesting.Shipped();
        var pack = packs.Packs[0];
        pack.TutorialLevels = tutorialLevels;
        var level = new Level(levelIndex, "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", 0);
        // Level indexes count from 0, so with 3 tutorial levels index 2 is still inside and index
        // 3 is not. With 0 tutorial levels even the first level is outside.
        Assert.Equal(expected, Game.IsTutorialLevel(pack, level));
        Assert.False(Game.IsTutorialLevel(null, level));
        Assert.False(Game.IsTutorialLevel(pack, null));
    }

    [Theory]
    // The desktop follows the Android rules, but the player (and the support mail) read the
    // system it really is, the version without a release candidate, and "Desktop".
    [InlineData(RuntimePlatform.Android, false, null, "Desktop")]
    [InlineData(RuntimePlatform.Android, true, null, "Desktop")]
    [InlineData(RuntimePlatform.IPhonePlayer, true, "iOS", "Tablet")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "iOS", "Phone")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "Linux", "Desktop")]
    [InlineData(RuntimePlatform.WindowsPlayer, false, "Windows", "Desktop")]
    [InlineData(RuntimePlatform.OSXPlayer, false, "macOS", "Desktop")]
    public void Platform_and_version_texts(RuntimePlatform platform, bool tablet, string? name, string device)
    {
        using var run = new GameHost(bridge: new FixedBridge { Tablet = tablet, VersionCode = 1002345 });
        using var selected = RunningPlatform.Select(platform);
        // The Android rows leave the name null because the expected text then depends on the
        // system running the tests.
        name ??= OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
        Assert.Equal(name, Game.Platform);
        Assert.Equal(name + " v" + Game.Version, Game.PlatformAndVersion);
        // The tablet flag shows only in the iPhone rows; Android with the flag set still reads
        // "Desktop".
        Assert.Equal(name + " v" + Game.Version + ", " + device, Game.PlatformAndVersionWithDevice);
        Assert.DoesNotContain("RC", AboutPage.PlatformText());
        // Exactly three numbers are allowed, so any suffix on the version fails.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Game.Version);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.ombrell.vantric", "market://dev?id=Ombrell")]
    [InlineData(RuntimePlatform.LinuxPlayer, "https://www.vantric.example/", "https://www.ombrell.example/games")]
    public void Store_pages_open_the_store_on_android_and_the_web_sites_elsewhere(RuntimePlatform platform, string appPage, string moreGames)
    {
        var bridge = new FixedBridge();
        using var run = new GameHost(bridge: bridge);
        using var selected = RunningPlatform.Select(platform);
        run.Game.LaunchAppStorePage("Update");
        run.Game.LaunchMoreGames("Menu_MoreGames");
        // FixedBridge sends store pages and plain addresses into the same list, so this checks the
        // addresses and their order, not which bridge method was used. The "Update" passed in
        // appears in neither address.
        Assert.Equal([appPage, moreGames], bridge.Opened);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    public void A_page_that_cannot_be_opened_is_said_in_a_notification(RuntimePlatform platform)
    {
        // The bridge still records the address but answers with a failure carrying this message,
        // which has to reach the player unchanged as the notification's body.
        var bridge = new FixedBridge { OpenFailure = DesktopBridge.NO_BROWSER_MESSAGE };
        using var run = new GameHost(bridge: bridge);
        using var selected = RunningPlatform.Select(platform);
        run.Host.StepSeconds(1);
        run.Game.LaunchMoreGames("Menu_MoreGames");
        run.Host.StepSeconds(0.5);
        // With no popup open the content is null, and the type check then fails as an assertion
        // instead of a null reference.
        var note = Assert.IsType<Vantric.Popups.PopupContentNotification>(run.Game.PopupManager!.TopPopup?.Content);
        Assert.Equal(Game.PAGE_NOT_OPENED_TITLE, note.Title!.Text);
        Assert.Equal(DesktopBridge.NO_BROWSER_MESSAGE, note.Body!.Text);
    }

    [Fact]
    public void On_iphone_the_store_page_carries_the_campaign()
    {
        var bridge = new FixedBridge();
        using var run = new GameHost(bridge: bridge);
        using var selected = RunningPlatform.Select(RuntimePlatform.IPhonePlayer);
        run.Game.LaunchAppStorePage("Update");
        // The campaign is appended to the page's address as it stands. The expected text is built
        // from Links, so only the suffix is tested here, not the address itself.
        Assert.Equal([run.Game.Links.AppStorePage + "Update"], bridge.Opened);
    }
}
