namespace Engine.Assets;

/// <summary>The package's streaming assets folder read as files; paths from outside stay inside it.</summary>
public static class PackageFiles
{
    /// <summary>The full path of a file of the package, or null (and a logged error) when the path leaves the folder.</summary>
    public static string? PathOf(string relativePath) => ResolveInside(App.streamingAssetsPath, relativePath);

    public static bool Exists(string relativePath) => PathOf(relativePath) is { } p && File.Exists(p);

    /// <summary>The file's bytes, or null (with a logged error) when it is missing, unreadable or outside the package.</summary>
    public static byte[]? ReadAllBytes(string relativePath)
    {
        var full = PathOf(relativePath);
        if (full is null) return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"package file {relativePath} cannot be read: {e.Message}");
            return null;
        }
    }

    public static string? ReadAllText(string relativePath) => ReadAllBytes(relativePath) is { } b ? new TextAsset(relativePath, b).text : null;

    /// <summary><paramref name="relativePath"/> resolved under <paramref name="root"/>; null and a logged error when it would leave it.</summary>
    public static string? ResolveInside(string root, string relativePath)
    {
        var baseDir = Path.GetFullPath(root);
        string full;
        try { full = Path.GetFullPath(Path.Combine(baseDir, relativePath.Replace('\\', '/').TrimStart('/'))); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"path \"{relativePath}\" is not a valid path under {root}");
            return null;
        }
        var prefix = baseDir.EndsWith(Path.DirectorySeparatorChar) ? baseDir : baseDir + Path.DirectorySeparatorChar;
        if (full != baseDir && !full.StartsWith(prefix, StringComparison.Ordinal))
        {
            Log.Error($"path \"{relativePath}\" leaves {root}; refused");
            return null;
        }
        return full;
    }
}
