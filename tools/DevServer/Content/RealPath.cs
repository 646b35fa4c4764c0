using System.Runtime.InteropServices;

namespace DevServer.Content;

/// <summary>A path with every symbolic link resolved, as the system opens it: what "inside the folder" is judged by.</summary>
public static partial class RealPath
{
    /// <summary>The resolved path, or null when it leads to nothing.</summary>
    public static string? Of(string path)
    {
        var resolved = realpath(path, 0);
        if (resolved == 0) return null;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { free(resolved); }
    }

    public static bool IsInside(string path, string folder) =>
        path.StartsWith(folder.EndsWith('/') ? folder : folder + "/", StringComparison.Ordinal);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint realpath(string path, nint resolved);

    [LibraryImport("libc.so.6")]
    private static partial void free(nint pointer);
}
