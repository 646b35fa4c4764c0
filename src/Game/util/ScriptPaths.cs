using Engine;

namespace TQ.Utility;

/// <summary>
/// Resolves a path handed in by the scripts inside the folders they may touch: the persistent data folder, the
/// temporary cache folder and the picture folder. A relative path is taken from the persistent data folder; a path
/// with a ".." step or one that lands outside every root is refused with a log line.
/// </summary>
public static class ScriptPaths
{
    /// <summary>The full path inside a root, or null (after logging why) when the path is refused.</summary>
    public static string? Resolve(string? path, string operation)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error($"{operation}: empty path refused");
            return null;
        }
        if (HasParentStep(path) || path.Contains('\0'))
        {
            Log.Error($"{operation}: path \"{path}\" refused: it steps out of its folder");
            return null;
        }
        string full;
        try { full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(App.persistentDataPath, path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"{operation}: path \"{path}\" refused: {e.Message}");
            return null;
        }
        foreach (var root in Roots())
            if (IsInside(full, root)) return full;
        Log.Error($"{operation}: path \"{path}\" refused: it is outside the data, cache and picture folders");
        return null;
    }

    static IEnumerable<string> Roots()
    {
        yield return App.persistentDataPath;
        yield return App.temporaryCachePath;
        yield return App.picturesPath;
    }

    static bool HasParentStep(string path)
    {
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return true;
        return false;
    }

    /// <summary>True when the full path is the root itself or lies below it.</summary>
    internal static bool IsInside(string full, string root)
    {
        var r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return full.Length == r.Length ? full == r
            : full.StartsWith(r, StringComparison.Ordinal) && full[r.Length] == Path.DirectorySeparatorChar;
    }
}
