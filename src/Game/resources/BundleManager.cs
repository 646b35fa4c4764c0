using Engine;
using Engine.Assets;
using NLua;

namespace Framework;

/// <summary>
/// The bundle manifest, the lookup from asset paths to bundle names (a bundle per file or per enclosing folder,
/// the longest prefix wins) and the bundle table: one shared, counted task per bundle, swept once a second.
/// </summary>
public static class BundleManager
{
    public const string ManifestAssetName = "assetbundlemanifest";
    public const string BundlesFolder = "bundles";

    public static BundleManifest? manifest;
    static Dictionary<SubPathString, string>? m_Bundles;
    public static int extLength;
    public static float updateCacheInterval = 1f;
    static float s_LastSweep;
    public static readonly Dictionary<string, BundleTask> taskes = new(StringComparer.Ordinal);
    static readonly List<string> s_Removals = new();

    /// <summary>Whether a manifest is loaded and its lookup table built.</summary>
    public static bool hasManifest => m_Bundles is not null;

    public static void LoadManifest(string bundleManifast)
    {
        Log.Info("初始化---assetbundlemanifest");
        var bundle = LoadFromFile(bundleManifast, false);
        if (bundle is null)
        {
            Log.Error($"bundle manifest {bundleManifast} cannot be opened: asset paths resolve to no bundle and bundles load without dependencies");
            return;
        }
        var loaded = bundle.LoadAsset(ManifestAssetName, typeof(BundleManifest)) as BundleManifest;
        bundle.Unload(false);
        if (loaded is null)
        {
            Log.Error($"bundle manifest {bundleManifast} holds no {ManifestAssetName}: asset paths resolve to no bundle and bundles load without dependencies");
            return;
        }
        manifest = loaded;
        var ext = ResourceManager.bundleExt;
        extLength = ext.Length;
        var names = loaded.GetAllBundles();
        m_Bundles = new Dictionary<SubPathString, string>(names.Length);
        foreach (var name in names)
        {
            // Only the extension itself is cut: a name without it keeps its whole text as key.
            int cut = extLength > 0 && name.EndsWith(ext, StringComparison.Ordinal) ? extLength : 0;
            m_Bundles[new SubPathString(name, name.Length - cut)] = name;
        }
    }

    public static void UnloadManifests()
    {
        if (manifest is null) return;
        EngineObject.DestroyNow(manifest);
        manifest = null;
        m_Bundles = null;
    }

    /// <summary>Splits an asset path ("bundle path:asset name", or a path whose file name names the asset) and resolves its bundle.</summary>
    public static string? FindBundle(string path, out string assetName)
    {
        int colon = path.IndexOf(':');
        if (colon >= 0)
        {
            assetName = path[(colon + 1)..];
            return FindBundleInternal(path[..colon]);
        }
        assetName = FileNameWithoutExtension(path);
        return FindBundleInternal(path);
    }

    public static string? FindBundle(string path)
    {
        int colon = path.IndexOf(':');
        return FindBundleInternal(colon >= 0 ? path[..colon] : path);
    }

    public static string? FindBundleInternal(string? path)
    {
        if (path is null || m_Bundles is null) return null;
        var lower = path.ToLowerInvariant();
        var ext = ResourceManager.bundleExt;
        int length = lower.EndsWith(ext, StringComparison.Ordinal) ? lower.Length - extLength : lower.Length;
        while (length >= 0)
        {
            if (m_Bundles.TryGetValue(new SubPathString(lower, length), out var name)) return name;
            int slash = length > 0 ? lower.LastIndexOf('/', length - 1) : -1;
            if (slash < 0) break;
            length = slash;
        }
        Log.Warning("没找到Bundle：" + lower);
        return lower;
    }

