using System.Numerics;
using Vantric.Model;
using Vantric.Play;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;

/// <summary>
/// One slot of the target board: a translucent face tinted from the colour of the piece that
/// belongs there (its leaves join it to the other slots of the same footprint), the pre-revealed
/// letter with its coloured outline, the two highlight circles and, on a contradicted hinted letter,
/// a dark slash. The cell object is scaled to the cell size, so its sprites are laid out in cell
/// units; its labels are counter-scaled and set at their pixel size so they stay crisp.
/// </summary>
public sealed class BoardCell : Component
{
    /// <summary>The template this component sits on.</summary>
    public const string TEMPLATE_NAME = "Board/BoardCell";

    /// <summary>Colour of the slash over a contradicted hinted letter.</summary>
    public static readonly Color BAD_HINT_COLOR = new(0f, 0f, 0f, 0.9f);
    /// <summary>Slash width as a fraction of a cell.</summary>
    public const float BAD_HINT_WIDTH = 0.075f;
    /// <summary>Slash inset from the cell's corners as a fraction of a cell.</summary>
    public const float BAD_HINT_INSET = 0.1f;
    /// <summary>Drawing order of the slash.</summary>
    public const int BAD_HINT_ORDER = 40;

    /// <summary>Drawing orders on the board: faces under the footprint outlines (order 0, drawn after the cells), marks above them.</summary>
    public const int FACE_ORDER = -1;
    /// <summary>See <see cref="FACE_ORDER"/>.</summary>
    public const int CIRCLE_ORDER = 2;
    /// <summary>See <see cref="FACE_ORDER"/>.</summary>
    public const int HINTED_LETTER_ORDER = 4;

    /// <summary>Opacity of the inner highlight circle once faded in.</summary>
    public const float INNER_CIRCLE_ALPHA = 0.35f;
    /// <summary>Outline width (0–1) of the board's own hinted-letter outline.</summary>
    public const float HINTED_OUTLINE_WIDTH = 0.7f;
    /// <summary>Pixel size of the outer circle glyph as a fraction of the cell size.</summary>
    public const float OUTER_CIRCLE_SIZE = 1.02f;
    /// <summary>Pixel size of the inner circle glyph as a fraction of the cell size.</summary>
    public const float INNER_CIRCLE_SIZE = 0.86f;

    /// <summary>Glyph of the outer circle (a ring) and of the inner circle (a disc).</summary>
    public const string OUTER_CIRCLE_GLYPH = "\u25CB", INNER_CIRCLE_GLYPH = "\u25CF";

    /// <summary>Layer for marks over the cell (the slash); moved under the board at <see cref="Setup"/>.</summary>
    public Node TopLayer = null!;
    /// <summary>The board definition marks this cell for highlight circles.</summary>
    public bool IsHighlighted;
    /// <summary>The two highlight circles, drawn as glyphs.</summary>
    public TextLabel HighlightCircleOuter = null!, HighlightCircleInner = null!;
    /// <summary>The pre-revealed letter and its outline.</summary>
    public TextLabel HintedLetter = null!, HintedLetterOutline = null!;
    /// <summary>The slot face and its leaves toward the right, bottom and bottom-right slots of the same footprint.</summary>
    public SpriteRenderer Background = null!, RightLeaf = null!, BottomLeaf = null!, CornerLeaf = null!;
    /// <summary>The coloured outline of this cell's footprint, shared by all its cells.</summary>
    public List<LineRenderer>? BorderLines;
    /// <summary>The bright snap-preview outline of the same footprint, shared.</summary>
    public List<LineRenderer>? PreviewBorderLines;
    /// <summary>The slash, made on first need.</summary>
    public LineRenderer? BadHintedCellLine;
    /// <summary>Board coordinates.</summary>
    public int X, Y;
    /// <summary>The solution letter as written.</summary>
    public string Letter = "";
    /// <summary>Key of the footprint this cell belongs to.</summary>
    public string BlockIndex = "";
    /// <summary>The letter is pre-revealed.</summary>
    public bool IsHinted;
    /// <summary>The owning board.</summary>
    public Board Board = null!;

    private Color _color = Color.White;
    private Color _baseColor = Color.White;
    private int _cellSize = 1;

    /// <summary>The model cell this look shows, when the board keeps its model beside the scene.</summary>
    public BoardCellModel? Model { get; set; }

