using System.Collections;
using Engine;
using NLua;
using Framework;

namespace Framework;

/// <summary>
/// The loader's facade: loads assets, bundles and scenes by path with their dependencies, counts references
/// through request handles, keeps idle assets for their cache time and releases them in sweeps, and
/// instantiates and pools objects. Everything runs on the main thread; routines run on <see cref="mono"/>.
/// </summary>
public static partial class ResourceManager
{
    public static string bundleExt = "";
    public static Script? mono;
    static float s_DefaultAssetCacheTime;
    public static int maxInstantiatePerFrame = 10;
    public static Func<string, string?>? getBundlePathFunc;
    static bool s_Quitting;

    static ResourceManager() => CreateDefaultPool();

    /// <summary>The cache time of loads that pass -1; reads 0 whenever the application is not playing.</summary>
    public static float defaultAssetCacheTime
    {
        get => App.isPlaying ? s_DefaultAssetCacheTime : 0f;
        set => s_DefaultAssetCacheTime = value;
    }

    /// <summary>Set once the application starts quitting: pools and instance destruction then do nothing.</summary>
    public static bool quitting
    {
        get => s_Quitting || App.isQuitting;
        set => s_Quitting = value;
    }

    public static bool editorMode => false;
    public static bool loadBundleInEditor => false;

    /// <summary>The loader's clock: real time since start-up, so cache times run on while the game is paused.</summary>
    internal static float now => Time.realtimeSinceStartup;

    public static void Init(string bundleManifest)
    {
        BundleManager.UnloadManifests();
        ClearMemory();
        BundleManager.LoadManifest(bundleManifest);
    }

    /// <summary>The per-frame step: pools, then the bundle sweep, then the asset sweep (each sweep at most once a second).</summary>
    public static void Update()
    {
        UpdatePools();
        BundleManager.Update();
        AssetMananger.Update();
    }

    public static BaseRequest LoadAsset(string path, Type type, float cacheTime = -1)
    {
        using var scope = new ProfilerEx.Scope("LoadAsset", path);
        return AssetMananger.Load(path, false, type, CacheTimeOf(cacheTime));
    }

    public static BaseRequest LoadAssetAsync(string path, Type type, float cacheTime = -1)
    {
        using var scope = new ProfilerEx.Scope("LoadAssetAsync", path);
        return AssetMananger.Load(path, true, type, CacheTimeOf(cacheTime));
    }

    static float CacheTimeOf(float cacheTime) => cacheTime == -1 ? defaultAssetCacheTime : cacheTime;

    public static BaseRequest LoadBundle(string path) => LoadBundle(path, false);

    public static BaseRequest LoadBundleAsync(string path) => LoadBundle(path, true);

    static BaseRequest LoadBundle(string path, bool async) =>
        BundleManager.FindBundle(path) is { } name ? BundleManager.Load(name, async) : BundleNotExist(path);

    /// <summary>A handle on a bundle task of no table, failed with "file not exist".</summary>
    public static BaseRequest BundleNotExist(string path)
    {
        var task = BundleTask.Create(path);
        task.SetError("file not exist");
        var request = new BaseRequest(task);
        task.Release();
        return request;
    }

    public static bool isAssetLoading => AssetMananger.isLoading;

    public static void ClearMemory()
    {
        ClearPools();
        AssetMananger.ClearMemory();
        BundleManager.ClearMemory();
    }

    public static void ForceClearAll()
    {
        ClearPools();
        AssetMananger.ForceClearAllAssetTask();
        BundleManager.ForceClearAllBundleTask();
    }

    public static void ForceClearAllWhiteOutsideAssetTask(LuaTable? whiteListInfo) => AssetMananger.ForceClearAllWhiteOutsideAssetTask(whiteListInfo);

    public static void ForceClearAllWhiteOutsideBundleTask(LuaTable? whiteListInfo) => BundleManager.ForceClearAllWhiteOutsideBundleTask(whiteListInfo);

    /// <summary>Starts a loader routine on the host component (or on no component while none is set); it runs to its first wait here.</summary>
    public static Routine StartRoutine(IEnumerator routine) =>
        mono.IsAlive() ? mono.StartRoutine(routine) : Routines.Start(routine);

    public static void StopRoutine(Routine? routine) => routine?.Stop();

    public static BaseRequest LoadScene(string path, LoadMode mode) => StartScene(path, mode, false);

    public static BaseRequest LoadSceneAsync(string path, LoadMode mode) => StartScene(path, mode, true);

    static BaseRequest StartScene(string path, LoadMode mode, bool async)
    {
        var task = SceneTask.Create(path, mode);
        task.Load(async);
        var request = new BaseRequest(task);
        task.Release();
        return request;
    }

    /// <summary>Forgets every table, pool and setting without unloading anything, for a run in a new engine world.</summary>
    internal static void Restart()
    {
        AssetMananger.Restart();
        BundleManager.Restart();
        bundleExt = "";
        mono = null;
        s_DefaultAssetCacheTime = 0;
        maxInstantiatePerFrame = 10;
        getBundlePathFunc = null;
        s_Quitting = false;
        BundleTask.loadFromFileAsync = false;
        InstantiateTask.currentInstantiate = 0;
        s_Pools = null;
        s_LastPoolClear = 0;
        updatePoolInterval = 1f;
        CreateDefaultPool();
    }
}
