using Engine;

namespace TQ.Utility;

/// <summary>
/// Resolves a path handed in by the scripts inside the folders they may touch: the persistent data folder, the
/// temporary cache folder and the picture folder, by the engine's <see cref="FolderPath"/> rule. A relative path is
/// taken from the persistent data folder; a path the rule refuses for every root is refused with a log line.
/// </summary>
public static class ScriptPaths
{
    /// <summary>The full path inside a root, or null (after logging why) when the path is refused.</summary>
    public static string? Resolve(string? path, string operation)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path))
            return FolderPath.Resolve(App.persistentDataPath, path, operation);
        string reason = "";
        foreach (var root in Roots())
            if (FolderPath.TryResolve(root, path, out var full, out reason)) return full;
        Log.Error($"{operation}: path \"{path.Replace("\0", "\\0")}\" refused: {(reason.StartsWith("it lies outside", StringComparison.Ordinal) ? "it is outside the data, cache and picture folders" : reason)}");
        return null;
    }

    static IEnumerable<string> Roots()
    {
        yield return App.persistentDataPath;
        yield return App.temporaryCachePath;
        yield return App.picturesPath;
    }
}
