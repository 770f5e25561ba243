using System.Numerics;

namespace Vantric.Engine.Text;

/// <summary>How a line sits in the label's width.</summary>
public enum TextHorizontalAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Where the block of lines sits vertically in the label's rectangle.</summary>
public enum TextVerticalAlignment
{
    /// <summary>The first line's ascender at the top edge.</summary>
    Top,
    /// <summary>The block from the first ascender to the last descender centred.</summary>
    Middle,
    /// <summary>The last line's descender at the bottom edge.</summary>
    Bottom,
    /// <summary>The visible glyphs' box centred (letters look centred on their tiles).</summary>
    Midline,
}

/// <summary>One character of a label after the rich-text tags are taken out.</summary>
public struct TextCharacter
{
    /// <summary>The character as written.</summary>
    public char Char;
    /// <summary>Index of the character in the label's text (tags included).</summary>
    public int SourceIndex;
    /// <summary>A glyph is drawn for it (false for spaces, line breaks and missing glyphs).</summary>
    public bool IsVisible;
    /// <summary>The line it is on (0 is the top line).</summary>
    public int Line;
    /// <summary>Pixel size it is set in.</summary>
    public float FontSize;
    /// <summary>Inside &lt;b&gt;: the bold face, or thickened by the window when the family has none.</summary>
    public bool Bold;
    /// <summary>Inside &lt;i&gt;: the quad leans.</summary>
    public bool Italic;
    /// <summary>The face its glyph comes from; with <see cref="AtlasSize"/> and <see cref="GlyphIndex"/>
    /// this names the bitmap the window draws into the character's quad.</summary>
    public FontFace? Face;
    /// <summary>Integer pixel size the glyph bitmap is made at; the quad is that bitmap scaled by FontSize / AtlasSize.</summary>
    public int AtlasSize;
    /// <summary>The glyph in <see cref="Face"/>.</summary>
    public int GlyphIndex;
    /// <summary>Pen position on the baseline in the label's local space.</summary>
    public Vector2 Origin;
    /// <summary>Horizontal advance in local units.</summary>
    public float Advance;
    /// <summary>The character's colour from the label and its tags, before any per-vertex edits.</summary>
    public Color32 Color;
}

/// <summary>One line of laid-out text.</summary>
public struct TextLine
{
    /// <summary>Index of the line's first character.</summary>
    public int FirstCharacter;
    /// <summary>Characters on the line, its line break included.</summary>
    public int CharacterCount;
    /// <summary>Width from the pen start (indent included) to the end of the last non-space character.</summary>
    public float Width;
    /// <summary>Baseline y in local space.</summary>
    public float Baseline;
    /// <summary>Left x of the line's pen start in local space.</summary>
    public float X;
    /// <summary>Height above the baseline of the tallest character.</summary>
    public float Ascent;
    /// <summary>Depth below the baseline (negative).</summary>
    public float Descent;
    /// <summary>How the line is aligned (the label's alignment or an &lt;align&gt; tag).</summary>
    public TextHorizontalAlignment Alignment;
}

/// <summary>
/// The laid-out text of a label: characters, lines and the quads the window draws. Four vertices
/// per character, in the order bottom-left, top-left, top-right, bottom-right, at index 4 × i … 4 × i + 3,
/// in the label's local space, with one colour per vertex. Components may rewrite
/// <see cref="Vertices"/> and <see cref="Colors"/> after <see cref="TextLabel.ForceMeshUpdate"/>
/// (letter animations); the window draws them as they are.
/// </summary>
public sealed class TextInfo
{
    // Empty until the first layout, then sized to the text: most labels hold a letter or a word,
    // and a board of them should not carry room for sentences.
    internal TextCharacter[] _characters = [];
    internal TextLine[] _lines = [];
    internal Vector3[] _vertices = [];
    internal Color32[] _colors = [];
    // The colour tag in force at each character, kept only for texts that have one, so that a
    // colour change can re-colour without parsing again.
    internal Color32?[]? _tagColors;

    /// <summary>Characters after the tags are taken out (spaces and line breaks included).</summary>
    public int CharacterCount { get; internal set; }
    /// <summary>Lines, including an empty last one after a final line break.</summary>
    public int LineCount { get; internal set; }

    /// <summary>Characters 0 … <see cref="CharacterCount"/> − 1 (the array may be longer).</summary>
    public TextCharacter[] Characters => _characters;

    /// <summary>Lines 0 … <see cref="LineCount"/> − 1 (the array may be longer).</summary>
    public TextLine[] Lines => _lines;

    /// <summary>4 × <see cref="CharacterCount"/> vertex positions (the array may be longer).</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>4 × <see cref="CharacterCount"/> vertex colours (the array may be longer).</summary>
    public Color32[] Colors => _colors;

    /// <summary>Width and height of the laid-out text: the widest line, and from the first line's
    /// ascender to the last line's descender.</summary>
    public Vector2 RenderedSize { get; internal set; }

    /// <summary>The box of the laid-out lines in local space.</summary>
    public Rect Bounds { get; internal set; }

    /// <summary>A copy of the current vertex positions, for animations that offset from a snapshot.</summary>
    public Vector3[] SnapshotVertices()
    {
        var copy = new Vector3[CharacterCount * 4];
        Array.Copy(_vertices, copy, copy.Length);
        return copy;
    }

    internal void EnsureCharacters(int n)
    {
        if (_characters.Length < n) _characters = new TextCharacter[Grow(_characters.Length, n)];
        if (_vertices.Length < n * 4)
        {
            _vertices = new Vector3[Grow(_vertices.Length, n * 4)];
            _colors = new Color32[_vertices.Length];
        }
    }

    internal void EnsureLines(int n)
    {
        if (_lines.Length < n) Array.Resize(ref _lines, Grow(_lines.Length, n));
    }

    // The first layout gets exactly what it needs; a label whose text grows later doubles.
    private static int Grow(int length, int needed) => length == 0 ? needed : Math.Max(needed, length * 2);
}
