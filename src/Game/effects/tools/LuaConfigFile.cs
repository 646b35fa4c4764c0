namespace Framework;

/// <summary>
/// The line-wise editing the generated Lua tables share: a missing file starts as its initial content, an entry
/// line replaces the line with the same key or goes before the closing "}" and "return" lines, and the file is
/// written back with every line ended by <see cref="LuaText.LineEnd"/>.
/// </summary>
public static class LuaConfigFile
{
    public static List<string> ReadLines(string path, string initContent)
    {
        if (!File.Exists(path)) DevOutput.WriteText(path, initContent);
        var text = File.ReadAllText(path, DevOutput.Utf8);
        var lines = text.Split('\n').ToList();
        // The terminator after the last line leaves an empty piece that is no line.
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    public static void WriteLines(string path, IEnumerable<string> lines) =>
        DevOutput.WriteText(path, string.Concat(lines.Select(l => l + LuaText.LineEnd)));

    /// <summary>Before the closing "}" and the "return" line: entries stay in the order they were first exported.</summary>
    public static void InsertEntry(List<string> lines, string entry) => lines.Insert(Math.Max(0, lines.Count - 2), entry);

    /// <summary>Puts <paramref name="entry"/> in place of the line with its comma key, or before the closing lines when there is none.</summary>
    public static string[] ReplaceOrInsert(IEnumerable<string> lines, string entry)
    {
        var list = lines.ToList();
        var key = CommaKey(entry);
        int at = list.FindIndex(l => CommaKey(l) == key);
        if (at >= 0) list[at] = entry;
        else InsertEntry(list, entry);
        return list.ToArray();
    }

    /// <summary>The text of a line before its first ",".</summary>
    public static string CommaKey(string line)
    {
        int comma = line.IndexOf(',');
        return comma < 0 ? line : line[..comma];
    }

    /// <summary>The text between a line's first "[" and the next "]", or none.</summary>
    public static string? BracketKey(string line)
    {
        int open = line.IndexOf('[');
        if (open < 0) return null;
        int close = line.IndexOf(']', open + 1);
        return close < 0 ? null : line[(open + 1)..close];
    }
}
