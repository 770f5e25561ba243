using System.Numerics;
using Vantric.Engine.Rendering;

namespace Vantric.Engine.Text;

/// <summary>
/// A text label in the world or in a canvas: rich text (see the tags in <see cref="TextLayouter"/>),
/// a named font at a pixel size, a vertex colour (<see cref="Renderer.Color"/>) and a material with
/// face colour, outline and stencil mode. Layout runs headlessly from the font files and is redone
/// only when something that affects it changes; colour changes only re-colour.
/// <para>The text sits in a rectangle of <see cref="Size"/> around <see cref="Pivot"/> in local
/// space; with word wrapping on, lines break at the rectangle's width. A zero-size rectangle lays
/// out around the node's origin.</para>
/// <para>Letter animations: call <see cref="ForceMeshUpdate"/>, rewrite
/// <see cref="TextInfo.Vertices"/> / <see cref="TextInfo.Colors"/>, then <see cref="UpdateVertexData"/>.
/// The window draws the vertices as they are until the next layout.</para>
/// </summary>
public sealed class TextLabel : Renderer, ICopyableComponent
{
    /// <summary>Outline thickness, as a fraction of the font size, at an outline width of 1.</summary>
    public const float OUTLINE_EM_AT_FULL_WIDTH = 0.08f;

    private static readonly TextMaterial _defaultMaterial = new();

    private TextInfo _info = new();
    private TextInfo? _scratch;
    private string _text = "";
    private string _fontName = FontLibrary.BODY;
    private FontFamily? _font;
    private bool _fontResolved;
    private float _fontSize = 36f;
    private TextHorizontalAlignment _alignment = TextHorizontalAlignment.Center;
    private TextVerticalAlignment _verticalAlignment = TextVerticalAlignment.Middle;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private bool _wordWrap = true;
    private float _characterSpacing;
    private float _lineSpacing;
    private bool _richText = true;
    private bool _autoSize;
    private float _fontSizeMin = 10f, _fontSizeMax = 72f;
    private float _appliedFontSize;
    private bool _layoutDirty = true;
    private bool _colorDirty;
    private TextMaterial _sharedMaterial = _defaultMaterial;
    private bool _ownsMaterial;

    /// <summary>
    /// Adds a label with the same text, font, layout settings and colour to another node. It shares
    /// this label's material (as a copy in the scene would); give it its own with <see cref="FontMaterial"/>.
    /// </summary>
    public TextLabel CopyTo(Node target)
    {
        var copy = (TextLabel)MemberwiseClone();
        copy._info = new TextInfo();
        copy._scratch = null;
        copy._ownsMaterial = false;
        copy._layoutDirty = true;
        copy._fontResolved = false;
        return ComponentCopy.Attach(copy, target);
    }

    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    #region Text and layout settings

