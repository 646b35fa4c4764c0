using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>Placement of one character after layout: its pen position on the baseline (local space) and its advance.</summary>
public readonly record struct UICharInfo(Vector2 cursorPos, float charWidth);

/// <summary>One laid-out line: its first character, its height and the y of its top edge.</summary>
public readonly record struct UILineInfo(int startCharIdx, float height, float topY);

/// <summary>
/// Lays out styled characters in a rectangle: line breaks, word wrapping, alignment, line spacing. It writes one quad of
/// four vertices (top-left, top-right, bottom-right, bottom-left) per visible character and inline quad; blanks and line
/// breaks get none, and <see cref="quadOfCharacter"/> maps each laid-out character to its quad. Every consumer of the
/// mesh (mesh effects, link and underline boxes) goes through that one table. It reports the size the text wants;
/// buffers are kept between runs.
/// </summary>
public sealed class TextGenerator
{
    public enum Wrap { Wrap, Overflow }

    readonly List<StyledChar> _styled = new();
    readonly StringBuilder _stripped = new();
    readonly Stack<Color32> _colors = new();
    readonly Stack<int> _sizes = new();
    readonly List<(int start, int end, float width, int maxSize)> _lineSpans = new();
    readonly List<float> _advances = new();
    readonly List<char> _requestBuffer = new();
    readonly List<int> _requestSizes = new();

    public List<UICharInfo> characters { get; } = new();
    public List<UILineInfo> lines { get; } = new();

    /// <summary>For character i of <see cref="characters"/>, the index of its quad in the mesh (vertices 4q to 4q + 3), or −1 for a blank.</summary>
    public List<int> quadOfCharacter { get; } = new();

    /// <summary>For character i of <see cref="characters"/>, where it (or its quad tag) starts in the text as given.</summary>
    public List<int> sourceOfCharacter { get; } = new();

    /// <summary>How many quads the last run wrote (or would have written without a mesh).</summary>
    public int quadCount { get; private set; }

    /// <summary>The text without its tags, as the characters were placed.</summary>
    public string strippedText => _stripped.ToString();

    /// <summary>Width of the widest line and the height of all lines, after the last run.</summary>
    public Vector2 contentSize { get; private set; }

    public void Populate(string text, IGlyphSource font, int fontSize, Color32 color, bool richText, TextAnchor alignment, Wrap wrap,
        float lineSpacing, Vector2 rectMin, Vector2 rectSize, VertexHelper? vh)
    {
        int baseSize = fontSize <= 0 ? font.defaultSize : fontSize;
        RichText.Parse(text ?? "", richText, color, baseSize, _styled, _stripped, _colors, _sizes);
        Request(font);
        MeasureAdvances(font);
        BreakLines(wrap == Wrap.Wrap ? rectSize.X : float.PositiveInfinity);

        characters.Clear();
        lines.Clear();
        quadOfCharacter.Clear();
        sourceOfCharacter.Clear();
        quadCount = 0;
        float total = 0, widest = 0;
        foreach (var l in _lineSpans)
        {
            total += font.LineHeight(l.maxSize) * lineSpacing;
            widest = MathF.Max(widest, l.width);
        }
        contentSize = new Vector2(widest, total);

        float alignX = (int)alignment % 3 * 0.5f, alignY = (int)alignment / 3 * 0.5f;
        float top = rectMin.Y + rectSize.Y - (rectSize.Y - total) * alignY;
        foreach (var l in _lineSpans)
        {
            float height = font.LineHeight(l.maxSize) * lineSpacing;
            lines.Add(new UILineInfo(l.start, height, top));
            float baseline = MathF.Round(top - font.Ascent(l.maxSize));
            float boxWidth = float.IsFinite(rectSize.X) ? rectSize.X : l.width;
            float pen = MathF.Round(rectMin.X + (boxWidth - l.width) * alignX);
            for (int i = l.start; i < l.end; i++)
            {
                characters.Add(new UICharInfo(new Vector2(pen, baseline), _advances[i]));
                sourceOfCharacter.Add(_styled[i].source);
                if (HasQuad(_styled[i]))
                {
                    quadOfCharacter.Add(quadCount++);
                    if (vh is not null) EmitQuad(vh, font, _styled[i], pen, baseline);
                }
                else quadOfCharacter.Add(-1);
                pen += _advances[i];
            }
            top -= height;
        }
    }

