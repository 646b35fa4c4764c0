using Engine;
using Engine.Assets;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The receiver of "CHANGE_SCENE": loads the named level as the only scene.</summary>
public partial class GameManager
{
    public const string LevelBundleFormat = "level/{0}.bundle";

    /// <summary>The level load asked for last, while it runs.</summary>
    public SceneOperation? levelLoad;

    /// <summary>
    /// Loads a level: a scene the package carries, or the scene of the level's bundle in the package's
    /// bundles folder, opened first. A name that finds neither is logged and nothing changes.
    /// </summary>
    public void ChangeLevel(string name)
    {
        GameLog.Log("CHANGE_SCENE " + name);
        if (!Scenes.Exists(name)) OpenLevelBundle(name);
        levelLoad = Scenes.LoadAsync(name, LoadMode.Single);
        if (levelLoad is null) GameLog.LogError($"CHANGE_SCENE: level \"{name}\" is neither built in nor in a bundle");
    }

    static void OpenLevelBundle(string name)
    {
        var bundleName = string.Format(LevelBundleFormat, name.ToLowerInvariant());
        if (Bundle.Find(bundleName) is not null) return;
        var root = Path.GetFullPath(Path.Combine(App.streamingAssetsPath, "bundles"));
        var path = Path.GetFullPath(Path.Combine(root, bundleName));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            GameLog.LogError($"CHANGE_SCENE: level \"{name}\" refused: its bundle path leaves the bundles folder");
            return;
        }
        if (File.Exists(path)) Bundle.Open(path);
    }
}
