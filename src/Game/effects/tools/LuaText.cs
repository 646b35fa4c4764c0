using System.Globalization;
using System.Text;

namespace Framework;

/// <summary>
/// How the exporters write values into generated Lua: floats in the general single-precision form ("G7", invariant
/// culture: 1E-05, 1E+07), move-path values first rounded to 3 decimals (ties to even), strings as escaped Lua
/// literals, and table keys only when they are integers or identifiers, so no object name can break the file.
/// </summary>
public static class LuaText
{
    /// <summary>Generated files end their lines with a line feed on every platform.</summary>
    public const string LineEnd = "\n";

    public static string Float(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Rounded(float value) => Float((float)Math.Round((double)value, 3, MidpointRounding.ToEven));

    /// <summary>A double-quoted Lua string that reads back as exactly <paramref name="text"/>.</summary>
    /// <summary>A double-quoted Lua string that reads back as exactly <paramref name="text"/>.</summary>
    public static string String(string? text)
    {
        var s = new StringBuilder("\"");
        foreach (char c in text ?? "")
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                default:
                    if (c < 0x20 || c == 0x7F) s.Append('\\').Append(((int)c).ToString("000", CultureInfo.InvariantCulture));
                    else s.Append(c);
                    break;
            }
        }
        return s.Append('"').ToString();
    }

    /// <summary>
    /// A table key as it goes between "[" and "]": an integer as itself, an identifier (also one given in quotes) as
    /// a quoted string; anything else is refused with none.
    /// </summary>
    public static string? Key(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)) return Int(number);
        if (key.Length >= 2 && key[0] == '"' && key[^1] == '"') key = key[1..^1];
        if (!IsIdentifier(key)) return null;
        return String(key);
    }

    public static bool IsIdentifier(string text)
    {
        if (text.Length == 0 || !(char.IsAsciiLetter(text[0]) || text[0] == '_')) return false;
        foreach (char c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
