using Vantric.Engine;
using Vantric.Model;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Play.Cells;

using Engine = Vantric.Engine.Engine;

/// <summary>
/// An engine with the cell templates and a known configuration and theme, and small pieces and
/// boards built straight from cells (no play area), so each look rule shows on its own.
/// </summary>
public sealed class CellFixture : IDisposable
{
    public const int CELL_SIZE = 100;

    private readonly IDisposable _look;

    public CellFixture(GameConfig? config = null, ColorTheme? theme = null)
    {
        Engine = new Engine();
        CellTemplates.Register(Engine.Templates);
        Config = config ?? new GameConfig { OnBoardGap = 0.03f, OffBoardGap = 0.05f, PickupGap = 0.1f, OnBoardLetterScale = 0.9f, OffBoardLetterScale = 0.8f, PickupLetterScale = 1.2f };
        Theme = theme ?? new ColorTheme { Name = "Test", Colors = [Rgba.WHITE], SlotBackgroundAlpha = 0.4f, SlotBackgroundColorBlendAmount = 0.5f, SlotBackgroundColorBlendColor = Rgba.BLACK };
        _look = CellLook.Use(Config, Theme);
    }

    public Engine Engine { get; }
    public GameConfig Config { get; }
    public ColorTheme Theme { get; }

    /// <summary>A piece of the given cells (local x, y; letters a, b, c … in order), leaves set up.</summary>
    public Block Piece(params (int x, int y)[] cells)
    {
        var block = new Node("Block").AddComponent<Block>();
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = Engine.Templates.Instantiate<BlockCell>(BlockCell.TEMPLATE_NAME, block.Node);
            cell.Init(block, CELL_SIZE, new LetterPosition(((char)('a' + i)).ToString(), cells[i].x + 3, cells[i].y + 5), cells[i].x, cells[i].y);
            block.Cells.Add(cell);
        }
        foreach (var cell in block.Cells)
            cell.InitLeaves();
        return block;
    }

    /// <summary>A board loaded from its two definitions, each cell set up at <see cref="CELL_SIZE"/> with its footprint joins.</summary>
    public Board Board(string boardDefinition, string blockDefinition)
    {
        var board = new Node("Board").AddComponent<Board>();
        board.Load(boardDefinition, blockDefinition);
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
                if (board.GetCellAtPosition(x, y) is { } cell)
                    cell.Setup(CELL_SIZE, Same(cell, x + 1, y), Same(cell, x, y + 1), Same(cell, x + 1, y + 1));
        return board;

        bool Same(BoardCell cell, int x, int y) => board.GetCellAtPosition(x, y)?.BlockIndex == cell.BlockIndex;
    }

    /// <summary>Runs frames for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        const float STEP = 1f / 100f;
        for (float t = 0; t < seconds - STEP / 2; t += STEP)
            Engine.Step(STEP);
    }

    public void Dispose() => _look.Dispose();
}