    /// <summary>The colour of the piece that belongs here; setting it also sets <see cref="Color"/>.</summary>
    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            Color = value;
        }
    }

    /// <summary>Colours the face, the hinted letter and its outline, the circles and the footprint's outlines.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            var face = ComputeBackgroundColor();
            Background.Color = face;
            RightLeaf.Color = face;
            BottomLeaf.Color = face;
            CornerLeaf.Color = face;
            HintedLetterOutline.OutlineColor = CellLook.To8Bit(GetHintedLetterOutlineColor());
            HintedLetter.Color = Color.Black;
            float brightness = CellLook.Config.PreviewBorderBrightness;
            HighlightCircleOuter.Color = CellLook.Blend(value, Color.White, brightness);
            HighlightCircleInner.Color = CellLook.Blend(value, Color.Black, 0.5f);
            if (BorderLines != null)
                foreach (var line in BorderLines)
                    line.Color = value;
            if (PreviewBorderLines != null)
            {
                var preview = CellLook.Blend(value, Color.White, brightness);
                foreach (var line in PreviewBorderLines)
                    line.Color = preview;
            }
        }
    }

    /// <summary>Stores the model fields, writes the letter into both letter labels and shows the circles and hinted letter as marked.</summary>
    public void Init(Board board, int x, int y, string letter, string blockIndex, bool hinted, bool highlight)
    {
        Board = board;
        X = x;
        Y = y;
        Letter = letter;
        BlockIndex = blockIndex;
        string shown = Letters.Upper(letter);
        HintedLetter.Text = shown;
        HintedLetterOutline.Text = shown;
        IsHighlighted = highlight;
        HighlightCircleOuter.Node.SetActive(highlight);
        HighlightCircleInner.Node.SetActive(highlight);
        SetHinted(hinted);
    }

    /// <summary>
    /// Places the cell under the board (the board centred on its object, rows growing downward),
    /// scales it to the cell size, lays out the slot face smaller than a piece face by the border
    /// thickness and joins it to the neighbours of the same footprint.
    /// </summary>
    public void Setup(PlayArea playArea, bool hasRight, bool hasBottom, bool hasBottomRight) =>
        Setup(playArea.CellSize, hasRight, hasBottom, hasBottomRight);

    /// <summary>The same as <see cref="Setup(PlayArea, bool, bool, bool)"/> for a given cell size in pixels.</summary>
    public void Setup(int cs, bool hasRight, bool hasBottom, bool hasBottomRight)
    {
        _cellSize = cs;
        var board = Board.Node;
        Node.SetParent(board, worldPositionStays: false);
        Node.LocalPosition = new Vector3(X - Board.Width / 2f + 0.5f, Board.Height / 2f - Y - 0.5f, 0f) * cs;
        Node.LocalScale = new Vector3(cs, cs, 1f);
        TopLayer.SetParent(board, worldPositionStays: true);

        var config = CellLook.Config;
        float a = 1f - 2f * (config.OnBoardGap + config.SlotBorderThickness);
        float o = 1f - a;
        Background.Node.LocalScale = new Vector3(a, a, 1f);
        RightLeaf.Node.LocalScale = new Vector3(o, a, 1f);
        BottomLeaf.Node.LocalScale = new Vector3(a, o, 1f);
        CornerLeaf.Node.LocalScale = new Vector3(o, o, 1f);
        RightLeaf.Node.SetActive(hasRight);
        BottomLeaf.Node.SetActive(hasBottom);
        CornerLeaf.Node.SetActive(hasRight && hasBottom && hasBottomRight);

        // Labels live in pixels: undo the cell's scale and size the glyphs for this cell size.
        float letterSize = MathF.Round(cs * BlockCell.LETTER_SIZE * config.OnBoardLetterScale);
        SizeLabel(HintedLetter, cs, letterSize);
        SizeLabel(HintedLetterOutline, cs, letterSize);
        SizeLabel(HighlightCircleOuter, cs, MathF.Round(cs * OUTER_CIRCLE_SIZE));
        SizeLabel(HighlightCircleInner, cs, MathF.Round(cs * INNER_CIRCLE_SIZE));
    }

    private static void SizeLabel(TextLabel label, int cellSize, float pixelSize)
    {
        label.Node.LocalScale = new Vector3(1f / cellSize, 1f / cellSize, 1f);
        label.FontSize = pixelSize;
    }

    /// <summary>The slot face colour: the cell colour made opaque, blended toward the theme's slot colour, at the theme's slot alpha.</summary>
    public Color ComputeBackgroundColor()
    {
        var theme = CellLook.Theme;
        return CellLook.Blend(_color.WithAlpha(1f), theme.SlotBackgroundColorBlendColor.ToColor(), theme.SlotBackgroundColorBlendAmount)
            .WithAlpha(theme.SlotBackgroundAlpha);
    }

    /// <summary>The base colour brightened by the preview brightness: the hinted letter's outline.</summary>
    public Color GetHintedLetterOutlineColor() =>
        CellLook.Blend(_baseColor, Color.White, CellLook.Config.PreviewBorderBrightness);

    /// <summary>Marks the letter as pre-revealed and shows or hides the hinted letter and its outline.</summary>
    public void SetHinted(bool hinted)
    {
        IsHinted = hinted;
        HintedLetter.Node.SetActive(hinted);
        HintedLetterOutline.Node.SetActive(hinted);
    }

    /// <summary>
    /// Shows the slash (and drops the letter's outline) while the piece on a hinted cell contradicts
    /// its letter; nothing on a cell that is not hinted. The slash is made on first need.
    /// </summary>
    public void SetHintBad(bool bad)
    {
        if (!IsHinted)
            return;
        if (BadHintedCellLine == null)
        {
            var style = new LineDescriptor(BAD_HINT_WIDTH * _cellSize, BAD_HINT_COLOR, BAD_HINT_ORDER)
                .SetCellInset(BAD_HINT_INSET)
                .SetLineOffsetType(LineDescriptor.LINE_ON_VERTEX);
            var unit = new GridDescriptor(1, Vector2.Zero, false);
            var origin = new Vector2Int(0, 0);
            BadHintedCellLine = GridDrawing.DrawLineBetweenVertexes(TopLayer, style, unit,
                new GridDrawingVertex(origin, isBottom: true, isRight: false),
                new GridDrawingVertex(origin, isBottom: false, isRight: true));
        }
        BadHintedCellLine.Enabled = bad;
        HintedLetterOutline.Enabled = !bad;
    }

    /// <summary>Shows the footprint's snap-preview outline (a piece hovers over it).</summary>
    public void HighlightBorder() => SetPreviewActive(true);

    /// <summary>Hides the footprint's snap-preview outline.</summary>
    public void DimBorder() => SetPreviewActive(false);

    private void SetPreviewActive(bool active)
    {
        if (PreviewBorderLines == null)
            return;
        foreach (var line in PreviewBorderLines)
            line.Node.SetActive(active);
    }

    /// <summary>The board coordinates.</summary>
    public Vector2Int GetLocation() => new(X, Y);

    /// <summary>
    /// Makes the slot invisible at once (the level hides each footprint at load for the intro): the
    /// colour turns transparent, and so do the face, the labels and the footprint's outline.
    /// </summary>
    public void Hide()
    {
        _color = _color.WithAlpha(0f);
        Background.Alpha = 0f;
        RightLeaf.Alpha = 0f;
        BottomLeaf.Alpha = 0f;
        CornerLeaf.Alpha = 0f;
        HintedLetter.Alpha = 0f;
        HighlightCircleOuter.Alpha = 0f;
        HighlightCircleInner.Alpha = 0f;
        HintedLetterOutline.Color = CellLook.Blend(HintedLetterOutline.Color, Color.White, 0.2f).WithAlpha(0f);
        if (BorderLines != null)
            foreach (var line in BorderLines)
                line.Color = _color;
    }

    /// <summary>Fades the slot in over <paramref name="duration"/> (ease-in-quad): the face to the theme's slot alpha, the marks to their own.</summary>
    public void FadeIn(float duration)
    {
        CancelAnimations();
        float slotAlpha = CellLook.Theme.SlotBackgroundAlpha;
        FadeOne(Background, slotAlpha, duration);
        FadeOne(RightLeaf, slotAlpha, duration);
        FadeOne(BottomLeaf, slotAlpha, duration);
        FadeOne(CornerLeaf, slotAlpha, duration);
        FadeOne(HintedLetter, 1f, duration);
        FadeOne(HintedLetterOutline, 1f, duration);
        FadeOne(HighlightCircleOuter, 1f, duration);
        FadeOne(HighlightCircleInner, INNER_CIRCLE_ALPHA, duration);
    }

    private static void FadeOne(Renderer renderer, float to, float duration) =>
        renderer.TweenAlpha(to, duration).SetEase(Ease.InQuad);

    /// <summary>
    /// Puts a cell whose board is going back into the state its template builds, so that another
    /// board can use it (through the engine's <see cref="VisualPool"/>): no tweens, the top layer
    /// back under the cell without a slash, no footprint outlines, every face and label shown and
    /// enabled, white, the transform of a new copy.
    /// </summary>
    public void ResetForReuse()
    {
        CancelAnimations();
        var tweens = Engine.Tweens;
        tweens.Kill(Node);
        tweens.Kill(TopLayer);
        if (BadHintedCellLine != null)
        {
            if (!BadHintedCellLine.Node.IsDestroyed)
                BadHintedCellLine.Node.DestroyImmediate();
            BadHintedCellLine = null;
        }
        // The set-up moves the top layer under the board; a new cell has it as its last child.
        if (TopLayer.Parent != Node)
            TopLayer.SetParent(Node, worldPositionStays: false);
        TopLayer.SetAsLastSibling();
        TopLayer.LocalPosition = Vector3.Zero;
        TopLayer.LocalRotation = 0f;
        TopLayer.LocalScale = Vector3.One;
        TopLayer.SetActive(true);
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = 0f;
        Node.LocalScale = Vector3.One;
        Node.SetActive(true);
        foreach (var face in (ReadOnlySpan<SpriteRenderer>)[Background, RightLeaf, BottomLeaf, CornerLeaf])
        {
            tweens.Kill(face.Node);
            face.Node.SetActive(true);
            face.Enabled = true;
        }
        foreach (var label in (ReadOnlySpan<TextLabel>)[HighlightCircleOuter, HighlightCircleInner, HintedLetterOutline, HintedLetter])
        {
            tweens.Kill(label.Node);
            label.Node.SetActive(true);
            label.Enabled = true;
            label.Color = Color.White;
        }
        HintedLetterOutline.FaceColor = Color.Clear;
        HintedLetterOutline.OutlineWidth = HINTED_OUTLINE_WIDTH;
        HintedLetter.Text = "";
        HintedLetterOutline.Text = "";
        BorderLines = null;
        PreviewBorderLines = null;
        Model = null;
        Board = null!;
        IsHighlighted = false;
        IsHinted = false;
        _cellSize = 1;
        _baseColor = Color.White;
        Color = Color.White;
    }

    /// <summary>Cancels the tweens on the face, its leaves, both letter labels and both circles.</summary>
    public void CancelAnimations()
    {
        BlockCell.KillFaceTweens(Background, RightLeaf, BottomLeaf, CornerLeaf);
        var tweens = Engine.Tweens;
        tweens.Kill(HintedLetter);
        tweens.Kill(HintedLetterOutline);
        tweens.Kill(HighlightCircleOuter);
        tweens.Kill(HighlightCircleInner);
    }

    #region Template

    /// <summary>
    /// Registers "Board/BoardCell" (once per registry): the cell root with this component, the slot
    /// face with its three leaves, the two circle glyphs, the hinted letter over its outline and the
    /// top layer for the slash.
    /// </summary>
    public static void RegisterTemplate(TemplateRegistry templates) => CellTemplates.RegisterOnce(templates, TEMPLATE_NAME, Build);

    private static Node Build(Node? parent)
    {
        var root = new Node("BoardCell", parent);
        var cell = root.AddComponent<BoardCell>();
        // Translucent slots only touch: an overlap would show as a brighter stripe.
        (cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf) =
            BlockCell.BuildFace(root, "", FACE_ORDER, BlockCell.FaceMasks.None);

        cell.HighlightCircleOuter = Label(root, "HighlightCircleOuter", OUTER_CIRCLE_GLYPH, CIRCLE_ORDER);
        cell.HighlightCircleInner = Label(root, "HighlightCircleInner", INNER_CIRCLE_GLYPH, CIRCLE_ORDER);
        cell.HintedLetterOutline = Label(root, "HintedLetterOutline", "", HINTED_LETTER_ORDER);
        // Only the outline of this label shows; the hinted letter above it gives the face.
        cell.HintedLetterOutline.FaceColor = Color.Clear;
        cell.HintedLetterOutline.OutlineWidth = HINTED_OUTLINE_WIDTH;
        cell.HintedLetter = Label(root, "HintedLetter", "", HINTED_LETTER_ORDER + 1);

        cell.TopLayer = new Node("TopLayer", root);
        cell.Color = Color.White;
        return root;

        static TextLabel Label(Node parent, string name, string text, int order)
        {
            var label = new Node(name, parent).AddComponent<TextLabel>();
            label.FontName = FontLibrary.DISPLAY;
            label.Text = text;
            label.Alignment = TextHorizontalAlignment.Center;
            label.VerticalAlignment = TextVerticalAlignment.Middle;
            label.EnableWordWrapping = false;
            label.RichText = false;
            label.SortingOrder = order;
            return label;
        }
    }

    #endregion
}
