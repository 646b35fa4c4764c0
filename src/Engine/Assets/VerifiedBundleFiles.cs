using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>A file's size and last-write time, read from an open handle; a rewrite of the file changes it.</summary>
internal readonly record struct FileIdentity(long Length, DateTime LastWriteUtc)
{
    public static FileIdentity Of(SafeFileHandle handle) => new(RandomAccess.GetLength(handle), File.GetLastWriteTimeUtc(handle));
}

/// <summary>
/// The bundle files of this world whose digest has been checked, by full path and identity. A file is checked
/// when it is first opened and again whenever its size or last-write time differ from the checked ones, so a
/// rewritten or damaged file is refused while an unchanged one is not hashed again at every open.
/// </summary>
internal sealed class VerifiedBundleFiles
{
    // A file written this recently may be rewritten within the same timestamp tick, keeping its identity: it is
    // checked at every open until it is older than this.
    internal static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(2);

    readonly Dictionary<string, FileIdentity> _checked = new(StringComparer.Ordinal);

    /// <summary>True when the file read between <paramref name="before"/> and <paramref name="after"/> was checked as it is.</summary>
    public bool IsChecked(string path, FileIdentity? before, FileIdentity? after) =>
        before is { } b && b == after && _checked.TryGetValue(Path.GetFullPath(path), out var known) && known == b;

    /// <summary>Records the outcome of a digest check of the file read between the two identities.</summary>
    public void Record(string path, FileIdentity? before, FileIdentity? after, bool passed)
    {
        var full = Path.GetFullPath(path);
        if (passed && before is { } b && b == after && b.LastWriteUtc < DateTime.UtcNow - SettleTime) _checked[full] = b;
        else _checked.Remove(full);
    }
}
