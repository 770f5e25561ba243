using System.Numerics;
using Vantric.Model;
using Vantric.Play;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Shell;

/// <summary>
/// One draggable letter piece: a polyomino of <see cref="BlockCell"/>s. It builds itself from its
/// letter positions and owns its looks (lifting, dropping, tint, the circles and hinted letters seen
/// through it, the hint outline, the sweep band, the intro and the win look). The play area owns
/// every piece and decides where it goes; a piece never moves itself between grid cells.
/// </summary>
public sealed partial class Block : Component
{
    /// <summary>Smallest gap in pixels kept between an outline and the cell edge.</summary>
    public const int BLOCK_SEPARATION_MIN_PIXELS = 1;
    /// <summary>Thinnest hint outline in pixels.</summary>
    public const int HINT_BORDER_LINE_MIN_PIXELS = 2;
    /// <summary>Size of the landing burst relative to the cell size.</summary>
    public const float PARTICLES_SCALE = 1.5f;
    /// <summary>Seconds the win colour takes to reach the highlight circles.</summary>
    public const float HIGHLIGHT_CIRCLE_FADE_TIME = 0.25f;
    /// <summary>Drawing order of the hint outline inside the piece's group.</summary>
    public const int HINT_BORDER_ORDER = 110;
    /// <summary>Drawing order of the circle and letter copies inside the piece's group.</summary>
    public const int COPY_ORDER = 9;

    /// <summary>
    /// Width of the hint outline as a fraction of a cell; taken from the configuration at the start
    /// of every <see cref="Init"/>, so all pieces of a level share it.
    /// </summary>
    public static float HINT_BORDER_LINE_WIDTH { get; private set; }

    /// <summary>Face colour of every cell in the win look.</summary>
    public static readonly Color CompleteColorBackground = new(0f, 0f, 0f, 1f);

    // tan, cos of the 20° tilt of every sweep band.
    internal const float TAN_20 = 0.36397022f;
    internal const float COS_20 = 0.9396926f;
    internal const float GLEAM_ANGLE = 20f;

    #region Template parts

    /// <summary>The lift container: moved to <see cref="PickupOffset"/> while lifted, back to zero when dropped.</summary>
    public Node Container = null!;
    /// <summary>Parent of the hint-outline lines (moves with the lifted piece).</summary>
    public Node BorderContainer = null!;
    /// <summary>Parent of the cells (moves with the lifted piece).</summary>
    public Node PieceContainer = null!;
    /// <summary>Parent of the cells' drop shadows while lifted; active only while lifted.</summary>
    public Node DropShadowContainer = null!;
    /// <summary>The burst played when the piece lands on the board.</summary>
    public ParticleSystem PlaceParticles = null!;
    /// <summary>Builds the sweep band (a unit-size band drawn only inside the cells' masks) under the given parent.</summary>
    public Func<Node, Node> BaseGleam = null!;
    /// <summary>The drawing-order group that sorts all the piece's visuals as one unit.</summary>
    public SortingGroup SortingGroup = null!;

    #endregion

    #region State

    /// <summary>The definition: one letter with its board x, y per cell, in definition order.</summary>
    public List<LetterPosition> LetterPositionList = [];
    /// <summary>The cells, in the order of <see cref="LetterPositionList"/>.</summary>
    public List<BlockCell> Cells = [];
    /// <summary>Local position the piece rests at; kept by the play area.</summary>
    public Vector3 Destination;
    /// <summary>Lift offset in whole pixels.</summary>
    public Vector3 PickupOffset;
    /// <summary>Drop-shadow offset in whole pixels.</summary>
    public Vector3 DropshadowOffset;
    /// <summary>The anchor: the play-area cell under the piece's local origin (top-left of its box).</summary>
    public LevelCell? LevelCell;
    /// <summary>The play area has placed the piece.</summary>
    public bool Placed;
    /// <summary>A hint is moving the piece.</summary>
    public bool Hinting;
    /// <summary>The piece is being pushed aside.</summary>
    public bool Punting;
    /// <summary>Play-area sound flag of the snap preview.</summary>
    public bool SkipFirstPreviewSound;
    /// <summary>The touch holding the piece; -1 when none.</summary>
    public int FingerId = -1;
    /// <summary>Play-area drag state.</summary>
    public Vector3 DragOffset;
    /// <summary>Play-area drag state.</summary>
    public Vector3 DragVelocity;
    /// <summary>Play-area drag state.</summary>
    public Vector3 ScreenPoint;
    /// <summary>The piece's key in the level's blocks definition; set by the play area right after <see cref="Init"/>.</summary>
    public string rawLetterDesignation = "";
    /// <summary>The owner.</summary>
    public PlayArea PlayArea = null!;
    /// <summary>The white outline shown while the piece is hinted.</summary>
    public List<LineRenderer> HintBorder = [];
    /// <summary>Spacing scratch value of the play area.</summary>
    public int DistanceToCenter;
    /// <summary>Spacing scratch value of the play area.</summary>
    public int DistanceToCoreEdge;
    /// <summary>Columns the piece spans.</summary>
    public int Width;
    /// <summary>Rows the piece spans.</summary>
    public int Height;

