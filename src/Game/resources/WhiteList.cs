using NLua;

namespace Framework;

/// <summary>The white list that the scripts hand to the forced clears: an array of tables with a "resPathName" text each.</summary>
public static class WhiteList
{
    public const string PathField = "resPathName";

    /// <summary>The non-empty "resPathName" values of the array's table elements, each once, in order.</summary>
    public static List<string> Read(LuaTable whiteListInfo)
    {
        var names = new List<string>();
        for (long i = 1; whiteListInfo[i] is { } element; i++)
        {
            if (element is LuaTable entry && entry[PathField] is string name && name.Length > 0 && !names.Contains(name))
                names.Add(name);
        }
        return names;
    }

    /// <summary>Whether <paramref name="path"/> contains one of <paramref name="names"/> (case-sensitive).</summary>
    public static bool Keeps(string path, List<string> names)
    {
        foreach (var name in names)
            if (path.Contains(name, StringComparison.Ordinal)) return true;
        return false;
    }
}
