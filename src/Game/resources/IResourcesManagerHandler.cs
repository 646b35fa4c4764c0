namespace TQ.Mgr;

/// <summary>The path rules of the game resource manager: bundle, level, panel and atlas names to file paths.</summary>
public interface IResourcesManagerHandler
{
    string resourcesRoot { get; }
    string tempResourcesRoot { get; }
    string bundleFileExt { get; }
    string bundleManifast { get; }
    string patchedBundleRoot { get; }
    string exBundleRoot { get; }

    /// <summary>The file path of a bundle; <paramref name="fromSmall"/> tells whether a sub-package download holds it.</summary>
    string GetBundlePath(string bundleName, out bool fromSmall);

    string GetLevelBundleName(string levelName);
    string GetPanelBundleName(string panelName);
    string GetUIAtlasBundleName(string atlasName);
    string GetResourcesAssetPath(string bundleName);
    string GetTempResourcesAssetPath(string bundleName);
}