    void Request(IGlyphSource font)
    {
        _requestSizes.Clear();
        foreach (var c in _styled)
            if (!c.isQuad && !_requestSizes.Contains(c.size)) _requestSizes.Add(c.size);
        foreach (var size in _requestSizes)
        {
            _requestBuffer.Clear();
            foreach (var c in _styled)
                if (!c.isQuad && c.size == size && c.character != '\n') _requestBuffer.Add(c.character);
            font.RequestCharacters(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_requestBuffer), size);
        }
    }

    void MeasureAdvances(IGlyphSource font)
    {
        _advances.Clear();
        foreach (var c in _styled)
        {
            if (c.isQuad) _advances.Add(c.size * c.quadWidth);
            else if (c.character != '\n' && font.TryGetGlyph(c.character, c.size, out var g)) _advances.Add(g.advance);
            else _advances.Add(0);
        }
    }

    void BreakLines(float width)
    {
        _lineSpans.Clear();
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < _styled.Count; i++)
        {
            char c = _styled[i].character;
            if (c == '\n')
            {
                AddLine(start, i + 1);
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = _advances[i];
            if (x + adv > width && i > start && c != ' ')
            {
                int breakAt = lastSpace >= start ? lastSpace + 1 : i;
                AddLine(start, breakAt);
                start = breakAt;
                lastSpace = -1;
                x = 0;
                for (int j = start; j < i; j++) x += _advances[j];
            }
            if (c == ' ') lastSpace = i;
            x += adv;
        }
        AddLine(start, _styled.Count);
    }

    void AddLine(int start, int end)
    {
        float w = 0;
        int maxSize = 0;
        // Trailing blanks do not count towards a line's width for alignment.
        int visibleEnd = end;
        while (visibleEnd > start && (_styled[visibleEnd - 1].character is ' ' or '\n') && !_styled[visibleEnd - 1].isQuad) visibleEnd--;
        for (int i = start; i < end; i++)
        {
            if (i < visibleEnd) w += _advances[i];
            maxSize = Math.Max(maxSize, _styled[i].size);
        }
        if (maxSize == 0) maxSize = _styled.Count > 0 ? _styled[Math.Min(start, _styled.Count - 1)].size : _sizes.Count > 0 ? _sizes.Peek() : 1;
        _lineSpans.Add((start, end, w, maxSize));
    }

    /// <summary>Blanks get no quad; nor does the zero-width space that escapes markup in texts from outside.</summary>
    static bool HasQuad(in StyledChar c) => c.isQuad || !(char.IsWhiteSpace(c.character) || c.character == '\u200B');

    static void EmitQuad(VertexHelper vh, IGlyphSource font, in StyledChar c, float pen, float baseline)
    {
        if (c.isQuad)
        {
            var transparent = c.color; transparent.a = 0;
            float w = c.size * c.quadWidth;
            vh.AddQuad(
                new UIVertex(new Vector3(pen, baseline + c.size, 0), transparent, new Vector2(0, 1)),
                new UIVertex(new Vector3(pen + w, baseline + c.size, 0), transparent, new Vector2(1, 1)),
                new UIVertex(new Vector3(pen + w, baseline, 0), transparent, new Vector2(1, 0)),
                new UIVertex(new Vector3(pen, baseline, 0), transparent, new Vector2(0, 0)));
            return;
        }
        if (!font.TryGetGlyph(c.character, c.size, out var g) || g.glyphHeight == 0)
        {
            // A glyph the font lacks keeps its quad, collapsed, so the quad count follows the visible characters.
            var p = new UIVertex(new Vector3(pen, baseline, 0), c.color, Vector2.Zero);
            vh.AddQuad(p, p, p, p);
            return;
        }
        vh.AddQuad(
            new UIVertex(new Vector3(pen + g.minX, baseline + g.maxY, 0), c.color, g.uvTopLeft),
            new UIVertex(new Vector3(pen + g.maxX, baseline + g.maxY, 0), c.color, g.uvTopRight),
            new UIVertex(new Vector3(pen + g.maxX, baseline + g.minY, 0), c.color, g.uvBottomRight),
            new UIVertex(new Vector3(pen + g.minX, baseline + g.minY, 0), c.color, g.uvBottomLeft));
    }
}
