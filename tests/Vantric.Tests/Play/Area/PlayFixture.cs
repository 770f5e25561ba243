using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Model;
using Vantric.Play;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Vantric.View;

namespace Vantric.Tests.Play.Area;

/// <summary>
/// The game on a headless 1080 x 1920 host with one level laid out in a play area, and helpers
/// to find grid cells on the screen and move pieces with fingers.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    /// <summary>The level line laid out in the examples: a 3 x 3 board with a hole and four two-cell pieces.</summary>
    public const string SAMPLE = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    private readonly GameHost _game;

    public PlayFixture(string levelLine = SAMPLE, int width = 1080, int height = 1920, Action<Game>? configure = null, float timeStep = 1f / 60f, int levelIndex = 0)
    {
        _game = new GameHost(width, height, beforeStart: PlayLauncher.RegisterTemplates);
        Host.TimeStep = timeStep;
        Game.EnableBlockSwapOffBoard = true;
        Game.EnableBlockSwapOnBoard = true;
        Game.EnableSnapPreview = true;
        configure?.Invoke(Game);
        Host.Step();
        // The play field has the screen to itself: the menu page (the root of the stack) would take its touches.
        Game.PageManager?.CurrentPage?.Node.SetActive(false);
        Level = new Level(levelIndex, levelLine, 0);
        PlayArea = Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        PlayArea.Load(Level);
    }

    public HeadlessHost Host => _game.Host;
    public Vantric.Engine.Engine Engine => _game.Engine;
    public Game Game => _game.Game;
    public Level Level { get; }
    public PlayArea PlayArea { get; }

    /// <summary>The piece made for a block key.</summary>
    public Block Piece(string key) => PlayArea.Blocks.Single(b => b.rawLetterDesignation == key);

    public LevelCell Cell(int x, int y) => PlayArea.GetCellAtPosition(x, y) ?? throw new ArgumentOutOfRangeException($"({x}, {y})");

    /// <summary>Screen point (origin bottom-left) of a point in the play area's own space.</summary>
    public Vector2 ScreenOfLocal(Vector3 local) => Engine.Camera.WorldToScreen(PlayArea.Node.TransformPoint(local));

    /// <summary>Screen point of the centre of grid cell (x, y).</summary>
    public Vector2 ScreenOfCell(int x, int y) => ScreenOfLocal(PlayArea.GetLevelCellPosition(x, y));

    /// <summary>Anchor cells of every piece, by key.</summary>
    public (int X, int Y) Anchor(string key) => (Piece(key).LevelCell!.X, Piece(key).LevelCell!.Y);

    /// <summary>Lets every slide end.</summary>
    public void Settle() => Host.StepSeconds(0.5);

    /// <summary>
    /// Picks a piece up by its first cell with <paramref name="finger"/> and moves the finger so that
    /// the lifted piece is drawn over anchor cell (x, y); the finger stays down.
    /// </summary>
    public Vector2 Hold(string key, int finger = 0)
    {
        var block = Piece(key);
        var first = block.Cells[0];
        var from = ScreenOfCell(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY);
        Host.TouchDown(finger, from);
        Host.Step();
        return from;
    }

    /// <summary>The finger position that puts the held piece's snap point on the centre of cell (x, y).</summary>
    public Vector2 FingerFor(string key, Vector2 fingerNow, int x, int y)
    {
        var block = Piece(key);
        var target = PlayArea.GetLevelCellPosition(x, y) - new Vector3(block.PickupOffset.X, block.PickupOffset.Y, 0);
        var now = block.Node.LocalPosition;
        return fingerNow + new Vector2(target.X - now.X, target.Y - now.Y);
    }

    /// <summary>
    /// A slow drag of a piece to where its snap point lies over anchor (x, y), then lifting the
    /// finger there; returns once the piece has settled.
    /// </summary>
    public void DragTo(string key, int x, int y, int finger = 0, int frames = 30)
    {
        var from = Hold(key, finger);
        var to = FingerFor(key, from, x, y);
        for (int i = 1; i <= frames; i++)
        {
            Host.TouchMove(finger, Vector2.Lerp(from, to, (float)i / frames));
            Host.Step();
        }
        Host.TouchUp(finger, to);
        Host.Step();
        Settle();
    }

    /// <summary>Puts a piece at an anchor at once through the placement code (no touch), checking the board.</summary>
    public void PlaceAt(string key, int x, int y, bool check = true)
    {
        var block = Piece(key);
        PlayArea.PickupBlock(block, true);
        Assert.True(PlayArea.TryToPlaceBlock(block, Cell(x, y), true, true, true, false, false, false, check), $"{key} cannot go to ({x}, {y})");
    }

    /// <summary>Names of the effect clips played since the last call.</summary>
    public List<string> TakeClips()
    {
        var clips = _game.PlayedClips();
        Host.Audio.ClearPlayed();
        return clips;
    }

    public void Dispose() => _game.Dispose();
}
