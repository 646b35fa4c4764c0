using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>One character of a text after its tags are read: what it is, its colour and size, and whether it is an inline quad.</summary>
public struct StyledChar
{
    public char character;
    public Color32 color;
    public int size;
    public bool isQuad;
    /// <summary>Width of an inline quad as a multiple of its size.</summary>
    public float quadWidth;
    /// <summary>Where the character (or the quad tag) starts in the text as written.</summary>
    public int source;
}

/// <summary>
/// Reads the colour, size, bold and italic tags and the inline quad placeholder out of a text. A tag that does not read as
/// one stays in the text as written; bold and italic are accepted and drawn plain.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color32> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0, 255), ["white"] = new(255, 255, 255, 255), ["red"] = new(255, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255), ["lime"] = new(0, 255, 0, 255), ["blue"] = new(0, 0, 255, 255),
        ["yellow"] = new(255, 255, 0, 255), ["cyan"] = new(0, 255, 255, 255), ["magenta"] = new(255, 0, 255, 255),
        ["orange"] = new(255, 165, 0, 255), ["grey"] = new(128, 128, 128, 255), ["gray"] = new(128, 128, 128, 255),
        ["purple"] = new(128, 0, 128, 255), ["brown"] = new(165, 42, 42, 255),
    };

    /// <summary>Fills <paramref name="output"/> with the characters to draw; <paramref name="stripped"/> receives them as plain text.</summary>
    public static void Parse(string text, bool richText, Color32 baseColor, int baseSize, List<StyledChar> output, StringBuilder stripped,
        Stack<Color32> colors, Stack<int> sizes)
    {
        output.Clear(); stripped.Clear(); colors.Clear(); sizes.Clear();
        var color = baseColor;
        int size = baseSize;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, out int end, out var tag))
            {
                if (Apply(tag, i, ref color, ref size, colors, sizes, baseColor, baseSize, output, stripped))
                {
                    i = end;
                    continue;
                }
            }
            output.Add(new StyledChar { character = c, color = color, size = size, source = i });
            stripped.Append(c);
        }
    }

    static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = end > start ? text.Substring(start + 1, end - start - 1) : "";
        return end > start && tag.Length > 0 && tag.IndexOf('<') < 0;
    }

    static bool Apply(string tag, int at, ref Color32 color, ref int size, Stack<Color32> colors, Stack<int> sizes, Color32 baseColor, int baseSize,
        List<StyledChar> output, StringBuilder stripped)
    {
        switch (tag)
        {
            case "b": case "/b": case "i": case "/i": return true;
            case "/color": color = colors.Count > 0 ? colors.Pop() : baseColor; return true;
            case "/size": size = sizes.Count > 0 ? sizes.Pop() : baseSize; return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(tag[6..].Trim('"', '\''), out var parsed)) return false;
            colors.Push(color);
            color = parsed;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!int.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            sizes.Push(size);
            size = s;
            return true;
        }
        if (tag.StartsWith("quad", StringComparison.Ordinal) && tag.EndsWith('/'))
        {
            int quadSize = size;
            float width = 1;
            foreach (var part in tag[4..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = part.Split('=', 2);
                if (kv.Length != 2) continue;
                var value = kv[1].Trim('"', '\'');
                if (kv[0] == "size" && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var qs) && qs > 0) quadSize = qs;
                else if (kv[0] == "width" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var qw) && qw > 0) width = qw;
            }
            // The placeholder keeps its place in the text as one character so vertex 4i still belongs to character i.
            output.Add(new StyledChar { character = ' ', color = color, size = quadSize, isQuad = true, quadWidth = width, source = at });
            stripped.Append(' ');
            return true;
        }
        return false;
    }

    public static bool TryColor(string value, out Color32 color)
    {
        color = default;
        if (_named.TryGetValue(value, out color)) return true;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (value.Length == 7) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
