using Vantric.Content;
using Vantric.Engine.Hosting;
using Vantric.Pages;
using Vantric.Play;
using Vantric.Shell;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Pages.GamePageTests;

/// <summary>
/// The whole game on a headless 540 x 960 host over the shipped content, with helpers that open a
/// level on the game page through the page manager and solve it by putting every piece home.
/// </summary>
internal sealed class GamePageFixture : IDisposable
{
    private readonly GameHost _game;
    private readonly string? _ownDataDirectory;

    public GamePageFixture(string? dataDirectory = null, GameBootstrap.Options? options = null)
    {
        if (dataDirectory == null)
        {
            _ownDataDirectory = Path.Combine(Path.GetTempPath(), "vantric-gamepage-" + Guid.NewGuid().ToString("N"));
            dataDirectory = _ownDataDirectory;
        }
        _game = new GameHost(540, 960, dataDirectory, beforeStart: PlayLauncher.RegisterTemplates, options: options);
        Host.TimeStep = 1f / 60f;
        Host.Step();
    }

    public HeadlessHost Host => _game.Host;
    public Game Game => _game.Game;
    public PageManager Pages => Game.PageManager!;
    public PackManager Packs => Game.PackManager;
    public GamePage Page => Pages.CurrentPage as GamePage ?? throw new InvalidOperationException($"The current page is {Pages.CurrentPage?.Node.Name}, not the game page.");

    /// <summary>Makes the pack current and navigates to its level as a level button or the next button would.</summary>
    public GamePage Open(string packId, int index, bool enablePreLevelDialog = true)
    {
        if (packId == Packs.DailyPack!.ResourceID) Packs.SetCurrentPack(Packs.DailyPack);
        else Packs.SetCurrentPack(packId);
        Pages.NavigateToLevel(index, enablePreLevelDialog);
        Host.StepSeconds(1.5);
        return Page;
    }

    /// <summary>Records every level of a pack but <paramref name="except"/> as complete.</summary>
    public void Complete(Pack pack, int except = -1)
    {
        for (int i = 0; i < pack.LevelCount; i++)
            if (i != except) pack.SetLevelComplete(i, 10_000);
    }

    /// <summary>Puts every piece on its own footprint at once; the last placement wins the level.</summary>
    public void Solve()
    {
        var area = Page.PlayArea ?? throw new InvalidOperationException("No board is shown.");
        foreach (var block in area.Blocks.ToList())
        {
            var first = block.Cells[0];
            var home = area.GetCellAtPosition(area.BoardOrigin.x + first.GlobalX - first.LocalX, area.BoardOrigin.y + first.GlobalY - first.LocalY);
            area.PickupBlock(block, true);
            Assert.True(area.TryToPlaceBlock(block, home, true, true, true, false, false, false, true), $"piece {block.rawLetterDesignation} cannot go home");
        }
        Host.Step();
        Assert.True(Page.HasWon, "the board was solved but the page did not win");
    }

    public void Dispose()
    {
        _game.Dispose();
        if (_ownDataDirectory != null && Directory.Exists(_ownDataDirectory)) Directory.Delete(_ownDataDirectory, true);
    }
}
