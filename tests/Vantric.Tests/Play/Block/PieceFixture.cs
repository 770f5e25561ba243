using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Engine.Rendering;
using Vantric.Model;
using Vantric.Play;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Vantric.View;

namespace Vantric.Tests.Play.Pieces;

/// <summary>
/// The game on a headless 1080 x 1920 host with one level laid out, for the looks of its pieces
/// and its board. The sample is the worked 3 x 3 board with a hole; cells are 147 px.
/// </summary>
internal sealed class PieceFixture : IDisposable
{
    /// <summary>The worked example: four two-cell pieces around a hole.</summary>
    public const string SAMPLE = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";
    /// <summary>The same board with a hinted, highlighted "A" in piece a and a hinted "E" in piece d.</summary>
    public const string MARKED = "12|Pets;3;;7,9;2,5|c(A)t;a*e;tEa|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    private readonly GameHost _game;

    public PieceFixture(string levelLine = SAMPLE, Action<Game>? configure = null)
    {
        _game = new GameHost(1080, 1920, beforeStart: RegisterTemplates);
        Host.Step();
        configure?.Invoke(Game);
        PlayArea = Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        PlayArea.Load(new Level(0, levelLine, 0));
    }

    public HeadlessHost Host => _game.Host;
    public Vantric.Engine.Engine Engine => _game.Engine;
    public Game Game => _game.Game;
    public PlayArea PlayArea { get; }
    public Board Board => PlayArea.Board;

    /// <summary>The piece made for a block key.</summary>
    public Block Piece(string key) => PlayArea.Blocks.Single(b => b.rawLetterDesignation == key);

    /// <summary>Whether every cell of the piece has its face masks on.</summary>
    public static bool MasksOn(Block block) => block.Cells.All(c => c.Background.GetComponent<SpriteMask>()!.Enabled);

    /// <summary>Whether no cell of the piece has a face mask on.</summary>
    public static bool MasksOff(Block block) => block.Cells.All(c => !c.Background.GetComponent<SpriteMask>()!.Enabled);

    /// <summary>Puts every piece on its home footprint through the placement code, which wins the level.</summary>
    public void Solve()
    {
        foreach (var block in PlayArea.Blocks)
        {
            PlaceHome(block);
            Host.StepSeconds(0.3);
        }
    }

    /// <summary>Puts one piece on its home footprint at once, checking the board.</summary>
    public void PlaceHome(Block block)
    {
        var first = block.Cells[0];
        var anchor = PlayArea.GetCellAtPosition(
            first.GlobalX - first.LocalX + PlayArea.BoardOrigin.x,
            first.GlobalY - first.LocalY + PlayArea.BoardOrigin.y)!;
        PlayArea.PickupBlock(block, true);
        Assert.True(PlayArea.TryToPlaceBlock(block, anchor, true, true, true, false, false, false, true));
    }

    /// <summary>The grid cell over board position (x, y).</summary>
    public LevelCell LevelCellOfBoard(int x, int y) => PlayArea.GetLevelCell(Board.Cells[x, y]!);

    public void Dispose() => _game.Dispose();

    private static void RegisterTemplates(Vantric.Engine.Engine engine)
    {
        CellTemplates.Register(engine.Templates);
        BoardTemplates.Register(engine.Templates);
        if (!engine.Templates.Contains(PlayTemplates.PLAY_AREA))
            PlayTemplates.Register(engine.Templates);
    }
}
