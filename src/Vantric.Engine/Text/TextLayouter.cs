using System.Globalization;
using System.Numerics;

namespace Vantric.Engine.Text;

/// <summary>What a layout needs from its label.</summary>
internal struct TextSettings
{
    public FontFamily? Font;
    public float FontSize;
    public Color Color;
    public TextHorizontalAlignment Alignment;
    public TextVerticalAlignment VerticalAlignment;
    /// <summary>The label's rectangle in local space; its width is the wrapping width when wrapping.</summary>
    public Rect Rect;
    public bool WordWrap;
    public float CharacterSpacing;
    public float LineSpacing;
    public bool RichText;
}

/// <summary>
/// Parses rich text and lays it out into a <see cref="TextInfo"/>, reusing its buffers so that a
/// layout in a steady frame allocates nothing.
/// <para>Tags (names are case-insensitive; a tag that is not understood stays in the text as it is):
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>; <c>&lt;color=#RRGGBB&gt;</c> or #RRGGBBAA (alpha is at most the
/// label's), closed by <c>&lt;/color&gt;</c> (stacked); <c>&lt;size=N&gt;</c> in pixels, <c>em</c> or
/// <c>%</c>, or <c>+N</c>/<c>-N</c> relative (stacked); <c>&lt;cspace=N&gt;</c>: extra space after every
/// character until <c>&lt;/cspace&gt;</c> (its <c>em</c> is the width of a space at the label's size); <c>&lt;line-indent=N&gt;</c>: space inserted where it stands
/// and at the start of every line after a line break in the text (not after a wrap) until
/// <c>&lt;/line-indent&gt;</c>; <c>&lt;align=left|center|right&gt;</c> (stacked): a line takes the
/// alignment in effect at its last character. Lengths are pixels unless written with <c>em</c> (the
/// current font size) or <c>%</c> (of it).</para>
/// </summary>
internal sealed class TextLayouter
{
    // Layout is a pass over one text that keeps nothing afterwards: one layouter per thread serves
    // every label, so a label costs only its own laid-out text.
    [ThreadStatic] private static TextLayouter? _shared;

    /// <summary>The layouter of this thread.</summary>
    public static TextLayouter Shared => _shared ??= new TextLayouter();

    /// <summary>Italic glyphs lean by this much of their height above the baseline.</summary>
    private const float ITALIC_SLANT = 0.2f;

    private struct CharStyle
    {
        public float CSpace;
        public float IndentBefore;
        public float LineIndent;
        public TextHorizontalAlignment Align;
        public bool HasColor;
        public Color32 TagColor;
    }

    private CharStyle[] _styles = new CharStyle[16];
    private readonly List<Color32> _colors = new();
    private readonly List<float> _sizes = new();
    private readonly List<TextHorizontalAlignment> _aligns = new();

    public void Layout(string text, in TextSettings s, TextInfo info)
    {
        info.CharacterCount = 0;
        info.LineCount = 0;
        info.RenderedSize = Vector2.Zero;
        info.Bounds = new Rect(s.Rect.X, s.Rect.YMax, 0, 0);
        if (s.Font == null || string.IsNullOrEmpty(text)) return;

        int n = Parse(text, s, info);
        info.CharacterCount = n;
        KeepTagColors(info, n);
        if (n == 0) return;
        Measure(s, info, n);
        BreakLines(s, info, n);
        Place(s, info, n);
    }

    #region Parsing

