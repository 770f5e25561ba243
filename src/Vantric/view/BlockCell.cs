using System.Numerics;
using Vantric.Model;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;

/// <summary>
/// One lettered square of a piece. Its face (the background) plus three leaves that fill the gap
/// toward neighbours of the same piece make a piece read as one solid shape with rounded outer
/// corners, while separate pieces keep a seam. The holders are scaled to the cell size, so faces
/// and leaves are laid out in units of one cell; the letter is set at its pixel size so it stays
/// crisp. Below it, the drop shadow has the same layout in touching squares.
/// </summary>
public sealed class BlockCell : Component
{
    /// <summary>The template this component sits on.</summary>
    public const string TEMPLATE_NAME = "Board/BlockCell";

    /// <summary>Corner radius of a face, as a fraction of the face's side.</summary>
    public const float FACE_CORNER_RADIUS = 0.15f;
    /// <summary>Letter pixel size as a fraction of the cell size (before the state's letter scale).</summary>
    public const float LETTER_SIZE = 0.7f;

    /// <summary>Drawing orders inside the piece's group: shadow under faces, letters over the sweep band and the circle copies.</summary>
    public const int SHADOW_ORDER = 0;
    /// <summary>See <see cref="SHADOW_ORDER"/>.</summary>
    public const int FACE_ORDER = 2;
    /// <summary>See <see cref="SHADOW_ORDER"/>.</summary>
    public const int LETTER_ORDER = 20;

    private static readonly Sprite FACE_SPRITE = Sprite.RoundedSquare(FACE_CORNER_RADIUS);

    /// <summary>The owning piece.</summary>
    public Block Block = null!;
    /// <summary>Cell size in pixels.</summary>
    public int CellSize;
    /// <summary>The letter label.</summary>
    public TextLabel Text = null!;
    /// <summary>The letter as defined (case kept).</summary>
    public string Letter = "";
    /// <summary>Board position of the letter in the solution.</summary>
    public int GlobalX, GlobalY;
    /// <summary>Position inside the piece from 0; y grows downward.</summary>
    public int LocalX, LocalY;
    /// <summary>Hit area of the cell.</summary>
    public HitBox Collider = null!;
    /// <summary>Scaled to the cell size; holds the face and its leaves.</summary>
    public Node BackgroundHolder = null!;
    /// <summary>The face and its leaves toward the right, bottom and bottom-right neighbours.</summary>
    public SpriteRenderer Background = null!, RightLeaf = null!, BottomLeaf = null!, CornerLeaf = null!;
    /// <summary>Scaled to the cell size; holds the shadow sprites (moved under the piece's shadow container while lifted).</summary>
    public Node DropShadowHolder = null!;
    /// <summary>The shadow, laid out like the face.</summary>
    public SpriteRenderer DropShadow = null!, DropShadowRightLeaf = null!, DropShadowBottomLeaf = null!, DropShadowCornerLeaf = null!;

    private bool _dragging;
    private bool _onBoard;
    private Color _color = Color.White;
    private float _letterScale = 1f;
    private float _faceSide = 1f, _leafWidth;
    private bool _maskedFaces;
    // Made once, so a fade-in does not allocate its completion.
    private Action? _unmaskAction;

    private void Unmask() => SetMaskedFaces(false);

    /// <summary>Lifted by a finger: the pickup gap and letter scale win over the board state.</summary>
    public bool Dragging
    {
        get => _dragging;
        set
        {
            _dragging = value;
            Layout();
        }
    }

    /// <summary>Resting on the board (else off it).</summary>
    public bool OnBoard
    {
        get => _onBoard;
        set
        {
            _onBoard = value;
            Layout();
        }
    }

    /// <summary>The letter scale of the current state (the label's pixel size is this × <see cref="LETTER_SIZE"/> × the cell size).</summary>
    public float LetterScale => _letterScale;

