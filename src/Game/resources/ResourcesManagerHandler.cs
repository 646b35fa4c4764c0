using Engine;
using TQ.Profiler;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The game's path rules: where a bundle's file lies (a sub-package download folder or the package), and which
/// bundle paths hold a level, a panel or an atlas.
/// </summary>
public class ResourcesManagerHandler : IResourcesManagerHandler
{
    /// <summary>The asset pipeline's extension of scenes, under which level bundles are built.</summary>
    public const string SceneAssetExt = ".scene";

    /// <summary>The folder of panel templates under "GUI/" and their extension.</summary>
    public const string PanelFolder = "prefabs";
    public const string PrefabExt = ".prefab";

    public const string TempFolder = "TMP";
    public const string CommonFolder = "Common";

    string? _patchInfoPath;
    string? _patchedBundleRoot;

    public string resourcesRoot => "Assets/Res/";
    public string tempResourcesRoot => "Assets/Res/";
    public string bundleFileExt => ".bundle";
    public string bundleManifast => "bundles";
    public string bundleFirstManifast => "firstbundles/bundles";
    public string exResFolder => "ex";
    public string buildPathResFolder => "../../BuildTools/build/res/bundles/";

    public string patchInfoPath => _patchInfoPath ??= App.persistentDataPath + "/patch_info.json";

    /// <summary>The folder of downloaded patches; ends with a slash.</summary>
    public string patchedBundleRoot => _patchedBundleRoot ??= string.Format("{0}/{1}/", App.persistentDataPath, bundleManifast);

    public string exBundleRoot => string.Format("{0}/{1}/{2}", App.persistentDataPath, exResFolder, bundleManifast);

    /// <summary>
    /// In profiling mode a bundle is taken from the patched-bundle root when its file is there (the build under test
    /// is copied there), else from the package, so that a plain install profiles its own bundles. Otherwise the sub-package ledgers are
    /// asked in order (temporary, version, common folder) and a listed bundle is taken from that folder when its
    /// file is there; a listed bundle whose file is missing falls through, so the package's own copy serves.
    /// A name that would lead out of its folder is refused (the package's path is then empty).
    /// </summary>
    public string GetBundlePath(string bundleName, out bool fromSmall)
    {
        if (CustomProfilerManager.IsProfiler)
        {
            fromSmall = false;
            if (FolderPath.Resolve(patchedBundleRoot, bundleName) is { } copied && File.Exists(copied)) return copied;
            return PackagePath(bundleName);
        }
        var ledgers = TargetResourcesUpdater.Instance;
        var downloaded = SubPackagePath(ledgers.tmpResourcesSaveInfo, TempFolder, bundleName)
            ?? SubPackagePath(ledgers.otherResourcesSaveInfo, PUtil.getResourceVersionType(), bundleName)
            ?? SubPackagePath(ledgers.commonResourcesSaveInfo, CommonFolder, bundleName);
        fromSmall = downloaded is not null;
        if (downloaded is not null) return downloaded;
        // A resource patch applied in base mode lies in the data folder's bundle copy and replaces the package's.
        if (FolderPath.Resolve(patchedBundleRoot, bundleName) is { } patched && File.Exists(patched)) return patched;
        return PackagePath(bundleName);
    }

    string PackagePath(string bundleName)
    {
        var root = string.Format("{0}/{1}", App.streamingAssetsPath, bundleManifast);
        if (FolderPath.Resolve(root, bundleName) is { } packaged) return packaged;
        Log.Error($"ResourcesManagerHandler: bundle name \"{bundleName?.Replace("\0", "\\0")}\" leads out of {root}; refused");
        return "";
    }

    string? SubPackagePath(ResourcesSaveInfo ledger, string folder, string bundleName)
    {
        if (!ledger.ContainsFile(bundleName)) return null;
        var root = string.Format("{0}/{1}/{2}", App.persistentDataPath, folder, bundleManifast);
        var path = FolderPath.Resolve(root, bundleName);
        if (path is null)
        {
            Log.Error($"ResourcesManagerHandler: bundle name \"{bundleName?.Replace("\0", "\\0")}\" leads out of {root}; refused");
            return null;
        }
        return File.Exists(path) ? path : null;
    }

    /// <summary>"Level/{name}/{name}.scene"; a name with "#" lies in the folder of the part before the first "#".</summary>
    public string GetLevelBundleName(string levelName)
    {
        int hash = levelName.IndexOf('#');
        return hash < 0
            ? string.Format("Level/{0}/{0}", levelName) + SceneAssetExt
            : string.Format("Level/{1}/{0}", levelName, levelName[..hash]) + SceneAssetExt;
    }

    public string GetPanelBundleName(string panelName) => "GUI/" + PanelFolder + "/" + panelName + PrefabExt;

    public string GetUIAtlasBundleName(string atlasName) => string.Format("GUI/atlas_ngui/{0}", atlasName);

    public string GetResourcesAssetPath(string bundleName) => resourcesRoot + bundleName.Replace(bundleFileExt, "", StringComparison.Ordinal);

    public string GetTempResourcesAssetPath(string bundleName) => tempResourcesRoot + bundleName.Replace(bundleFileExt, "", StringComparison.Ordinal);
}