    /// <summary>The text after the last slash, up to its last dot.</summary>
    static string FileNameWithoutExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        var file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    /// <summary>A new handle on the bundle task of <paramref name="path"/> (a resolved bundle name), shared by every caller.</summary>
    public static BaseRequest Load(string path, bool async)
    {
        if (!taskes.TryGetValue(path, out var task))
        {
            task = BundleTask.Create(path);
            taskes[path] = task;
            task.Load(async);
        }
        else if (!async && !task.isDone) task.WaitForLoad();
        return new BaseRequest(task);
    }

    public static BundleTask? FindTask(string path) => taskes.GetValueOrDefault(path);

    public static Bundle? LoadFromFile(string path, bool isdef)
    {
        var file = GetBundlePathForLoadFromFile(path);
        return string.IsNullOrEmpty(file) ? null : Bundle.Open(file);
    }

    /// <summary>Starts opening the bundle's file; null when the bundle name gives no file to open.</summary>
    public static BundleOpenOperation? LoadFromFileAsync(string path)
    {
        var file = GetBundlePathForLoadFromFile(path);
        return string.IsNullOrEmpty(file) ? null : Bundle.OpenAsync(file);
    }

    /// <summary>The file that a bundle name opens: the configured function's answer, else the package's bundle folder.</summary>
    public static string? GetBundlePathForLoadFromFile(string path) =>
        ResourceManager.getBundlePathFunc is { } resolve ? resolve(path) : DefaultBundlePath(path);

    /// <summary>The bundle's file under "&lt;streaming assets&gt;/bundles"; a name that leads out of that folder is refused.</summary>
    public static string? DefaultBundlePath(string bundleName)
    {
        var folder = Path.Combine(App.streamingAssetsPath, BundlesFolder);
        if (FolderPath.TryResolve(folder, bundleName, out var file, out var reason)) return file;
        Log.Error($"bundle name {bundleName?.Replace("\0", "\\0")} leads out of the bundle folder; refused ({reason})");
        return null;
    }

    /// <summary>The per-frame step: the sweep, at most once per <see cref="updateCacheInterval"/>.</summary>
    public static void Update() => UpdateTaskes(false);

    public static void ClearMemory() => UpdateTaskes(true);

    /// <summary>Releases every bundle that only the table still holds; a released bundle's dependencies follow in this sweep or the next.</summary>
    public static void UpdateTaskes(bool force)
    {
        var now = ResourceManager.now;
        if (!force && now < s_LastSweep + updateCacheInterval) return;
        s_LastSweep = now;
        foreach (var (name, task) in taskes)
        {
            if (task.refCount == 1)
            {
                s_Removals.Add(name);
                task.Release();
            }
            else if (task.refCount <= 0) s_Removals.Add(name);
        }
        RemoveCollected();
    }

    public static void ForceClearAllBundleTask()
    {
        // Clearing runs the callbacks of unfinished loads, which may load again: walk a copy.
        var all = taskes.Values.ToArray();
        taskes.Clear();
        foreach (var task in all) task.ForceClear();
    }

    public static void ForceClearAllWhiteOutsideBundleTask(LuaTable? whiteListInfo)
    {
        if (whiteListInfo is null) return;
        var names = WhiteList.Read(whiteListInfo);
        var cleared = new List<BundleTask>();
        foreach (var (name, task) in taskes)
        {
            if (WhiteList.Keeps(name, names))
            {
                Log.Info(string.Format("清理BundleTask白名单={0}", name));
                continue;
            }
            cleared.Add(task);
            s_Removals.Add(name);
        }
        RemoveCollected();
        foreach (var task in cleared) task.ForceClear();
    }

    static void RemoveCollected()
    {
        foreach (var name in s_Removals) taskes.Remove(name);
        s_Removals.Clear();
    }

    /// <summary>Forgets the manifest and the table without unloading anything, for a run in a new engine world.</summary>
    internal static void Restart()
    {
        manifest = null;
        m_Bundles = null;
        extLength = 0;
        updateCacheInterval = 1f;
        s_LastSweep = 0;
        taskes.Clear();
        s_Removals.Clear();
    }
}
