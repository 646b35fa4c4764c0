using Engine;

namespace Game.util;

/// <summary>Reads and writes the files behind the archives; a failure is logged and reported, never thrown.</summary>
internal static class ArchiveFile
{
    /// <summary>The file's bytes, or none when it does not exist or cannot be read.</summary>
    public static byte[]? ReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"archive file {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with the data (through a temporary file, so a failed write leaves the old file whole) or appends
    /// the data to it. False, with a log line, when the file could not be written.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> data, bool replace)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (replace)
            {
                var temporary = path + ".tmp";
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write)) file.Write(data);
                File.Move(temporary, path, overwrite: true);
            }
            else
            {
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write);
                file.Write(data);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"archive not saved to {path}: {e.Message}; the data stays in the archive for the next flush");
            return false;
        }
    }

    /// <summary>
    /// Writes what an archive saved since its last flush: the first flush in write mode replaces the file, later ones and
    /// append mode add to it (nothing to add, nothing done). The stream is emptied only once the data is in the file.
    /// </summary>
    public static bool Flush(string fileName, SerializeType mode, ref bool created, CSerialzieStream stream)
    {
        if (mode == SerializeType.read || fileName.Length == 0) return true;
        bool replace = mode == SerializeType.write && !created;
        int size = stream.GetBufferSize();
        if (!replace && size == 0) return true;
        var data = (stream.GetBuffer() ?? Array.Empty<byte>()).AsSpan(0, size);
        if (!Write(fileName, data, replace)) return false;
        if (replace) created = true;
        stream.Flush();
        return true;
    }
}
