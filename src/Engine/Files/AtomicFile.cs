using System.Text;

namespace Engine.Files;

/// <summary>
/// Writes a whole file so that a crash leaves either the old file or the new one, never a cut one: the text goes
/// to a temporary file beside it, which is then renamed over it.
/// </summary>
[HiddenFromScripts]
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, path, overwrite: true);
    }
}
