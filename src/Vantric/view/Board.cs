using System.Numerics;
using Vantric.Model;
using Vantric.Play;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Tweens;
using Vantric.Shell;

/// <summary>
/// The level's board in the scene: wraps the plain <see cref="BoardModel"/> (cells, footprints, word
/// segments, solution words) and owns the board cells' looks, the board outline, each footprint's
/// outlines and the board's intro and win effects. Its object is centred on the board's bounding
/// rectangle; cell (x, y) sits at ((x − Width/2 + 0.5) × cell size, (Height/2 − y − 0.5) × cell size).
/// </summary>
public sealed partial class Board : Component
{
    /// <summary>The board-cell template the loader makes every cell from.</summary>
    public const string CELL_TEMPLATE = "Board/BoardCell";
    /// <summary>Drawing order of the board outline: over the footprint outlines and resting pieces.</summary>
    public const int BORDER_ORDER = 20;

    /// <summary>The shortest word segment.</summary>
    public const int MIN_WORD_LENGTH = BoardModel.MIN_WORD_LENGTH;
    /// <summary>An empty board position in a definition.</summary>
    public const char BLANK = BoardModel.BLANK;
    /// <summary>Separates the rows of a definition.</summary>
    public const char NEWLINE_DELIMITER = BoardModel.NEWLINE_DELIMITER;
    /// <summary>The highlight markup of a board definition; neither takes a column.</summary>
    public static readonly char[] BOARD_MARKUP_CHARS = BoardModel.BOARD_MARKUP_CHARS;

    private readonly List<BoardFootprint> _footprints = [];
    private readonly Dictionary<BoardBlock, BoardFootprint> _footprintByBlock = [];
    private readonly List<BoardCell[]> _wordSegments = [];
    private Vector2Int[] _cellPositions = [];

    /// <summary>The plain board: the rules run on it.</summary>
    public BoardModel Model { get; } = new();

    /// <summary>Cell size and the position of the centre of cell (0, 0) in the board's own space; set by <see cref="Init"/>.</summary>
    public GridDescriptor GridDescriptor { get; private set; }

    /// <summary>Columns: the longest row of the board definition, markup not counted.</summary>
    public int Width => Model.Width;

    /// <summary>Rows of the board definition.</summary>
    public int Height => Model.Height;

    /// <summary>Number of board cells.</summary>
    public int CellCount => Model.CellCount;

    /// <summary>The owning play area; set by <see cref="Init"/>.</summary>
    public PlayArea? PlayArea { get; private set; }

    /// <summary>The cells by (x, y); null at empty positions.</summary>
    public BoardCell?[,] Cells { get; private set; } = NO_CELLS;

    /// <summary>Play-area grid position of board position (0, 0); copied from the play area by <see cref="Init"/>.</summary>
    public Vector2Int Origin { get; private set; }

    /// <summary>The footprints, one per block key, in order of first appearance in reading order.</summary>
    public IReadOnlyList<BoardBlock> Blocks => Model.Blocks;

    /// <summary>Each footprint's scene side (cells and outlines), in <see cref="Blocks"/> order.</summary>
    public IReadOnlyList<BoardFootprint> Footprints => _footprints;

    /// <summary>Every word segment: across segments first (rows top to bottom), then down segments (columns left to right).</summary>
    public IReadOnlyList<BoardCell[]> WordSegments => _wordSegments;

    /// <summary>The lower-case word of every segment.</summary>
    public IReadOnlySet<string> SolutionWords => Model.SolutionWords;

    /// <summary>The board outline (closed lines), drawn by <see cref="DrawBorders"/>.</summary>
    public List<LineRenderer> Border { get; private set; } = [];

    #region Loading