    /// <summary>Face colour; the shadow takes a blend of it at the configured shadow alpha.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Background.Color = value;
            RightLeaf.Color = value;
            BottomLeaf.Color = value;
            CornerLeaf.Color = value;
            var config = CellLook.Config;
            var shadow = CellLook.Blend(value, config.DropShadowColorBlendColor.ToColor(), config.DropShadowColorBlendAmount)
                .WithAlpha(config.DropShadowAlpha);
            DropShadow.Color = shadow;
            DropShadowRightLeaf.Color = shadow;
            DropShadowBottomLeaf.Color = shadow;
            DropShadowCornerLeaf.Color = shadow;
        }
    }

    /// <summary>The play-area column under this cell.</summary>
    public int WorldX => Block.LevelCell!.X + LocalX;
    /// <summary>The play-area row under this cell.</summary>
    public int WorldY => Block.LevelCell!.Y + LocalY;

    /// <summary>Stores owner, size, letter and coordinates, sizes the touch box and holders, and lays the cell out.</summary>
    public void Init(Block block, int cellSize, LetterPosition letter, int localX, int localY)
    {
        Block = block;
        CellSize = cellSize;
        Letter = letter.letter;
        GlobalX = letter.x;
        GlobalY = letter.y;
        LocalX = localX;
        LocalY = localY;
        // The touch box is a unit square in the template, so it is the cell's size.
        Collider.Node.LocalScale = new Vector3(cellSize, cellSize, 1f);
        BackgroundHolder.LocalScale = new Vector3(cellSize, cellSize, 1f);
        DropShadowHolder.LocalScale = new Vector3(cellSize, cellSize, 1f);
        Text.Text = Letters.Upper(Letter);
        Layout();
    }

    /// <summary>
    /// Puts a cell whose piece is going back into the state its template builds, so that it can
    /// serve in another piece (through the engine's <see cref="VisualPool"/>): no tweens, a white opaque face without masks,
    /// the shadow holder back in its place and hidden, the touch box on, off the board and not
    /// lifted, the transform of a new copy.
    /// </summary>
    public void ResetForReuse()
    {
        CancelAnimations();
        var tweens = Engine.Tweens;
        tweens.Kill(Node);
        KillFaceTweens(DropShadow, DropShadowRightLeaf, DropShadowBottomLeaf, DropShadowCornerLeaf);
        tweens.Kill(BackgroundHolder);
        tweens.Kill(DropShadowHolder);
        tweens.Kill(Text.Node);
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = 0f;
        Node.LocalScale = Vector3.One;
        Node.SetActive(true);
        // A lift moves the shadow holder under the piece's shadow container; a new cell has it as
        // its third child, inactive, at the cell's origin.
        if (DropShadowHolder.Parent != Node)
            DropShadowHolder.SetParent(Node, worldPositionStays: false);
        DropShadowHolder.SetSiblingIndex(2);
        DropShadowHolder.LocalPosition = Vector3.Zero;
        DropShadowHolder.LocalRotation = 0f;
        DropShadowHolder.SetActive(false);
        Collider.Enabled = true;
        SetMask(false);
        _dragging = false;
        _onBoard = false;
        SetOpacity(1f);
        Color = Color.White;
        Text.Color = Color.White;
        Text.Text = "";
        Block = null!;
        Layout();
    }

    /// <summary>Applies the gap and letter scale of the current state (lifted, on the board, off it).</summary>
    public void Layout()
    {
        var config = CellLook.Config;
        float gap, letterScale;
        if (_dragging)
            (gap, letterScale) = (config.PickupGap, config.PickupLetterScale);
        else if (_onBoard)
            (gap, letterScale) = (config.OnBoardGap, config.OnBoardLetterScale);
        else
            (gap, letterScale) = (config.OffBoardGap, config.OffBoardLetterScale);
        float a = 1f - 2f * gap, e = 2f * gap;
        ScaleFace(Background, RightLeaf, BottomLeaf, CornerLeaf, a, e);
        ScaleFace(DropShadow, DropShadowRightLeaf, DropShadowBottomLeaf, DropShadowCornerLeaf, a, e);
        _faceSide = a;
        _leafWidth = e;
        ApplyFaceShapes();
        _letterScale = letterScale;
        if (CellSize > 0)
            Text.FontSize = MathF.Round(letterScale * CellSize * LETTER_SIZE);
    }

    private static void ScaleFace(SpriteRenderer face, SpriteRenderer right, SpriteRenderer bottom, SpriteRenderer corner, float a, float e)
    {
        face.Node.LocalScale = new Vector3(a, a, 1f);
        right.Node.LocalScale = new Vector3(e, a, 1f);
        bottom.Node.LocalScale = new Vector3(a, e, 1f);
        corner.Node.LocalScale = new Vector3(e, e, 1f);
    }

    // Two ways to draw one rounded piece from square cells, each best in its own light:
    // - Opaque (at rest): the face is a smooth rounded square and the right and bottom leaves reach
    //   one corner radius into the faces on both sides, filling the corners where cells meet. The
    //   overlaps are the same colour and do not show.
    // - Translucent (fading): overlaps would show as bright stripes, so the sprites become plain
    //   squares that only touch, drawn inside always-on masks of the opaque shapes. Masks only mark
    //   the stencil, so their overlaps never show; the price is a hard-edged corner while it fades.
    // The switchable masks of SetMask always have the opaque shapes (the sweep band's outline).
    private void ApplyFaceShapes()
    {
        float a = _faceSide, e = _leafWidth;
        bool round = e > 0f;
        var faceShape = round ? FACE_SPRITE : Sprite.Square;
        float reach = round ? 1f + 2f * FACE_CORNER_RADIUS * a / e : 1f;
        var rightReach = new Vector2(reach, 1f);
        var bottomReach = new Vector2(1f, reach);
        Shape(Background, faceShape, Vector2.One, _maskedFaces);
        Shape(RightLeaf, Sprite.Square, rightReach, _maskedFaces);
        Shape(BottomLeaf, Sprite.Square, bottomReach, _maskedFaces);
        Shape(CornerLeaf, Sprite.Square, Vector2.One, _maskedFaces);
        // The shadow is always translucent, so it is always drawn the masked way. Its masks exist
        // only while the piece is lifted (the shadow's holder is active only then), and lie offset
        // down and right of the face, where they cannot open the face's own rounded corners.
        ShapeMask(ClipMask(DropShadow), faceShape, Vector2.One);
        ShapeMask(ClipMask(DropShadowRightLeaf), Sprite.Square, rightReach);
        ShapeMask(ClipMask(DropShadowBottomLeaf), Sprite.Square, bottomReach);
        ShapeMask(ClipMask(DropShadowCornerLeaf), Sprite.Square, Vector2.One);
    }

    private static void Shape(SpriteRenderer sprite, Sprite shape, Vector2 size, bool masked)
    {
        ShapeMask(sprite.GetComponent<SpriteMask>()!, shape, size);
        var clip = ClipMask(sprite);
        ShapeMask(clip, shape, size);
        clip.Enabled = masked;
        sprite.Sprite = masked ? Sprite.Square : shape;
        sprite.Size = masked ? Vector2.One : size;
        sprite.MaskInteraction = masked ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None;
    }

    private static void ShapeMask(SpriteMask mask, Sprite shape, Vector2 size)
    {
        mask.Sprite = shape;
        mask.Size = size;
    }

    private void SetMaskedFaces(bool masked)
    {
        if (_maskedFaces == masked)
            return;
        _maskedFaces = masked;
        ApplyFaceShapes();
    }

    /// <summary>The face is drawn as touching squares inside shape masks (while it is translucent).</summary>
    public bool MaskedFaces => _maskedFaces;

    // The always-on mask that shapes a face sprite while it is translucent (the one on the sprite itself is switched by SetMask).
    private static SpriteMask ClipMask(SpriteRenderer sprite) => sprite.Node.GetChild(0).GetComponent<SpriteMask>()!;

    /// <summary>The mask under a face sprite that gives a translucent piece its rounded outline.</summary>
    public static SpriteMask GetShapeMask(SpriteRenderer faceSprite) => ClipMask(faceSprite);

    /// <summary>Shows the leaves (face and shadow) that touch neighbours of the same piece.</summary>
    public void InitLeaves()
    {
        bool right = Block.GetCellAtLocalPosition(LocalX + 1, LocalY) != null;
        bool bottom = Block.GetCellAtLocalPosition(LocalX, LocalY + 1) != null;
        bool corner = right && bottom && Block.GetCellAtLocalPosition(LocalX + 1, LocalY + 1) != null;
        RightLeaf.Node.SetActive(right);
        BottomLeaf.Node.SetActive(bottom);
        CornerLeaf.Node.SetActive(corner);
        DropShadowRightLeaf.Node.SetActive(right);
        DropShadowBottomLeaf.Node.SetActive(bottom);
        DropShadowCornerLeaf.Node.SetActive(corner);
    }

    /// <summary>Turns the sprite masks of the face and leaves on or off (they limit the sweep band to the piece).</summary>
    public void SetMask(bool enabled)
    {
        SetMask(Background, enabled);
        SetMask(RightLeaf, enabled);
        SetMask(BottomLeaf, enabled);
        SetMask(CornerLeaf, enabled);
    }

    private static void SetMask(SpriteRenderer sprite, bool enabled)
    {
        if (sprite.GetComponent<SpriteMask>() is { } mask)
            mask.Enabled = enabled;
    }

    /// <summary>Face, leaves and letter fully opaque at once (the shadow is left alone).</summary>
    public void Show() => SetOpacity(1f);

    /// <summary>Face, leaves and letter fully transparent at once (the shadow is left alone).</summary>
    public void Hide() => SetOpacity(0f);

    /// <summary>
    /// Face, leaves and letter at one opacity at once (the shadow is left alone); below 1 the face
    /// is drawn the overlap-free way, so a translucent piece shows no bright seams.
    /// </summary>
    public void SetOpacity(float alpha)
    {
        SetMaskedFaces(alpha < 1f);
        Background.Alpha = alpha;
        RightLeaf.Alpha = alpha;
        BottomLeaf.Alpha = alpha;
        CornerLeaf.Alpha = alpha;
        Text.Alpha = alpha;
    }

    /// <summary>Fades face, leaves and letter in, linearly over <paramref name="duration"/> after <paramref name="delay"/>; both zero shows at once.</summary>
    public void FadeIn(float delay, float duration) => Fade(1f, delay, duration);

    /// <summary>Fades face, leaves and letter out, like <see cref="FadeIn"/>; both zero hides at once.</summary>
    public void FadeOut(float delay, float duration) => Fade(0f, delay, duration);

    private void Fade(float to, float delay, float duration)
    {
        CancelAnimations();
        if (delay > 0f || duration > 0f)
        {
            SetMaskedFaces(true);
            var face = FadeOne(Background, to, delay, duration);
            if (to >= 1f)
                face.OnComplete(_unmaskAction ??= Unmask);
            FadeOne(RightLeaf, to, delay, duration);
            FadeOne(BottomLeaf, to, delay, duration);
            FadeOne(CornerLeaf, to, delay, duration);
            FadeOne(Text, to, delay, duration);
        }
        else
        {
            SetOpacity(to);
        }
    }

    private static Tween FadeOne(Renderer renderer, float to, float delay, float duration) =>
        renderer.TweenAlpha(to, duration).SetDelay(delay).SetEase(Ease.Linear);

    /// <summary>Cancels the tweens on the face, the leaves and the letter.</summary>
    public void CancelAnimations()
    {
        KillFaceTweens(Background, RightLeaf, BottomLeaf, CornerLeaf);
        Engine.Tweens.Kill(Text);
    }

    // The face and its three leaves fade together in both kinds of cell.
    internal static void KillFaceTweens(SpriteRenderer face, SpriteRenderer right, SpriteRenderer bottom, SpriteRenderer corner)
    {
        var tweens = face.Engine.Tweens;
        tweens.Kill(face);
        tweens.Kill(right);
        tweens.Kill(bottom);
        tweens.Kill(corner);
    }

    #region Template

    /// <summary>
    /// Registers "Board/BlockCell" (once per registry): the cell root with this component, a touch
    /// box, the face holder (rounded face, leaves on the right edge, the bottom edge and the
    /// bottom-right corner, each with a sprite mask that starts off), the shadow holder (inactive
    /// until a pickup) and the white "Display" letter.
    /// </summary>
    public static void RegisterTemplate(TemplateRegistry templates) => CellTemplates.RegisterOnce(templates, TEMPLATE_NAME, Build);

    private static Node Build(Node? parent)
    {
        var root = new Node("BlockCell", parent);
        var cell = root.AddComponent<BlockCell>();

        var collider = new Node("Collider", root);
        cell.Collider = collider.AddComponent<HitBox>();

        cell.BackgroundHolder = new Node("BackgroundHolder", root);
        (cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf) =
            BuildFace(cell.BackgroundHolder, "", FACE_ORDER, FaceMasks.SwitchedAndShape);

        cell.DropShadowHolder = new Node("DropShadowHolder", root);
        (cell.DropShadow, cell.DropShadowRightLeaf, cell.DropShadowBottomLeaf, cell.DropShadowCornerLeaf) =
            BuildFace(cell.DropShadowHolder, "DropShadow", SHADOW_ORDER, FaceMasks.Shape);
        cell.DropShadowHolder.SetActive(false);

        var text = new Node("Text", root);
        cell.Text = text.AddComponent<TextLabel>();
        cell.Text.FontName = FontLibrary.DISPLAY;
        cell.Text.FontSize = 36f;
        cell.Text.Alignment = TextHorizontalAlignment.Center;
        cell.Text.VerticalAlignment = TextVerticalAlignment.Middle;
        cell.Text.EnableWordWrapping = false;
        cell.Text.RichText = false;
        cell.Text.Color = Color.White;
        cell.Text.SortingOrder = LETTER_ORDER;

        cell.Color = Color.White;
        cell.Layout();
        return root;
    }

    /// <summary>Which masks the sprites of a face carry.</summary>
    internal enum FaceMasks
    {
        /// <summary>None (board slots).</summary>
        None,
        /// <summary>An always-on shape mask that the sprite is drawn inside (the shadow).</summary>
        Shape,
        /// <summary>The switchable mask of SetMask and a shape mask used while translucent (the face).</summary>
        SwitchedAndShape,
    }

    // The face (or shadow) sprites of one holder, at the positions the leaves fill: centred on the
    // right edge, the bottom edge and the bottom-right corner of the cell. With masks, each sprite
    // carries the switchable mask and a child "Shape" with the mask it is drawn inside while translucent.
    internal static (SpriteRenderer Face, SpriteRenderer Right, SpriteRenderer Bottom, SpriteRenderer Corner) BuildFace(
        Node holder, string prefix, int order, FaceMasks masks)
    {
        var face = MakeSprite(holder, prefix.Length == 0 ? "Background" : prefix, Vector3.Zero, order, masks);
        var right = MakeSprite(holder, prefix + "RightLeaf", new Vector3(0.5f, 0f, 0f), order, masks);
        var bottom = MakeSprite(holder, prefix + "BottomLeaf", new Vector3(0f, -0.5f, 0f), order, masks);
        var corner = MakeSprite(holder, prefix + "CornerLeaf", new Vector3(0.5f, -0.5f, 0f), order, masks);
        return (face, right, bottom, corner);

        static SpriteRenderer MakeSprite(Node holder, string name, Vector3 position, int order, FaceMasks masks)
        {
            var node = new Node(name, holder) { LocalPosition = position };
            var sprite = node.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Square;
            sprite.SortingOrder = order;
            if (masks == FaceMasks.SwitchedAndShape)
            {
                node.AddComponent<SpriteMask>().Enabled = false;
                new Node("Shape", node).AddComponent<SpriteMask>().Enabled = false;
            }
            else if (masks == FaceMasks.Shape)
            {
                new Node("Shape", node).AddComponent<SpriteMask>();
                sprite.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            }
            return sprite;
        }
    }

    #endregion
}
