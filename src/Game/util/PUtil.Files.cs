using System.IO.Compression;
using System.Text;
using Engine;
using TQ.Mgr;

namespace TQ.Utility;

/// <summary>The scripts' file helpers; every path they take is confined by <see cref="ScriptPaths"/>.</summary>
public static partial class PUtil
{
    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    public static string? LoadStringFromFile(string path)
    {
        var full = ScriptPaths.Resolve(path, nameof(LoadStringFromFile));
        if (full is null) return null;
        if (!File.Exists(full))
        {
            GameLog.LogWarning(string.Format("File {0} not exist!", path));
            return null;
        }
        try { return File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError(string.Format("Load file {0} error!", path));
            return null;
        }
    }

    public static void SaveStringToFile(string path, string text)
    {
        var full = ScriptPaths.Resolve(path, nameof(SaveStringToFile));
        if (full is null) return;
        try { File.WriteAllText(full, text, Utf8NoMark); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError(string.Format("Save file {0} Error!", path));
        }
    }

    /// <summary>Appends the text's UTF-8 bytes; a failure to write reaches the caller.</summary>
    public static void AppendStringToFile(string path, string text)
    {
        var full = ScriptPaths.Resolve(path, nameof(AppendStringToFile));
        if (full is null) return;
        using var stream = new FileStream(full, FileMode.Append, FileAccess.Write);
        stream.Write(Utf8NoMark.GetBytes(text));
    }

    public static void SaveBytesToFile(string path, byte[] data, bool createDir)
    {
        var full = ScriptPaths.Resolve(path, nameof(SaveBytesToFile));
        if (full is null) return;
        try
        {
            if (createDir && !File.Exists(full))
            {
                var folder = Path.GetDirectoryName(full)!;
                Directory.CreateDirectory(folder);
                if (!Directory.Exists(folder)) return;
            }
            File.WriteAllBytes(full, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError(string.Format("Save file {0} Error!", path));
        }
    }

    public static long GetFileSize(string path)
    {
        var full = ScriptPaths.Resolve(path, nameof(GetFileSize));
        return full is not null && File.Exists(full) ? new FileInfo(full).Length : 0;
    }

    public static bool CheckFileExit(string path)
    {
        var full = ScriptPaths.Resolve(path, nameof(CheckFileExit));
        return full is not null && File.Exists(full);
    }

    /// <summary>True when the folder exists; a folder created here still answers false, as callers expect.</summary>
    public static bool CheckDirectory(string path, bool autoCreate)
    {
        var full = ScriptPaths.Resolve(path, nameof(CheckDirectory));
        if (full is null) return false;
        if (Directory.Exists(full)) return true;
        if (autoCreate) Directory.CreateDirectory(full);
        return false;
    }

    /// <summary>Adds the folder's files, then those of each sub-folder in turn; a failure to list reaches the caller.</summary>
    public static void GetFilesRecursion(string pathname, List<string> list)
    {
        var full = ScriptPaths.Resolve(pathname, nameof(GetFilesRecursion));
        if (full is null) return;
        AddFilesRecursively(full, list);
    }

    static void AddFilesRecursively(string folder, List<string> list)
    {
        list.AddRange(Directory.GetFiles(folder));
        foreach (var sub in Directory.GetDirectories(folder)) AddFilesRecursively(sub, list);
    }

    /// <summary>The path with each step spelt as the disk spells it; an unknown path comes back unchanged.</summary>
    public static string GetExactPathName(string path)
    {
        var full = ScriptPaths.Resolve(path, nameof(GetExactPathName));
        if (full is null) return path;
        if (File.Exists(full)) return ExactName(new FileInfo(full));
        return Directory.Exists(full) ? ExactName(new DirectoryInfo(full)) : path;
    }

    static string ExactName(FileSystemInfo entry)
    {
        var parent = entry is FileInfo f ? f.Directory : ((DirectoryInfo)entry).Parent;
        if (parent is null) return entry.Name.ToUpperInvariant();
        // An exact match wins over one that differs only in case, which a case-sensitive disk may also hold.
        string? spelt = null;
        foreach (var sibling in parent.EnumerateFileSystemInfos())
        {
            if (sibling.Name == entry.Name) { spelt = sibling.Name; break; }
            if (spelt is null && string.Equals(sibling.Name, entry.Name, StringComparison.OrdinalIgnoreCase)) spelt = sibling.Name;
        }
        return Path.Combine(ExactName(parent), spelt ?? entry.Name);
    }

    /// <summary>
    /// Drops the extension from the last "." on, then keeps what follows the last backslash. Stored names were
    /// made this way, so a forward slash stays part of the name.
    /// </summary>
    public static string GetFileName(string path)
    {
        var dot = path.LastIndexOf('.');
        if (dot >= 0) path = path[..dot];
        var slash = path.LastIndexOf('\\');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    public static string getHandleSuffixStrInIOS(string? s, string def)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var parts = s.Split('.');
        return parts.Length < 2 || parts[^1].Length == 0 ? string.Format("{0}.{1}", s, def) : s;
    }

    /// <summary>The names of the built-in test pictures; none when the package has no such folder.</summary>
    public static List<string> GetTestPicAllName()
    {
        var names = new List<string>();
        var folder = App.streamingAssetsPath + "/bundles/gui/images/test_pic/";
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.GetFiles(folder))
        {
            var path = file.Replace('\\', '/');
            if (path.Contains("meta")) continue;
            var name = path[(path.LastIndexOf('/') + 1)..];
            var dot = name.IndexOf('.');
            names.Add(dot >= 0 ? name[..dot] : name);
        }
        return names;
    }

    /// <summary>The text of a zlib-compressed UTF-8 file.</summary>
    public static string switch_ForFiles(byte[] bytes)
    {
        using var input = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }
}