    private Color _color = Color.White;
    private Color _baseColor = Color.White;
    private bool _hinted;
    private Vector2Int _pieceSize;
    private Node? _gleam;
    private Dictionary<LevelCell, Node>? _highlightCircles;
    private Dictionary<LevelCell, Node>? _hintedLetterOutlines;
    private Dictionary<LevelCell, Node>? _hintedLetters;
    private Dictionary<LevelCell, bool>? _hintBad;
    private TextMaterial? _letterOutlineMatPickedUp;
    private TextMaterial? _letterOutlineMatDropped;
    private TextMaterial? _letterOutlineMatPlacedOnBoard;
    private TextMaterial? _highlightCircleMatPickedUp;
    private TextMaterial? _highlightCircleMatDropped;
    private bool _dragging;
    private PieceModel? _piece;
    private Vector2Int[] _localCells = [];
    private int _hintBorderCellSize;
    private LineDescriptor _hintBorderStyle;
    private readonly List<Vector2Int> _outlineScratch = [];

    // Made once, so the tweens and delayed calls of a piece do not allocate a delegate each time.
    private Action? _endGleamAction;
    private Action? _introAction;
    private Action? _slideEndAction;
    private bool _slideChecksSolution;

    #endregion

    #region Properties

    /// <summary>Held by a finger; every cell switches to its lifted gap and letter scale.</summary>
    public bool Dragging
    {
        get => _dragging;
        set
        {
            _dragging = value;
            foreach (var cell in Cells)
                cell.Dragging = value;
        }
    }

    /// <summary>Placed by a hint and still correct: the white outline shows.</summary>
    public bool Hinted
    {
        get => _hinted;
        set
        {
            _hinted = value;
            foreach (var line in HintBorder)
                line.Enabled = value;
        }
    }

    /// <summary>The piece lies on the board (the first cell's flag); false without cells.</summary>
    public bool OnBoard => Cells.Count > 0 && Cells[0].OnBoard;

    /// <summary>The current tint of every cell.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var cell in Cells)
                cell.Color = value;
        }
    }

    /// <summary>The colour the play area assigned; setting it also tints the piece and picks the letters' colour for it.</summary>
    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            Color = value;
            var letter = CellLook.LetterColor(value);
            foreach (var cell in Cells)
                cell.Text.Color = letter.WithAlpha(cell.Text.Color.A);
        }
    }

    /// <summary>Number of cells.</summary>
    public int Size => Cells.Count;

    /// <summary>(columns, rows) spanned, the same values as <see cref="Width"/> and <see cref="Height"/>.</summary>
    public Vector2Int PieceSize => _pieceSize;

    /// <summary>The live sweep band, or null.</summary>
    public Node? GleamBand => _gleam;

    /// <summary>The shape and letters as a plain piece, for the board model's footprint matching.</summary>
    public PieceModel Piece => _piece ??= new PieceModel(rawLetterDesignation, LetterPositionList);

    #endregion

    #region Queries

    /// <summary>Whether some definition entry stands at exactly these board coordinates.</summary>
    public bool HasLetterAtPosition(int x, int y)
    {
        foreach (var lp in LetterPositionList)
            if (lp.x == x && lp.y == y)
                return true;
        return false;
    }

    /// <summary>The first cell at this offset from the piece's top-left corner, or null.</summary>
    public BlockCell? GetCellAtLocalPosition(int x, int y)
    {
        foreach (var cell in Cells)
            if (cell.LocalX == x && cell.LocalY == y)
                return cell;
        return null;
    }

    /// <summary>Same cell count and, index by index, the same local offsets (same shape in the same definition order).</summary>
    public bool IsSameBlockType(Block other) => Piece.IsSameBlockType(other.Piece);

    /// <summary>The letters, upper-cased, in cell order.</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder(Cells.Count);
        foreach (var cell in Cells)
            text.Append(cell.Letter.ToUpperInvariant());
        return text.ToString();
    }

    #endregion
}