    private int Parse(string text, in TextSettings s, TextInfo info)
    {
        _colors.Clear(); _sizes.Clear(); _aligns.Clear();
        float size = s.FontSize, cspace = 0, lineIndent = 0, pendingIndent = 0;
        var align = s.Alignment;
        int bold = 0, italic = 0, n = 0;
        info.EnsureCharacters(text.Length);
        if (_styles.Length < text.Length) Array.Resize(ref _styles, Math.Max(text.Length, _styles.Length * 2));

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && s.RichText)
            {
                int end = text.IndexOf('>', i + 1);
                int nextOpen = end < 0 ? -1 : text.IndexOf('<', i + 1, end - i - 1);
                if (end > i + 1 && nextOpen < 0 &&
                    ApplyTag(text.AsSpan(i + 1, end - i - 1), ref size, ref bold, ref italic, ref cspace, ref lineIndent,
                        ref pendingIndent, ref align, s))
                {
                    i = end;
                    continue;
                }
            }
            ref var c = ref info._characters[n];
            c = default;
            c.Char = ch == '\t' ? ' ' : ch;
            c.SourceIndex = i;
            c.FontSize = size;
            c.Bold = bold > 0;
            c.Italic = italic > 0;
            ref var st = ref _styles[n];
            st.CSpace = cspace;
            st.IndentBefore = pendingIndent;
            st.LineIndent = lineIndent;
            st.Align = align;
            st.HasColor = _colors.Count > 0;
            st.TagColor = st.HasColor ? _colors[^1] : default;
            pendingIndent = 0;
            n++;
        }
        return n;
    }

    private bool ApplyTag(ReadOnlySpan<char> tag, ref float size, ref int bold, ref int italic, ref float cspace,
        ref float lineIndent, ref float pendingIndent, ref TextHorizontalAlignment align, in TextSettings s)
    {
        bool closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];
        int eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
        if (closing && eq >= 0) return false;

        if (Is(name, "b") && eq < 0) { bold = closing ? Math.Max(0, bold - 1) : bold + 1; return true; }
        if (Is(name, "i") && eq < 0) { italic = closing ? Math.Max(0, italic - 1) : italic + 1; return true; }
        if (Is(name, "color"))
        {
            if (closing) { if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1); return true; }
            if (!TryHex(value, out var c)) return false;
            _colors.Add(c);
            return true;
        }
        if (Is(name, "size"))
        {
            if (closing) { size = _sizes.Count > 0 ? Pop(_sizes) : s.FontSize; return true; }
            bool relative = value.Length > 0 && (value[0] == '+' || value[0] == '-') && !value.EndsWith("em") && !value.EndsWith("%");
            if (!TryLength(value, size, out float v)) return false;
            _sizes.Add(size);
            size = MathF.Max(1f, relative ? size + v : v);
            return true;
        }
        if (Is(name, "cspace"))
        {
            if (closing) { cspace = 0; return true; }
            if (!TryLength(value, SpacingEm(s), out cspace)) return false;
            return true;
        }
        if (Is(name, "line-indent"))
        {
            if (closing) { lineIndent = 0; return true; }
            if (!TryLength(value, size, out float v)) return false;
            lineIndent = v;
            pendingIndent += v;
            return true;
        }
        if (Is(name, "align"))
        {
            if (closing) { align = _aligns.Count > 0 ? Pop(_aligns) : s.Alignment; return true; }
            TextHorizontalAlignment a;
            if (Is(value, "left") || Is(value, "justified") || Is(value, "flush")) a = TextHorizontalAlignment.Left;
            else if (Is(value, "center")) a = TextHorizontalAlignment.Center;
            else if (Is(value, "right")) a = TextHorizontalAlignment.Right;
            else return false;
            _aligns.Add(align);
            align = a;
            return true;
        }
        return false;
    }

    private static T Pop<T>(List<T> list)
    {
        var v = list[^1];
        list.RemoveAt(list.Count - 1);
        return v;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static bool TryHex(ReadOnlySpan<char> v, out Color32 c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#') v = v[1..];
        if ((v.Length != 6 && v.Length != 8) || !uint.TryParse(v, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint x))
            return false;
        if (v.Length == 6) x = (x << 8) | 0xFF;
        c = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    // The unit of character spacing written in em: the advance of a space in the label's font at
    // the label's own size, the spacing unit the game's texts were written for. A whole font size
    // would be three to four times as much: "D<cspace=-0.6em>AY" would stack A and Y on each other.
    private static float SpacingEm(in TextSettings s)
    {
        var face = s.Font!.Face(false);
        int atlas = AtlasSize(s.FontSize);
        return face.GetAdvance(face.GetGlyphIndex(' '), atlas) * (s.FontSize / atlas);
    }

    // A length in pixels, "em" (times the unit given, the current size) or "%" (of it).
    private static bool TryLength(ReadOnlySpan<char> v, float size, out float px)
    {
        float unit = 1f;
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { unit = size; v = v[..^2]; }
        else if (v.EndsWith("%")) { unit = size / 100f; v = v[..^1]; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
        {
            px = 0;
            return false;
        }
        px = f * unit;
        return true;
    }

    #endregion

    #region Layout

    private static void Measure(in TextSettings s, TextInfo info, int n)
    {
        var font = s.Font!;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref info._characters[i];
            int atlas = AtlasSize(c.FontSize);
            float k = c.FontSize / atlas;
            c.AtlasSize = atlas;
            if (c.Char == '\n') { c.Face = font.Face(c.Bold); continue; }
            var face = font.FaceFor(c.Char, c.Bold, out int glyph);
            c.Face = face;
            bool missing = glyph == 0;
            if (missing) glyph = face.GetGlyphIndex(' '); // drawn as a space, as the window's font does
            c.GlyphIndex = glyph;
            c.Advance = face.GetAdvance(glyph, atlas) * k;
            var box = face.GetGlyphBox(glyph, atlas);
            c.IsVisible = !missing && !char.IsWhiteSpace(c.Char) && box.X1 > box.X0 && box.Y1 > box.Y0;
        }
    }

    /// <summary>The integer size glyph metrics and bitmaps are taken at for a pixel size.</summary>
    internal static int AtlasSize(float size) => Math.Max(1, (int)MathF.Round(size));

    private void BreakLines(in TextSettings s, TextInfo info, int n)
    {
        var chars = info._characters;
        float wrap = s.WordWrap && s.Rect.Width > 0 ? s.Rect.Width : 0f;
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        int prevGlyph = 0, prevSize = 0;
        FontFace? prevFace = null;
        int i = 0;
        while (i < n)
        {
            ref var c = ref chars[i];
            var st = _styles[i];
            x += st.IndentBefore;
            if (c.Char == '\n')
            {
                c.Origin.X = x;
                c.Advance = 0;
                EndLine(info, lineStart, i + 1, st.Align);
                lineStart = i + 1;
                x = st.LineIndent;
                prevGlyph = 0; prevFace = null; lastBreak = -1;
                i++;
                continue;
            }
            float pen = x;
            if (prevFace != null)
            {
                pen += s.CharacterSpacing;
                if (prevFace == c.Face && prevSize == c.AtlasSize)
                    pen += c.Face!.GetKerning(prevGlyph, c.GlyphIndex, c.AtlasSize) * (c.FontSize / c.AtlasSize);
            }
            bool white = char.IsWhiteSpace(c.Char);
            if (wrap > 0 && !white && i > lineStart && pen + c.Advance > wrap + 0.01f)
            {
                int breakAt = lastBreak >= lineStart ? lastBreak + 1 : i;
                EndLine(info, lineStart, breakAt, _styles[breakAt - 1].Align);
                lineStart = breakAt;
                x = 0;
                prevGlyph = 0; prevFace = null; lastBreak = -1;
                i = breakAt;
                continue;
            }
            c.Origin.X = pen;
            x = pen + c.Advance + st.CSpace;
            if (white) lastBreak = i;
            prevGlyph = c.GlyphIndex; prevFace = c.Face; prevSize = c.AtlasSize;
            i++;
        }
        // Text ending in a line break has an empty last line, as in any editor.
        if (lineStart < n || chars[n - 1].Char == '\n')
            EndLine(info, lineStart, n, _styles[n - 1].Align);
    }

    private static void EndLine(TextInfo info, int start, int end, TextHorizontalAlignment align)
    {
        int index = info.LineCount++;
        info.EnsureLines(info.LineCount);
        float width = 0;
        for (int j = start; j < end; j++)
        {
            ref var c = ref info._characters[j];
            c.Line = index;
            if (!char.IsWhiteSpace(c.Char)) width = MathF.Max(width, c.Origin.X + c.Advance);
        }
        info._lines[index] = new TextLine { FirstCharacter = start, CharacterCount = end - start, Width = width, Alignment = align };
    }

    private void Place(in TextSettings s, TextInfo info, int n)
    {
        var chars = info._characters;
        var lines = info._lines;
        var font = s.Font!;
        int baseSize = AtlasSize(s.FontSize);
        float baseK = s.FontSize / baseSize;
        var baseMetrics = font.Regular.GetLineMetrics(baseSize);
        float extra = s.LineSpacing * 0.01f * s.FontSize;

        // Vertical metrics per line (the tallest character decides), then baselines from the top at 0.
        float baseline = 0;
        for (int l = 0; l < info.LineCount; l++)
        {
            ref var line = ref lines[l];
            float asc = 0, desc = 0, height = 0;
            bool any = false;
            for (int j = line.FirstCharacter; j < line.FirstCharacter + line.CharacterCount; j++)
            {
                ref var c = ref chars[j];
                // The family's own face sets the line (a fallback symbol does not make it taller).
                var m = font.Face(c.Bold).GetLineMetrics(c.AtlasSize);
                float k = c.FontSize / c.AtlasSize;
                if (!any) { asc = m.Ascent * k; desc = m.Descent * k; height = m.LineHeight * k; any = true; }
                else { asc = MathF.Max(asc, m.Ascent * k); desc = MathF.Min(desc, m.Descent * k); height = MathF.Max(height, m.LineHeight * k); }
            }
            if (!any) { asc = baseMetrics.Ascent * baseK; desc = baseMetrics.Descent * baseK; height = baseMetrics.LineHeight * baseK; }
            baseline = l == 0 ? -asc : baseline - height - extra;
            line.Baseline = baseline;
            line.Ascent = asc;
            line.Descent = desc;
        }
        float blockHeight = info.LineCount == 0 ? 0 : -(lines[info.LineCount - 1].Baseline + lines[info.LineCount - 1].Descent);

        var rect = s.Rect;
        float dy = s.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => rect.YMax,
            TextVerticalAlignment.Bottom => rect.Y + blockHeight,
            _ => rect.Y + rect.Height / 2 + blockHeight / 2,
        };

        float minX = float.MaxValue, maxX = float.MinValue;
        for (int l = 0; l < info.LineCount; l++)
        {
            ref var line = ref lines[l];
            float w = line.Width;
            line.X = line.Alignment switch
            {
                TextHorizontalAlignment.Center => rect.X + (rect.Width - w) / 2,
                TextHorizontalAlignment.Right => rect.XMax - w,
                _ => rect.X,
            };
            float start = 0;
            if (line.CharacterCount > 0) start = MathF.Min(0, chars[line.FirstCharacter].Origin.X);
            minX = MathF.Min(minX, line.X + start);
            maxX = MathF.Max(maxX, line.X + w);
        }

        for (int i = 0; i < n; i++)
        {
            ref var c = ref chars[i];
            c.Origin = new Vector2(lines[c.Line].X + c.Origin.X, lines[c.Line].Baseline);
        }
        AssignColors(info, n, s.Color);
        WriteQuads(info, n, dy);

        if (s.VerticalAlignment == TextVerticalAlignment.Midline && TryGlyphYRange(info, n, out float lo, out float hi))
        {
            float shift = rect.Y + rect.Height / 2 - (lo + hi) / 2;
            OffsetY(info, n, shift);
            dy += shift;
        }

        for (int l = 0; l < info.LineCount; l++) lines[l].Baseline += dy;
        info.RenderedSize = new Vector2(MathF.Max(0, maxX - minX), blockHeight);
        info.Bounds = new Rect(minX, dy - blockHeight, MathF.Max(0, maxX - minX), blockHeight);
    }

    private static void WriteQuads(TextInfo info, int n, float dy)
    {
        for (int i = 0; i < n; i++)
        {
            ref var c = ref info._characters[i];
            c.Origin.Y += dy;
            float x0, x1, yTop, yBot;
            if (c.IsVisible)
            {
                var box = c.Face!.GetGlyphBox(c.GlyphIndex, c.AtlasSize);
                float k = c.FontSize / c.AtlasSize;
                x0 = c.Origin.X + box.X0 * k; x1 = c.Origin.X + box.X1 * k;
                yTop = c.Origin.Y - box.Y0 * k; yBot = c.Origin.Y - box.Y1 * k;
            }
            else
            {
                var m = c.Face!.GetLineMetrics(c.AtlasSize);
                float k = c.FontSize / c.AtlasSize;
                x0 = c.Origin.X; x1 = c.Origin.X + c.Advance;
                yTop = c.Origin.Y + m.Ascent * k; yBot = c.Origin.Y + m.Descent * k;
            }
            float slantTop = c.Italic ? (yTop - c.Origin.Y) * ITALIC_SLANT : 0f;
            float slantBot = c.Italic ? (yBot - c.Origin.Y) * ITALIC_SLANT : 0f;
            int v = i * 4;
            info._vertices[v] = new Vector3(x0 + slantBot, yBot, 0);
            info._vertices[v + 1] = new Vector3(x0 + slantTop, yTop, 0);
            info._vertices[v + 2] = new Vector3(x1 + slantTop, yTop, 0);
            info._vertices[v + 3] = new Vector3(x1 + slantBot, yBot, 0);
            info._colors[v] = info._colors[v + 1] = info._colors[v + 2] = info._colors[v + 3] = c.Color;
        }
    }

    private static bool TryGlyphYRange(TextInfo info, int n, out float lo, out float hi)
    {
        lo = float.MaxValue; hi = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (!info._characters[i].IsVisible) continue;
            lo = MathF.Min(lo, info._vertices[i * 4].Y);
            hi = MathF.Max(hi, info._vertices[i * 4 + 1].Y);
        }
        return lo <= hi;
    }

    private static void OffsetY(TextInfo info, int n, float dy)
    {
        for (int i = 0; i < n; i++)
        {
            info._characters[i].Origin.Y += dy;
            for (int k = 0; k < 4; k++) info._vertices[i * 4 + k].Y += dy;
        }
    }

    // Recolouring happens long after the layout that parsed the tags (and this layouter is shared),
    // so the tag colours stay with the laid-out text; a text without colour tags keeps none.
    private void KeepTagColors(TextInfo info, int n)
    {
        bool any = false;
        for (int i = 0; i < n && !any; i++) any = _styles[i].HasColor;
        if (!any)
        {
            info._tagColors = null;
            return;
        }
        if (info._tagColors == null || info._tagColors.Length < n) info._tagColors = new Color32?[n];
        for (int i = 0; i < n; i++) info._tagColors[i] = _styles[i].HasColor ? _styles[i].TagColor : null;
    }

    /// <summary>Re-colours every character from the label colour and the tags of its last layout, leaving positions alone.</summary>
    public static void Recolor(TextInfo info, Color labelColor)
    {
        var baseColor = Color32.FromColor(labelColor);
        var tags = info._tagColors;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = tags?[i] is { } tag ? tag with { A = Math.Min(tag.A, baseColor.A) } : baseColor;
            info._characters[i].Color = c;
            int v = i * 4;
            info._colors[v] = info._colors[v + 1] = info._colors[v + 2] = info._colors[v + 3] = c;
        }
    }

    // A colour tag sets r, g and b; the alpha is the smaller of the tag's and the label's, so fades still work.
    private void AssignColors(TextInfo info, int n, Color labelColor)
    {
        var baseColor = Color32.FromColor(labelColor);
        for (int i = 0; i < n; i++)
        {
            var st = _styles[i];
            info._characters[i].Color = st.HasColor ? st.TagColor with { A = Math.Min(st.TagColor.A, baseColor.A) } : baseColor;
        }
    }

    #endregion
}
