using System.Globalization;
using NLua;

namespace TQ.Utility;

/// <summary>The text form of Lua tables, for the scripts' debugging output.</summary>
public static partial class PUtil
{
    /// <summary>How deep nested tables are written; a deeper table is written as <see cref="TooDeepMark"/>.</summary>
    public const int MaxDumpDepth = 32;

    /// <summary>Written in place of a table that encloses the entry: the table contains itself.</summary>
    public const string BackReferenceMark = "<cycle>";

    public const string TooDeepMark = "{...}";

    /// <summary>
    /// The table as Lua-like text: an array table lists its values in index order, any other table its entries
    /// by key text, each as ["key"] = value or [key] = value; entries start on new indented lines while
    /// <paramref name="indent"/> is below <paramref name="maxIndent"/>. A table met again inside itself is written
    /// as <see cref="BackReferenceMark"/>, and nesting stops at <see cref="MaxDumpDepth"/>.
    /// </summary>
    public static string DumpLuaTable(LuaTable? t, int indent, int maxIndent)
    {
        if (t is null) return "{}";
        var text = new System.Text.StringBuilder();
        Dump(text, t, indent, maxIndent, new List<LuaTable>());
        return text.ToString();
    }

    static void Dump(System.Text.StringBuilder text, LuaTable t, int indent, int maxIndent, List<LuaTable> enclosing)
    {
        if (enclosing.Count >= MaxDumpDepth)
        {
            text.Append(TooDeepMark);
            return;
        }
        enclosing.Add(t);
        var entries = new List<KeyValuePair<object, object?>>();
        var entry = t.GetEnumerator();
        while (entry.MoveNext()) entries.Add(new(entry.Key, entry.Value));
        bool isArray = entries.Count == ArrayLength(t);
        if (isArray) entries.Sort(static (a, b) => Convert.ToInt32(a.Key, CultureInfo.InvariantCulture).CompareTo(Convert.ToInt32(b.Key, CultureInfo.InvariantCulture)));
        else entries.Sort(static (a, b) => string.Compare(KeyText(a.Key), KeyText(b.Key), StringComparison.CurrentCulture));

        text.Append('{');
        foreach (var (key, value) in entries)
        {
            if (indent < maxIndent) text.Append('\n').Append(' ', (indent + 1) * 4);
            var prefix = isArray ? "" : key is string ? $"[\"{key}\"] = " : $"[{KeyText(key)}] = ";
            switch (value)
            {
                case LuaTable nested:
                    text.Append(prefix);
                    // Each read of a table gives a new handle, so the enclosing tables are compared by identity in Lua.
                    if (enclosing.Exists(nested.Equals)) text.Append(BackReferenceMark);
                    else Dump(text, nested, indent + 1, maxIndent, enclosing);
                    text.Append(", ");
                    break;
                case string s:
                    text.Append(prefix).Append('"').Append(s).Append("\", ");
                    break;
                case bool b:
                    text.Append(prefix).Append(b ? "true" : "false").Append(", ");
                    break;
                case long or int or double or float:
                    text.Append(prefix).Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append(", ");
                    break;
            }
        }
        if (indent < maxIndent) text.Append('\n').Append(' ', indent * 4);
        text.Append('}');
        enclosing.RemoveAt(enclosing.Count - 1);
    }

    /// <summary>How many integer keys run from 1 without a gap.</summary>
    static int ArrayLength(LuaTable t)
    {
        int n = 0;
        while (t[(long)(n + 1)] is not null) n++;
        return n;
    }

    static string KeyText(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
}
