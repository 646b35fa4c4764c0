using Engine;

namespace Platform.Protobuf;

/// <summary>Where <c>pb.loadfile</c> may read: schema files inside the data folder or the package's own files.</summary>
internal static class SchemaFiles
{
    /// <summary>The full path of <paramref name="path"/> when it lies inside one of the two folders, else null.</summary>
    public static string? Resolve(string path)
    {
        if (!World.HasCurrent || path.Contains('\0')) return null;
        string[] roots = [App.persistentDataPath, App.streamingAssetsPath];
        string? first = null;
        foreach (var root in roots)
        {
            var full = Inside(root, path);
            if (full is null) continue;
            if (File.Exists(full)) return full;
            first ??= full;
        }
        return first;
    }

    static string? Inside(string root, string path)
    {
        try
        {
            var baseDir = Path.GetFullPath(root);
            var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(baseDir, path));
            var prefix = baseDir.EndsWith(Path.DirectorySeparatorChar) ? baseDir : baseDir + Path.DirectorySeparatorChar;
            return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
