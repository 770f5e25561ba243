using System.Numerics;
using Vantric.Content;
using Vantric.Model;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Rendering;

/// <summary>
/// The play field of one level: the screen grid of level cells, the board centred in it and the
/// movable pieces. It lays the level out once (<see cref="Load"/>), then turns touches into piece
/// moves, snaps and places pieces, checks the board after each placement, runs the tutorial ghost
/// and the intro. The game page makes it from "Board/PlayArea" and destroys it with the level.
/// </summary>
public sealed partial class PlayArea : Component
{
    #region Constants

    /// <summary>Added to the core size so a core that exactly fills the screen still gets a whole cell size.</summary>
    public const float FLOATING_POINT_SAFETY = 0.01f;
    /// <summary>Draw order of the footprint outlines.</summary>
    public const int SORT_ORDER_BASE = 0;
    /// <summary>Draw order of the snap-preview outlines.</summary>
    public const int SORT_ORDER_BORDER_UNDER = 1;
    /// <summary>Draw order of a resting piece.</summary>
    public const int SORT_ORDER_BLOCK = 10;
    /// <summary>Draw order of the board outline.</summary>
    public const int SORT_ORDER_BORDER_OVER = 20;
    /// <summary>Draw order of the slash over a wrongly covered hinted cell.</summary>
    public const int SORT_ORDER_HINT_SLASH = 40;
    /// <summary>Draw order of a piece pushed aside by a hint.</summary>
    public const int SORT_ORDER_BLOCK_PUNTING = 45;
    /// <summary>Draw order of a piece held by another finger.</summary>
    public const int SORT_ORDER_BLOCK_DRAGGING = 50;
    /// <summary>Draw order of the piece just picked up.</summary>
    public const int SORT_ORDER_BLOCK_PICKUP = 60;
    /// <summary>Draw order of a piece flying in as a hint.</summary>
    public const int SORT_ORDER_BLOCK_HINTING = 65;
    /// <summary>Idle seconds after which the tutorial ghost plays.</summary>
    public const float TIME_TO_TUTORIAL = 4.0f;
    /// <summary>Tutorial wait after a touch report.</summary>
    public const float TIME_TO_TUTORIAL_AFTER_TOUCH = 0.5f;
    /// <summary>Tutorial wait after a drop onto the board.</summary>
    public const float TIME_TO_TUTORIAL_AFTER_PLACEMENT = 3.0f;
    /// <summary>Time between two tutorial demonstrations.</summary>
    public const float TIME_TO_TUTORIAL_LOOP = 5.0f;
    /// <summary>Largest outward shift of a spawned piece on wide screens, in cells.</summary>
    public const int RELAX_MAX = 2;
    /// <summary>Spreading needs more pieces than this.</summary>
    public const int RELAX_MIN_BLOCKS = 5;
    /// <summary>Pieces this close to the centre column are not spread.</summary>
    public const int RELAX_CENTER_THRESHOLD = 0;
    /// <summary>Rise of the first outline pulse over a wrong full board.</summary>
    public const float PULSE_UP_DURATION_INITIAL = 0.5f;
    /// <summary>Rise of every later pulse.</summary>
    public const float PULSE_UP_DURATION_REPEAT = 1.5f;
    /// <summary>Fall of each pulse.</summary>
    public const float PULSE_DOWN_DURATION = 2.5f;
    /// <summary>Rest between pulses.</summary>
    public const float PULSE_REST_DURATION = 0.25f;
    /// <summary>Alpha factor at the bottom of a pulse.</summary>
    public const float PULSE_DOWN_ALPHA_MULTIPLIER = 0.45f;

    /// <summary>The empty-position character of the definitions.</summary>
    public const string BLANK = "*";
    /// <summary>Row separator of the definitions.</summary>
    public const char NEWLINE_DELIMITER = ';';
    /// <summary>Finger id given to the emulated mouse.</summary>
    public const int MOUSE_FINGER_ID = 99;