    /// <summary>
    /// Parses both definitions and makes one board cell per letter from the board-cell template.
    /// Called once on a fresh board, before <see cref="Init"/>. A blocks row shorter than its board
    /// row, or a missing blocks row, is an index error.
    /// </summary>
    public void Load(string boardDefinition, string blockDefinition)
    {
        Model.Load(boardDefinition, blockDefinition);
        Cells = new BoardCell?[Width, Height];
        var positions = new List<Vector2Int>(CellCount);
        var pool = VisualPool.Of(Engine);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var model = Model.Cells[x, y];
                if (model == null)
                    continue;
                var cell = pool.Take<BoardCell>(CELL_TEMPLATE, Node);
                cell.Model = model;
                cell.Init(this, x, y, model.Letter, model.BlockIndex, model.IsHinted, model.IsHighlighted);
                Cells[x, y] = cell;
                positions.Add(new Vector2Int(x, y));
            }
        }
        _cellPositions = positions.ToArray();

        foreach (var block in Model.Blocks)
        {
            var footprint = new BoardFootprint(block);
            foreach (var cell in block.Cells)
                footprint.Cells.Add(Cells[cell.X, cell.Y]!);
            _footprints.Add(footprint);
            _footprintByBlock.Add(block, footprint);
        }

        foreach (var segment in Model.WordSegments)
        {
            var cells = new BoardCell[segment.Length];
            for (var i = 0; i < segment.Length; i++)
                cells[i] = Cells[segment[i].X, segment[i].Y]!;
            _wordSegments.Add(cells);
        }
    }

    /// <summary>
    /// Attaches the board to the laid-out play area (after it has its cell size and the board's grid
    /// origin) and sets up every footprint: cell places and joins, and the footprint outlines.
    /// </summary>
    public void Init(PlayArea playArea)
    {
        ArgumentNullException.ThrowIfNull(playArea);
        PlayArea = playArea;
        Origin = playArea.BoardOrigin;
        var cs = playArea.CellSize;
        GridDescriptor = new GridDescriptor(cs, new Vector2((-Width * 0.5f + 0.5f) * cs, (Height * 0.5f - 0.5f) * cs), true);
        foreach (var footprint in _footprints)
            footprint.Init(playArea, this);
    }

    /// <summary>The board is going: its cells, reset, wait in the engine's pool for the next board.</summary>
    protected override void OnDestroy()
    {
        // The outlines go back to the pool too, for the next board's outlines.
        foreach (var line in Border)
            GridDrawing.GiveLine(line);
        Border = [];
        foreach (var footprint in _footprints)
            footprint.GiveLines();
        var pool = VisualPool.Of(Engine);
        foreach (var cell in Cells)
        {
            if (cell == null || cell.IsDestroyed || cell.Node.IsDestroyed)
                continue;
            cell.ResetForReuse();
            pool.Give(CELL_TEMPLATE, cell.Node);
        }
        // A board on its way out has no cells to give, rather than cells another board now uses.
        Cells = NO_CELLS;
    }

    private static readonly BoardCell?[,] NO_CELLS = new BoardCell?[0, 0];

    #endregion

    #region Queries

    /// <summary>The cell at (x, y), or null off the board or at an empty position.</summary>
    public BoardCell? GetCellAtPosition(int x, int y) =>
        x < 0 || y < 0 || x >= Cells.GetLength(0) || y >= Cells.GetLength(1) ? null : Cells[x, y];

    /// <summary>The scene cell of a model cell.</summary>
    public BoardCell GetCell(BoardCellModel cell) => Cells[cell.X, cell.Y]!;

    /// <summary>Number of cells with this block key (0 for an unknown key).</summary>
    public int GetCellCountWithBlockIndex(string blockIndex) => Model.GetCellCountWithBlockIndex(blockIndex);

    /// <summary>The first footprint, in <see cref="Blocks"/> order, with a cell at (x, y), or null.</summary>
    public BoardBlock? GetBoardBlock(int x, int y) => Model.GetBoardBlock(x, y);

    /// <summary>
    /// The footprint under the piece's first cell: at that cell's home position when
    /// <paramref name="global"/>, else where the piece lies now (anchor plus the cell's offset, minus
    /// <see cref="Origin"/>). Null when that position is not a board cell.
    /// </summary>
    public BoardBlock? GetBoardBlock(Block block, bool global)
    {
        if (block.Cells.Count == 0)
            return null;
        var first = block.Cells[0];
        int x, y;
        if (global)
        {
            x = first.GlobalX;
            y = first.GlobalY;
        }
        else
        {
            if (block.LevelCell == null)
                return null;
            x = block.LevelCell.X + first.LocalX - Origin.x;
            y = block.LevelCell.Y + first.LocalY - Origin.y;
        }
        return GetCellAtPosition(x, y) == null ? null : GetBoardBlock(x, y);
    }

    /// <summary>Every footprint, in <see cref="Blocks"/> order, that the piece could fill with the right letters.</summary>
    public List<BoardBlock> GetMatchingBoardBlocks(Block block) => Model.GetMatchingBoardBlocks(block.Piece);

    /// <summary>The scene side of a footprint.</summary>
    public BoardFootprint GetFootprint(BoardBlock block) => _footprintByBlock[block];

    /// <summary>Cells over the square of the longer side; the game page sizes its win burst with it.</summary>
    public float SquareDensity() => Model.SquareDensity();

    #endregion

    #region Outlines

    /// <summary>
    /// Draws the board outline (transparent until the intro) around every play-area cell that holds
    /// a board cell or is not exterior, so enclosed holes count as board.
    /// </summary>
    public void DrawBorders()
    {
        var playArea = PlayArea ?? throw new InvalidOperationException("The board draws its outline after Init.");
        var cells = new List<Vector2Int>();
        foreach (var levelCell in playArea.GetCellList())
        {
            if (levelCell.BoardCell != null || !levelCell.Exterior)
                cells.Add(new Vector2Int(levelCell.X - Origin.x, levelCell.Y - Origin.y));
        }
        DrawBorders(cells);
    }

    /// <summary>Draws the board outline around the given cells (board coordinates).</summary>
    public void DrawBorders(IReadOnlyList<Vector2Int> cells)
    {
        var config = CellLook.Config;
        var color = CellLook.Theme.BoardBorderColor.WithAlpha(0f).ToColor();
        var style = new LineDescriptor(config.BoardBorderThickness, color, BORDER_ORDER)
            .SetLineOffsetType(LineDescriptor.LINE_OUTSET)
            .SetCellInset(-config.OnBoardGap)
            .SetCellInsetMax(-1f);
        Border = GridDrawing.DrawBorderAroundCells(Node, style, GridDescriptor, cells);
    }

    /// <summary>Hides the board outline, every slot face and every footprint outline (the win).</summary>
    public void HideBorders()
    {
        foreach (var line in Border)
            line.Node.SetActive(false);
        foreach (var cell in Cells)
        {
            if (cell == null)
                continue;
            // The leaves belong to the slot face: they go with it.
            cell.Background.Node.SetActive(false);
            cell.RightLeaf.Node.SetActive(false);
            cell.BottomLeaf.Node.SetActive(false);
            cell.CornerLeaf.Node.SetActive(false);
            if (cell.BorderLines != null)
                foreach (var line in cell.BorderLines)
                    line.Node.SetActive(false);
        }
    }

    #endregion
}

