using Engine;

namespace TQ.Mgr;

/// <summary>
/// A file of the package read at once from its folder: on this platform the package is a folder, so the updaters
/// need no transfer (and no worker thread) for their built-in lists. None when the package has no such file.
/// </summary>
public static class BuiltInFile
{
    public static string? Read(string name)
    {
        var path = FolderPath.Resolve(App.streamingAssetsPath, name);
        return path is not null && File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
