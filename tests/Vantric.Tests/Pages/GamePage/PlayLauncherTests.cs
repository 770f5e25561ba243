/*
 * Checks how a play request becomes an open game page, and what the command line says about packs.
 * The page tests build a fixture, hand PlayLauncher.Open a request that names either a pack id or
 * a level file plus a zero-based level number, and read the result from the page and the page
 * manager. Requests that can't be met must throw an ArgumentException whose message says what was
 * wrong. The last test compares the printed pack list with the catalogue.
 */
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
        // The blank line between the two levels takes no number: index 1 is the sample, titled "2.
        // Pets", and index 2 is already past the end.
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
            // No packs page lies beneath a level opened so: the button still leads to one.
            page.OnNext(false);
            f.Host.StepSeconds(1);
            Assert.IsType<Vantric.Pages.PacksPage>(f.Pages.CurrentPage);
            Assert.Equal(2, f.Pages.PageStack.Count);

            Assert.Contains("no level line 2", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest(null, file, 2))).Message);
            Assert.Contains("No level file", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest(null, file + ".missing", 0))).Message);
        }
        finally
        {
            // Runs after a failed assertion too, so that no level file stays behind in the temp
            // folder.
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
        Assert.Equal("2. " + page.Pack.Levels![1].Name, page.Title);
        // An empty name would let the title check above pass with a bare "2. ".
        Assert.False(string.IsNullOrEmpty(page.Pack.Levels[1].Name));
        Assert.NotNull(page.PlayArea);
        Assert.Contains("has no level 99", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest("Shapes", null, 99))).Message);
    }

    [Theory]
    [InlineData("Shapes", "Shapes")]
    [InlineData("shapes", "Shapes")]
    [InlineData("SHAPES", "Shapes")]
    [InlineData("daily", "Daily")]
    public void A_pack_id_is_found_in_any_letter_case(string typed, string id)
    {
        using var f = new GamePageFixture();
        PlayLauncher.Open(f.Game, new PlayRequest(typed, null, 0));
        Assert.Equal(id, f.Packs.CurrentPack!.ResourceID);
        // Only letter case is forgiven: a misspelt id is refused, and the message points to the
        // option that lists the ids.
        Assert.Contains("--list-packs", Assert.Throws<ArgumentException>(() => PlayLauncher.Open(f.Game, new PlayRequest("Shapez", null, 0))).Message);
    }

    [Fact]
    public void The_pack_list_names_every_pack_with_its_id_name_and_level_count()
    {
        var lines = PlayOptions.PackList().TrimEnd('\n').Split('\n');
        var packs = Vantric.Content.PackCatalogue.Packs;
        // One line more than the catalogue has packs, because the daily pack closes the list.
        Assert.Equal(packs.Count + 1, lines.Length);
        for (int i = 0; i < packs.Count; i++)
        {
            // Columns are parted by two or more spaces, so a name with single spaces in it stays
            // one column.
            var cols = System.Text.RegularExpressions.Regex.Split(lines[i], "  +");
            Assert.Equal([packs[i].ResourceID, packs[i].Name, packs[i].Levels + " levels"], cols);
        }
        Assert.StartsWith("Daily ", lines[^1]);
        Assert.Contains("--list-packs", CommandLine.USAGE);
        Assert.True(CommandLine.Parse(["--list-packs"], out _)!.ListPacks);
    }
}
