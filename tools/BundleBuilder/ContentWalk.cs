using System.Runtime.InteropServices;

namespace BundleBuilder;

/// <summary>
/// The files of a content folder, as sorted '/'-separated relative paths with hidden files and folders left out.
/// A symbolic link is followed only when what it finally leads to lies inside the folder (a folder reached twice is
/// walked once); a link that leads out of it, or nowhere, is refused, so a build never reads outside its content.
/// </summary>
public static partial class ContentWalk
{
    public static List<string> Files(string folder)
    {
        var root = RealPath(Path.GetFullPath(folder)) ?? throw new DirectoryNotFoundException($"{folder}: no such folder");
        var files = new List<string>();
        var walked = new HashSet<string>(StringComparer.Ordinal) { root };
        Walk(root, "", root, files, walked);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    static void Walk(string realFolder, string relative, string root, List<string> files, HashSet<string> walked)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(realFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(entry);
            if (name.StartsWith('.')) continue;
            var path = relative.Length == 0 ? name : relative + "/" + name;
            var real = entry;
            if (new FileInfo(entry).LinkTarget is { } target)
            {
                real = RealPath(entry) ?? throw new BuildException($"{path}: a symbolic link to {target}, which does not exist");
                if (!IsInside(real, root)) throw new BuildException($"{path}: a symbolic link to {real}, outside the content folder; not followed");
            }
            if (Directory.Exists(real))
            {
                if (walked.Add(real)) Walk(real, path, root, files, walked);
            }
            else if (File.Exists(real)) files.Add(path);
        }
    }

    /// <summary>Whether a path, links resolved, names something inside the folder.</summary>
    public static bool LeadsInside(string path, string folder) =>
        RealPath(path) is { } real && RealPath(Path.GetFullPath(folder)) is { } root && IsInside(real, root) && real != root;

    static bool IsInside(string path, string root) =>
        path == root || path.StartsWith(root.EndsWith('/') ? root : root + "/", StringComparison.Ordinal);

    /// <summary>The path with every symbolic link resolved, as the system opens it; null when it does not lead to anything.</summary>
    static string? RealPath(string path)
    {
        var resolved = realpath(path, 0);
        if (resolved == 0) return null;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { free(resolved); }
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint realpath(string path, nint resolved);

    [LibraryImport("libc.so.6")]
    private static partial void free(nint pointer);
}