/// <summary>
/// The scene side of one footprint: its board cells' looks and its two outlines (the coloured one
/// framing the slot faces and the bright snap-preview one), shared by all its cells.
/// </summary>
public sealed class BoardFootprint
{
    /// <summary>Smallest gap in pixels between the colour outline and the cell edges.</summary>
    public const int BLOCK_SEPARATION_MIN_PIXELS = 1;
    /// <summary>Thinnest colour and preview outline in pixels.</summary>
    public const int COLOR_BORDER_LINE_MIN_PIXELS = 2;
    /// <summary>Drawing order of the colour outline (under everything else of the play field).</summary>
    public const int COLOR_BORDER_ORDER = 0;
    /// <summary>Drawing order of the preview outline (just over the colour outline).</summary>
    public const int PREVIEW_BORDER_ORDER = 1;

    /// <summary>Makes the scene side of <paramref name="block"/>; its cells are added by the board.</summary>
    public BoardFootprint(BoardBlock block)
    {
        Block = block;
    }

    /// <summary>The footprint in the plain model.</summary>
    public BoardBlock Block { get; }

    /// <summary>The key of the footprint.</summary>
    public string Index => Block.Index;

    /// <summary>Its cells in reading order.</summary>
    public List<BoardCell> Cells { get; } = [];

