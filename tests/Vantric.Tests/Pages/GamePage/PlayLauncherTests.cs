using Vantric.Platform;
using Vantric.Play;
using Vantric.Tests.Play.Area;

namespace Vantric.Tests.Pages.GamePageTests;

/// <summary>--play and --play-file open the game page through the page manager.</summary>
public class PlayLauncherTests
{
    [Fact]
    public void A_level_file_opens_as_a_pack_of_its_own_whose_wins_leave_the_catalogue_alone()
    {
        using var f = new GamePageFixture();
        var file = Path.Combine(Path.GetTempPath(), $"vantric-levels-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, "1|A;0;;3,3|ab|ab|0,0;2,0\r\n\r\n" + PlayFixture.SAMPLE + "\n");
        try
        {
            var page = PlayLauncher.Open(f.Game, new PlayRequest(null, file, 1));
            f.Host.StepSeconds(1.5);
            Assert.Same(page, f.Pages.CurrentPage);
            Assert.Equal(12, page.Level.Id);
            Assert.Equal(PlayLauncher.FILE_PACK_ID, page.Pack.ResourceID);
            Assert.DoesNotContain(page.Pack, f.Packs.Packs);
            Assert.True(page.IsLastLevel());
            Assert.Equal("2. Pets", page.Title);

            f.Solve();
            Assert.True(page.Pack.IsLevelComplete(1));
            Assert.Equal(0, f.Packs.TotalCompletedLevels);
            Assert.Equal("Select Next Pack", page.NextLevelLabel.Text);

            Assert.Contains("no level line 2", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest(null, file, 2))).Message);
            Assert.Contains("No level file", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest(null, file + ".missing", 0))).Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_packs_level_opens_above_the_menu_without_its_pre_level_screen()
    {
        using var f = new GamePageFixture();
        var page = PlayLauncher.Open(f.Game, new PlayRequest("Shapes", null, 1));
        f.Host.StepSeconds(1.5);
        Assert.Equal(2, f.Pages.PageStack.Count);
        Assert.Equal("2. Plus", page.Title);
        Assert.NotNull(page.PlayArea);
        Assert.Contains("has no level 99", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest("Shapes", null, 99))).Message);
    }
}
