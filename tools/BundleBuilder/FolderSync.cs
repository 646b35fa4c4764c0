namespace BundleBuilder;

/// <summary>Writes files into an output folder only when their bytes changed, and removes what a build no longer makes.</summary>
public sealed class FolderSync(string folder)
{
    readonly HashSet<string> _kept = new(StringComparer.Ordinal);

    public int Written { get; private set; }
    public int Unchanged { get; private set; }

    public void Write(string relativePath, byte[] bytes)
    {
        var full = Path.GetFullPath(Path.Combine(folder, relativePath));
        if (!full.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new BuildException($"output {relativePath} would leave {folder}");
        _kept.Add(full);
        if (File.Exists(full) && new FileInfo(full).Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
        {
            Unchanged++;
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
        Written++;
    }

    /// <summary>Deletes files of the folder that this sync did not write and that <paramref name="owned"/> accepts; returns how many.</summary>
    public int RemoveOthers(Func<string, bool> owned)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
        {
            if (_kept.Contains(Path.GetFullPath(file)) || !owned(file)) continue;
            File.Delete(file);
            removed++;
        }
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        return removed;
    }
}
