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

    /// <summary><paramref name="relativePath"/> resolved under <paramref name="root"/> by <see cref="FolderPath"/>; null and a logged error when it would leave it.</summary>
    public static string? ResolveInside(string root, string relativePath) => FolderPath.Resolve(root, relativePath, "package file");
}