    /// <summary>The placement sounds played in turn on the board.</summary>
    public static readonly int[] DropSoundOrder = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13];

    #endregion

    #region State

    /// <summary>Side of one cell in pixels.</summary>
    public int CellSize { get; private set; }
    /// <summary>The grid mapping: cell size, origin (0, 0), snapped.</summary>
    public GridDescriptor GridDescriptor { get; private set; }
    /// <summary>Grid columns.</summary>
    public int CellsWidth { get; private set; }
    /// <summary>Grid rows.</summary>
    public int CellsHeight { get; private set; }
    /// <summary>The grid, indexed (x, y).</summary>
    public LevelCell[,] LevelCells { get; private set; } = NO_CELLS;
    /// <summary>The level's board, a child of the play area.</summary>
    public Board Board { get; private set; } = null!;
    /// <summary>Grid position of board position (0, 0).</summary>
    public Vector2Int BoardOrigin { get; private set; }
    /// <summary>All pieces in creation order.</summary>
    public List<Block> Blocks { get; } = [];
    /// <summary>Footprints that hints have filled.</summary>
    public List<BoardBlock> HintedBlocks { get; } = [];
    /// <summary>The level being played.</summary>
    public Level Level { get; private set; } = null!;
    /// <summary>Layout has finished; placements before that never check the solution.</summary>
    public bool Loaded { get; private set; }
    /// <summary>The level has been won.</summary>
    public bool Completed { get; private set; }
    /// <summary>Seconds since the player last acted; drives the tutorial.</summary>
    public float IdleTime { get; set; }
    /// <summary>The play area's position after layout.</summary>
    public Vector3 InitialPosition { get; private set; }

    /// <summary>
    /// The pack the level was opened from; the pack manager's current pack when not set. It decides
    /// the tutorial levels and whether a wrong board nudges the hint button.
    /// </summary>
    public Pack? Pack { get; set; }

    /// <summary>Left column of the core area in the grid (may be 0).</summary>
    public int CoreLeft { get; private set; }
    /// <summary>Top row of the core area in the grid.</summary>
    public int CoreTop { get; private set; }

    private readonly List<KeyValuePair<Block, int>> _colorMappings = [];
    private readonly List<Block> _blockCount = [];
    private int _colorIndex;
    private Vector3 _lastMousePosition;
    private bool _hintBounceQueued;
    private int _dropSoundIndex;
    private HashSet<LevelCell> _highlightedLevelCells = [];
    private HashSet<LevelCell> _newHighlightedLevelCells = [];
    private Block? _ghostBlock;
    // The ghost has been shown in this level (with Reduce Motion it is not repeated).
    private bool _ghostShown;
    // A repeat of the outline pulse fell due while ambient motion was held: it plays on the focus's return.
    private bool _pulseRepeatHeld;
    private Block? _lastTouchedBlock;
    private readonly List<int> _incorrectGlows = [];
    private List<LevelCell> _snapPreviewCellList = [];
    private SnapComparer _snapPreviewComparer = null!;
    private List<LevelCell> _cellList = [];

    #endregion

    #region Layout

    /// <summary>
    /// Lays the level out: sizes the grid to the screen, centres the board, classifies every cell,
    /// builds, colours and spawns the pieces, and spreads them on wide screens. Called once.
    /// </summary>
    public void Load(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Loaded = false;
        Level = level;

        Board = Engine.Templates.Instantiate<Board>("Board/Board", Node);
        Board.Load(level.BoardDefinition, level.BlocksDefinition);
        Board.Node.LocalPosition = Vector3.Zero;

        var game = Game.Instance;
        var r = game.SafePlayArea();
        var screen = Engine.Screen;
        float posY = MathF.Round((screen.Height - r.Height) * 0.5f - r.Y, MidpointRounding.ToEven);
        InitialPosition = new Vector3(0, posY, 0);
        Node.LocalPosition = InitialPosition;

        // The grid's outer rows hold spawned pieces. Fitted to the whole height, a screen whose
        // height decides the cell size puts the top row 5 reference units under the top bar (and
        // its shade): the grid keeps SPAWN_EDGE_MARGIN more at top and bottom. Where the width
        // decides the cell size, the cells keep their size (the grid may lose a spare row).
        float margin = SPAWN_EDGE_MARGIN * game.ScreenScale();
        var fit = FitGrid(r.Width, MathF.Max(1f, r.Height - 2f * margin), level.CoreWidth, level.CoreHeight, Board.Width, Board.Height);
        CellSize = fit.CellSize;
        GridDescriptor = new GridDescriptor(CellSize, Vector2.Zero, true);

        var camera = Engine.Camera.Node;
        var cam = camera.LocalPosition;
        camera.LocalPosition = new Vector3(
            (CellSize % 2 == 1) != (screen.Width % 2 == 1) ? 0.5f : 0f,
            (CellSize % 2 == 1) != (screen.Height % 2 == 1) ? 0.5f : 0f,
            cam.Z);

        CellsWidth = fit.CellsWidth;
        CellsHeight = fit.CellsHeight;
        BoardOrigin = new Vector2Int((CellsWidth - Board.Width) / 2, (CellsHeight - Board.Height) / 2);
        Board.Init(this);

        CoreLeft = (CellsWidth - level.CoreWidth) / 2;
        CoreTop = (CellsHeight - level.CoreHeight) / 2;
        BuildCells(level);

        _cellList = GetCellList();
        for (int i = 0; i < _cellList.Count; i++) _cellList[i].ListIndex = i;
        _snapPreviewCellList = GetCellList();
        _snapPreviewComparer = new SnapComparer(this);
        _snapCandidates = new List<LevelCell>(_cellList.Count);
        _snapScores = new float[_cellList.Count];

        foreach (var cell in _cellList) cell.NearBoard = CellIsNearBoard(cell.X, cell.Y);
        FloodExterior();
        Board.DrawBorders();

        CreateBlocks(level);
        if (CellsWidth - level.CoreWidth >= 2 && Blocks.Count > RELAX_MIN_BLOCKS) SpreadBlocks();
        Loaded = true;
        _ghostShown = false;
        _pulseRepeatHeld = false;
        if (IsActiveAndEnabled) RegisterKeyboard();
    }

    /// <summary>The cell size and grid size chosen for a safe area, core and board.</summary>
    public readonly record struct GridFit(int CellSize, int CellsWidth, int CellsHeight);

    /// <summary>
    /// Chooses the cell size from the core size and the grid size from the cell size, then gives
    /// the grid the board's parity in both directions so the centred board sits on whole cells.
    /// <para>Taking a column (or row) away for parity can leave the grid narrower than the core,
    /// and then spawn positions in the core's last column fall off the grid. When that happens
    /// the cell size shrinks by a pixel until the core fits again.</para>
    /// </summary>
    public static GridFit FitGrid(float width, float height, int coreWidth, int coreHeight, int boardWidth, int boardHeight)
    {
        int cellSize = (int)Math.Min(MathF.Floor(width / (coreWidth + FLOATING_POINT_SAFETY)),
                                     MathF.Floor(height / (coreHeight + FLOATING_POINT_SAFETY)));
        while (true)
        {
            if (cellSize < 1) throw new InvalidOperationException($"The screen area {width} x {height} cannot hold the core of {coreWidth} x {coreHeight} cells.");
            int cw = ParityFit((int)MathF.Floor(width / cellSize), boardWidth);
            int ch = ParityFit((int)MathF.Floor(height / cellSize), boardHeight);
            if ((cw >= coreWidth && ch >= coreHeight) || cellSize == 1) return new GridFit(cellSize, cw, ch);
            cellSize--;
        }
    }

    private static int ParityFit(int cells, int boardCells) => (cells % 2 != boardCells % 2) ? cells - 1 : cells;

    private void BuildCells(Level level)
    {
        LevelCells = new LevelCell[CellsWidth, CellsHeight];
        var scale = GetLevelCellScale();
        var pool = VisualPool.Of(Engine);
        for (int ix = 0; ix < CellsWidth; ix++)
        {
            for (int iy = 0; iy < CellsHeight; iy++)
            {
                var cell = pool.Take<LevelCell>(PlayTemplates.LEVEL_CELL, Node);
                cell.Node.LocalPosition = GetLevelCellPosition(ix, iy);
                cell.Node.LocalScale = scale;
                cell.Init(ix, iy);
                cell.BoardCell = Board.GetCellAtPosition(ix - BoardOrigin.x, iy - BoardOrigin.y);
                cell.Core = CoreLeft <= ix && ix < CoreLeft + level.CoreWidth
                         && CoreTop <= iy && iy < CoreTop + level.CoreHeight
                         && !(ix >= BoardOrigin.x && ix <= BoardOrigin.x + Board.Width - 1
                              && iy >= BoardOrigin.y && iy <= BoardOrigin.y + Board.Height - 1);
                LevelCells[ix, iy] = cell;
            }
        }
    }

    // The pieces (with the tutorial ghost) and the grid cells outlive the level in the engine's
    // pool; the board returns its own cells.
    private void ReturnCells()
    {
        var pool = VisualPool.Of(Engine);
        foreach (var block in Blocks)
            GiveBlock(pool, block);
        Blocks.Clear();
        ReleaseGhost();
        foreach (var cell in LevelCells)
            if (cell != null && !cell.IsDestroyed)
                pool.Give(PlayTemplates.LEVEL_CELL, cell.Node);
        // A play area on its way out answers grid queries with "off the grid", not with cells
        // that another level may already be using.
        LevelCells = NO_CELLS;
        CellsWidth = 0;
        CellsHeight = 0;
    }

    private static readonly LevelCell[,] NO_CELLS = new LevelCell[0, 0];

    private static void GiveBlock(VisualPool pool, Block block)
    {
        if (block.IsDestroyed || block.Node.IsDestroyed)
            return;
        block.ResetForReuse();
        pool.Give(BoardTemplates.BLOCK, block.Node);
    }

    // Breadth-first from the top-left cell through cells without board cells.
    private void FloodExterior()
    {
        var queue = new Queue<LevelCell>();
        queue.Enqueue(LevelCells[0, 0]);
        Span<(int dx, int dy)> neighbours = [(0, -1), (0, 1), (1, 0), (-1, 0)];
        while (queue.Count > 0)
        {
            var cell = queue.Peek();
            if (!cell.Exterior)
            {
                cell.Exterior = true;
                int boardSides = 0;
                foreach (var (dx, dy) in neighbours)
                {
                    var n = GetCellAtPosition(cell.X + dx, cell.Y + dy);
                    if (n == null) continue;
                    if (n.BoardCell != null) boardSides++;
                    else if (!n.Exterior) queue.Enqueue(n);
                }
                cell.Inlet = boardSides >= 2;
            }
            queue.Dequeue();
        }
    }

    private void CreateBlocks(Level level)
    {
        var groups = PieceModel.ReadLetterPositions(level.BoardDefinition, level.BlocksDefinition);
        var keys = new List<string>(groups.Count);
        foreach (var g in groups) keys.Add(g.Key);
        var sorted = PieceModel.SortKeys(keys);
        var spawns = level.BlockSpawnPositions
            ?? throw new InvalidOperationException($"Level {level.Id} has no spawn positions.");

        var pool = VisualPool.Of(Engine);
        foreach (var (key, letters) in groups)
        {
            // A spare piece of the same shape keeps its hint outline.
            var block = pool.Take(BoardTemplates.BLOCK, Node, (letters, CellSize), static (Block spare, (List<LetterPosition> Letters, int CellSize) s) => spare.HasOutlineFor(s.Letters, s.CellSize));
            block.Init(letters, this);
            block.rawLetterDesignation = key;
            ColorBlock(block);
            ColorBoard(block);
            CountBlockTypes(block);
            HideBlock(block);
            Blocks.Add(block);
            int spawnIndex = sorted.IndexOf(key);
            if (spawnIndex >= spawns.Count)
                throw new IndexOutOfRangeException($"Level {level.Id} has {spawns.Count} spawn positions, too few for piece '{key}'.");
            var s = spawns[spawnIndex];
            var anchor = GetCellAtPosition(CoreLeft + s.x, CoreTop + s.y);
            if (anchor == null || !BlockInBoundsAtPosition(block, anchor.X, anchor.Y))
                throw new IndexOutOfRangeException($"Level {level.Id}: piece '{key}' spawned at {s} falls outside the {CellsWidth} x {CellsHeight} grid.");
            PlaceBlockAt(block, anchor, false, false, false, false);
        }
    }

    private void SpreadBlocks()
    {
        int centre = (int)MathF.Ceiling(CellsWidth * 0.5f) - 1;
        var left = new List<Block>();
        var right = new List<Block>();
        foreach (var block in Blocks)
        {
            block.DistanceToCenter = int.MaxValue;
            block.DistanceToCoreEdge = int.MaxValue;
            foreach (var cell in block.Cells)
            {
                int g = AnchorOf(block).X + cell.LocalX;
                if (Math.Abs(g - centre) < Math.Abs(block.DistanceToCenter)) block.DistanceToCenter = g - centre;
                block.DistanceToCoreEdge = Math.Min(block.DistanceToCoreEdge, Math.Min(g - CoreLeft, CellsWidth - 1 - CoreLeft - g));
            }
            if (block.DistanceToCenter < -RELAX_CENTER_THRESHOLD) left.Add(block);
            else if (block.DistanceToCenter > RELAX_CENTER_THRESHOLD) right.Add(block);
        }
        left.Sort(RelaxComparator);
        right.Sort(RelaxComparator);
        int k = 0;
        foreach (var block in left)
        {
            if (k % 2 == 0) Relax(block, -1);
            k++;
        }
        foreach (var block in right)
        {
            if (k % 2 == 0) Relax(block, +1);
            k++;
        }
    }

    /// <summary>Moves a spawned piece outward by up to <see cref="RELAX_MAX"/> cells; false when it stays.</summary>
    public bool Relax(Block block, int direction)
    {
        int a = Math.Min(RELAX_MAX, (CellsWidth - Level.CoreWidth) / 2);
        int b = (int)Math.Round((1.0 - block.DistanceToCoreEdge / (Level.CoreWidth * 0.5)) * a, MidpointRounding.ToEven);
        if (b <= 0) return false;
        var anchor = AnchorOf(block);
        PickupBlock(block, false);
        int c = Math.Max(anchor.X + direction * b, 1);
        c = Math.Min(c, CellsWidth - 1 - block.Width);
        if (TryToPlaceBlock(block, GetCellAtPosition(c, anchor.Y), false, false, false, false, false, false, false)) return true;
        PlaceBlockAt(block, anchor, false, false, false, false);
        return false;
    }

    /// <summary>Spreading order: nearest the core's edge first, then top to bottom.</summary>
    public static int RelaxComparator(Block a, Block b)
    {
        int c = a.DistanceToCoreEdge.CompareTo(b.DistanceToCoreEdge);
        return c != 0 ? c : AnchorOf(a).Y.CompareTo(AnchorOf(b).Y);
    }

    /// <summary>Gives the piece its colour: that of an earlier piece of the same shape, else the next of the level's colours.</summary>
    public void ColorBlock(Block block)
    {
        var colors = Game.Instance.CurrentColorTheme?.Colors ?? [];
        if (colors.Count == 0) throw new InvalidOperationException("The colour theme has no colours for the pieces.");
        foreach (var (other, index) in _colorMappings)
        {
            if (block.IsSameBlockType(other))
            {
                block.BaseColor = colors[Wrap(index, colors.Count)].ToColor();
                return;
            }
        }
        int i = Level.BlockColors[_colorIndex];
        block.BaseColor = colors[Wrap(i, colors.Count)].ToColor();
        _colorMappings.Add(new(block, i));
        _colorIndex = (_colorIndex + 1) % Level.BlockColors.Length;
    }

    // A colour index past the palette folds back into it; a negative one (content error) too,
    // instead of indexing before the start of the list.
    private static int Wrap(int i, int count) => ((i % count) + count) % count;

    /// <summary>Tints each footprint cell with its own piece's colour.</summary>
    public void ColorBoard(Block block)
    {
        foreach (var cell in block.Cells)
        {
            var boardCell = Board.GetCellAtPosition(cell.GlobalX, cell.GlobalY);
            if (boardCell != null) boardCell.BaseColor = block.BaseColor;
        }
    }

    /// <summary>Lists the piece once, in creation order, for the hint choice.</summary>
    public void CountBlockTypes(Block block)
    {
        if (!_blockCount.Contains(block)) _blockCount.Add(block);
    }

    /// <summary>Hides the piece and its home cells until the intro shows them.</summary>
    public void HideBlock(Block block)
    {
        block.Hide();
        foreach (var cell in block.Cells)
            Board.GetCellAtPosition(cell.GlobalX, cell.GlobalY)?.Hide();
    }

    /// <summary>
    /// Sets every piece's draw order from what it is doing now. A piece still sliding to its place
    /// (the one a swap pushed out) draws as a pushed piece, over the resting pieces it passes.
    /// </summary>
    public void OrderBlocks(Block? pickupBlock)
    {
        foreach (var block in Blocks)
        {
            bool sliding = !block.Placed && !block.Dragging && block != pickupBlock;
            int order = block.Hinting ? SORT_ORDER_BLOCK_HINTING
                : block.Punting || sliding ? SORT_ORDER_BLOCK_PUNTING
                : block == pickupBlock ? SORT_ORDER_BLOCK_PICKUP
                : block.Dragging ? SORT_ORDER_BLOCK_DRAGGING
                : SORT_ORDER_BLOCK;
            SetDrawOrder(block, order);
        }
    }

    private static void SetDrawOrder(Block block, int order)
    {
        if (block.SortingGroup != null) block.SortingGroup.SortingOrder = order;
    }

    #endregion

    #region Grid queries

    /// <summary>The piece's anchor cell; every piece has one from its spawn on.</summary>
    public static LevelCell AnchorOf(Block block) =>
        block.LevelCell ?? throw new InvalidOperationException($"The piece {block} has not been placed on the grid.");

    /// <summary>Local position of the centre of grid cell (ix, iy).</summary>
    public Vector3 GetLevelCellPosition(int ix, int iy) =>
        new((ix - CellsWidth * 0.5f + 0.5f) * CellSize, (CellsHeight * 0.5f - iy - 0.5f) * CellSize, 0f);

    /// <summary>
    /// Half the board's width and height in the play area's space (the board is centred on its
    /// origin), with room for the border lines drawn around it.
    /// </summary>
    public Vector2 BoardHalfSize()
    {
        float border = CellSize * BOARD_BORDER_ALLOWANCE;
        return new Vector2(Board.Width * CellSize * 0.5f + border, Board.Height * CellSize * 0.5f + border);
    }

    /// <summary>Room, in reference units, the grid keeps above and below itself inside the safe play area (clear of the top bar).</summary>
    public const float SPAWN_EDGE_MARGIN = 7f;

    /// <summary>Share of a cell the board's border lines may reach outside its cells.</summary>
    public const float BOARD_BORDER_ALLOWANCE = 0.08f;

    /// <summary>Local position of the centre of a cell.</summary>
    public Vector3 GetLevelCellPosition(LevelCell cell) => GetLevelCellPosition(cell.X, cell.Y);

    /// <summary>Scale that makes a unit square one cell.</summary>
    public Vector3 GetLevelCellScale() => new(CellSize, CellSize, 1f);

    /// <summary>The cell at (x, y), or null outside the grid.</summary>
    public LevelCell? GetCellAtPosition(int x, int y) =>
        x < 0 || y < 0 || x >= CellsWidth || y >= CellsHeight ? null : LevelCells[x, y];

    /// <summary>The grid cell under a board cell.</summary>
    public LevelCell GetLevelCell(BoardCell cell) => LevelCells[BoardOrigin.x + cell.X, BoardOrigin.y + cell.Y];

    /// <summary>Every cell, row by row from the top, left to right within a row (a new list).</summary>
    public List<LevelCell> GetCellList()
    {
        var list = new List<LevelCell>(CellsWidth * CellsHeight);
        for (int iy = 0; iy < CellsHeight; iy++)
            for (int ix = 0; ix < CellsWidth; ix++)
                list.Add(LevelCells[ix, iy]);
        return list;
    }

    /// <summary>The cell or one of its 8 neighbours has a board cell.</summary>
    public bool CellIsNearBoard(int x, int y)
    {
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                if (GetCellAtPosition(x + i, y + j)?.BoardCell != null) return true;
        return false;
    }

    /// <summary>The pieces not resting on the grid, in creation order.</summary>
    public List<Block> GetUnplacedBlocks()
    {
        var list = new List<Block>();
        foreach (var block in Blocks) if (!block.Placed) list.Add(block);
        return list;
    }

    #endregion
}
