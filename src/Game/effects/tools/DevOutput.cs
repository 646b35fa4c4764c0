using System.Text;
using Engine;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The one folder every development tool writes into (the client's "--dev-output", else "dev-output" in the
/// persistent data folder), so exports and captures never land outside the application's folders. Files are
/// UTF-8 without a byte-order mark.
/// </summary>
public static class DevOutput
{
    public const string FolderName = "dev-output";

    /// <summary>The folder the client was told; none means the one in the persistent data folder.</summary>
    public static string? configuredRoot;

    public static string Root => configuredRoot ?? Path.Combine(App.persistentDataPath, FolderName);

    /// <summary>The full path of a relative name inside <see cref="Root"/>; a name that escapes it throws, since tool names are our own.</summary>
    public static string PathOf(string relative) =>
        FolderPath.Resolve(Root, relative) ?? throw new ArgumentException($"\"{relative}\" is not a path inside the dev output", nameof(relative));

    /// <summary>
    /// An object name made safe for a file name: only letters A–Z and a–z, digits, "_" and "-" are kept. An empty
    /// result is refused (logged, none returned), so "../x" becomes "x" and ".." nothing.
    /// </summary>
    public static string? SafeFileWord(string? name, string caller)
    {
        var kept = new StringBuilder();
        foreach (char c in name ?? "")
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-') kept.Append(c);
        if (kept.Length > 0) return kept.ToString();
        GameLog.LogError($"{caller}: the name \"{name}\" leaves no letters for a file name");
        return null;
    }

    public static readonly UTF8Encoding Utf8 = new(false);

    public static void WriteText(string fullPath, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        File.WriteAllText(fullPath, text, Utf8);
    }
}