    /// <summary>The coloured outline (transparent until the intro).</summary>
    public List<LineRenderer> BorderLines { get; private set; } = [];

    /// <summary>The bright outline of the snap preview; its line objects start inactive.</summary>
    public List<LineRenderer> PreviewBorderLines { get; private set; } = [];

    /// <summary>Gives both outlines back to the engine's pool (the board is going).</summary>
    public void GiveLines()
    {
        foreach (var line in BorderLines)
            GridDrawing.GiveLine(line);
        foreach (var line in PreviewBorderLines)
            GridDrawing.GiveLine(line);
        BorderLines = [];
        PreviewBorderLines = [];
    }

    /// <summary>Places and joins the cells, then traces the footprint once and draws both outlines from it.</summary>
    public void Init(PlayArea playArea, Board board)
    {
        SetupCells(playArea);

        var config = CellLook.Config;
        var colorStyle = new LineDescriptor(config.SlotBorderThickness, Color.Clear, COLOR_BORDER_ORDER)
            .SetMinPixelWidth(COLOR_BORDER_LINE_MIN_PIXELS)
            .SetCellInset(config.OnBoardGap)
            .SetCellInsetMin(BLOCK_SEPARATION_MIN_PIXELS);
        var previewStyle = new LineDescriptor(config.PreviewBorderThickness, Color.Clear, PREVIEW_BORDER_ORDER)
            .SetMinPixelWidth(COLOR_BORDER_LINE_MIN_PIXELS);
        var paths = GridDrawing.CalculatePathsAroundCells(Block.CellLocations, isInset: true);
        BorderLines = GridDrawing.DrawPaths(board.Node, colorStyle, board.GridDescriptor, paths, isLoop: true);
        PreviewBorderLines = GridDrawing.DrawPaths(board.Node, previewStyle, board.GridDescriptor, paths, isLoop: true);
        foreach (var line in PreviewBorderLines)
            line.Node.SetActive(false);
        foreach (var cell in Cells)
        {
            cell.BorderLines = BorderLines;
            cell.PreviewBorderLines = PreviewBorderLines;
        }
    }

    /// <summary>Sets every cell up with the neighbours of the same footprint it joins to (right, below, diagonal).</summary>
    public void SetupCells(PlayArea playArea)
    {
        foreach (var cell in Cells)
        {
            var hasRight = Block.ContainsPosition(cell.X + 1, cell.Y);
            var hasBottom = Block.ContainsPosition(cell.X, cell.Y + 1);
            var hasBottomRight = Block.ContainsPosition(cell.X + 1, cell.Y + 1);
            cell.Setup(playArea, hasRight, hasBottom, hasBottomRight);
        }
    }

    /// <summary>Fades the coloured outline and the cells in over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(float duration)
    {
        foreach (var line in BorderLines)
            line.TweenAlpha(1f, duration).SetEase(Ease.InQuad);
        foreach (var cell in Cells)
            cell.FadeIn(duration);
    }

    /// <summary>Stops the outline and cell fades.</summary>
    public void CancelAnimations()
    {
        foreach (var line in BorderLines)
            line.Engine.Tweens.Kill(line);
        foreach (var cell in Cells)
            cell.CancelAnimations();
    }
}