    /// <summary>The text with its rich-text tags.</summary>
    public string Text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; _layoutDirty = true; }
    }

    /// <summary>Font name in <see cref="Engine.Fonts"/> (<see cref="FontLibrary.BODY"/> by default).</summary>
    public string FontName
    {
        get => _fontName;
        set { if (value == _fontName) return; _fontName = value; _fontResolved = false; _layoutDirty = true; }
    }

    /// <summary>The font in use, or null when it cannot be read (the label then lays out nothing).</summary>
    public FontFamily? Font
    {
        get
        {
            if (!_fontResolved) { _font = Engine.Fonts.Get(_fontName); _fontResolved = true; }
            return _font;
        }
    }

    /// <summary>Font size in pixels (stb_truetype's pixel height: ascender to descender).</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (value == _fontSize) return; _fontSize = MathF.Max(1f, value); _layoutDirty = true; }
    }

    /// <summary>The size used by the last layout (differs from <see cref="FontSize"/> with auto-size).</summary>
    public float AppliedFontSize { get { EnsureLayout(); return _appliedFontSize; } }

    /// <summary>Horizontal alignment of lines that no &lt;align&gt; tag changes.</summary>
    public TextHorizontalAlignment Alignment
    {
        get => _alignment;
        set { if (value == _alignment) return; _alignment = value; _layoutDirty = true; }
    }

    /// <summary>Where the lines sit vertically in the rectangle.</summary>
    public TextVerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set { if (value == _verticalAlignment) return; _verticalAlignment = value; _layoutDirty = true; }
    }

    /// <summary>The label's rectangle in local units; set by interface layout or by the template.</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (value == _size) return; _size = value; _layoutDirty = true; }
    }

    /// <summary>The point of the rectangle at the node's origin, as fractions.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (value == _pivot) return; _pivot = value; _layoutDirty = true; }
    }

    /// <summary>Break lines at spaces to fit the rectangle's width (when it has one).</summary>
    public bool EnableWordWrapping
    {
        get => _wordWrap;
        set { if (value == _wordWrap) return; _wordWrap = value; _layoutDirty = true; }
    }

    /// <summary>Extra pixels between neighbouring characters (FontStashSharp's character spacing).</summary>
    public float CharacterSpacing
    {
        get => _characterSpacing;
        set { if (value == _characterSpacing) return; _characterSpacing = value; _layoutDirty = true; }
    }

    /// <summary>Extra space between lines in hundredths of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (value == _lineSpacing) return; _lineSpacing = value; _layoutDirty = true; }
    }

    /// <summary>Whether tags are interpreted (off shows them as text).</summary>
    public bool RichText
    {
        get => _richText;
        set { if (value == _richText) return; _richText = value; _layoutDirty = true; }
    }

    /// <summary>Shrinks (or grows) the font between the minimum and maximum to fit the rectangle.</summary>
    public bool EnableAutoSizing
    {
        get => _autoSize;
        set { if (value == _autoSize) return; _autoSize = value; _layoutDirty = true; }
    }

    /// <summary>Smallest size auto-size may choose.</summary>
    public float FontSizeMin
    {
        get => _fontSizeMin;
        set { if (value == _fontSizeMin) return; _fontSizeMin = value; _layoutDirty = true; }
    }

    /// <summary>Largest size auto-size may choose.</summary>
    public float FontSizeMax
    {
        get => _fontSizeMax;
        set { if (value == _fontSizeMax) return; _fontSizeMax = value; _layoutDirty = true; }
    }

    #endregion

    #region Colour and material

    /// <summary>Vertex colour of characters without a colour tag (and the alpha limit of tagged ones).</summary>
    public override Color Color
    {
        get => base.Color;
        set { if (value == base.Color) return; base.Color = value; _colorDirty = true; }
    }

    /// <summary>The material, possibly shared with other labels.</summary>
    public TextMaterial SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value ?? _defaultMaterial; _ownsMaterial = false; }
    }

    /// <summary>This label's own material (copied from the shared one on first access).</summary>
    public TextMaterial FontMaterial
    {
        get
        {
            if (!_ownsMaterial) { _sharedMaterial = _sharedMaterial.Clone(); _ownsMaterial = true; }
            return _sharedMaterial;
        }
        set { _sharedMaterial = value ?? _defaultMaterial.Clone(); _ownsMaterial = true; }
    }

    /// <summary>Face colour of the material (multiplies the vertex colours).</summary>
    public Color FaceColor
    {
        get => _sharedMaterial.FaceColor;
        set => FontMaterial.FaceColor = value;
    }

    /// <summary>Outline colour of the material.</summary>
    public Color OutlineColor
    {
        get => _sharedMaterial.OutlineColor;
        set => FontMaterial.OutlineColor = value;
    }

    /// <summary>Outline width 0–1 (see <see cref="OUTLINE_EM_AT_FULL_WIDTH"/>).</summary>
    public float OutlineWidth
    {
        get => _sharedMaterial.OutlineWidth;
        set => FontMaterial.OutlineWidth = value;
    }

    /// <summary>Outline thickness in local units at the applied font size.</summary>
    public float OutlineThickness => OutlineWidth * OUTLINE_EM_AT_FULL_WIDTH * AppliedFontSize;

    /// <summary>The material's stencil mode as a mask interaction; setting it changes this label's own material.</summary>
    public override SpriteMaskInteraction MaskInteraction
    {
        get => _sharedMaterial.MaskInteraction;
        set => FontMaterial.MaskInteraction = value;
    }

    #endregion

    #region Layout results

    /// <summary>The laid-out text (brought up to date first).</summary>
    public TextInfo TextInfo { get { EnsureLayout(); return _info; } }

    /// <summary>Width and height of the text as laid out now.</summary>
    public Vector2 RenderedSize { get { EnsureLayout(); return _info.RenderedSize; } }

    /// <summary>The same as <see cref="RenderedSize"/>, under the name layout code expects.</summary>
    public Vector2 GetRenderedValues() => RenderedSize;

    /// <summary>Size the current text would take with the current settings (wrapping at the rectangle's width).</summary>
    public Vector2 GetPreferredValues() => GetPreferredValues(_text, _size.X);

    /// <summary>Size a text would take in this label's style, wrapped at a width (0 for no wrapping); the label is unchanged.</summary>
    public Vector2 GetPreferredValues(string text, float width)
    {
        _scratch ??= new TextInfo();
        var s = Settings(_fontSize);
        s.Rect = new Rect(0, 0, MathF.Max(0, width), 0);
        s.WordWrap = _wordWrap && width > 0;
        TextLayouter.Shared.Layout(text ?? "", s, _scratch);
        return _scratch.RenderedSize;
    }

    /// <summary>The box of the laid-out lines in local space.</summary>
    public override Rect LocalBounds { get { EnsureLayout(); return _info.Bounds; } }

    /// <summary>The label's rectangle in local space.</summary>
    public Rect LocalRect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Lays the text out again now, resetting vertices and colours to the layout.</summary>
    public void ForceMeshUpdate()
    {
        _layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>Tells the label its vertices or colours were rewritten; the window draws them as they are.</summary>
    public void UpdateVertexData() => VertexVersion++;

    /// <summary>Changes each time vertices are pushed or laid out, so a renderer can cache its geometry.</summary>
    public int VertexVersion { get; private set; }

    /// <summary>Brings layout and colours up to date if something changed (the window calls it before drawing).</summary>
    public void EnsureLayout()
    {
        if (_layoutDirty)
        {
            _layoutDirty = false;
            _colorDirty = false;
            Relayout();
            VertexVersion++;
        }
        else if (_colorDirty)
        {
            _colorDirty = false;
            TextLayouter.Recolor(_info, Color);
            VertexVersion++;
        }
    }

    private void Relayout()
    {
        float size = _fontSize;
        if (_autoSize && Font != null) size = FitFontSize();
        _appliedFontSize = size;
        TextLayouter.Shared.Layout(_text, Settings(size), _info);
    }

    // The largest whole pixel size between the bounds at which the text fits the rectangle.
    private float FitFontSize()
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1, _fontSizeMin)), hi = (int)MathF.Floor(MathF.Max(lo, _fontSizeMax));
        if (Fits(hi)) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(float size)
    {
        TextLayouter.Shared.Layout(_text, Settings(size), _info);
        var r = _info.RenderedSize;
        return (_size.X <= 0 || r.X <= _size.X + 0.01f) && (_size.Y <= 0 || r.Y <= _size.Y + 0.01f);
    }

    private TextSettings Settings(float size) => new()
    {
        Font = Font,
        FontSize = size,
        Color = Color,
        Alignment = _alignment,
        VerticalAlignment = _verticalAlignment,
        Rect = LocalRect,
        WordWrap = _wordWrap,
        CharacterSpacing = _characterSpacing,
        LineSpacing = _lineSpacing,
        RichText = _richText,
    };

    #endregion
}
