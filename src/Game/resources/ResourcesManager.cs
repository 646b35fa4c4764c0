using Engine;
using Engine.Assets;
using Framework;
using Platform.Pools;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The game-level entry to resource loading: configures the loader once, forwards asset, bundle and sprite loads
/// with their defaults, loads and unloads levels and keeps their handles, and releases the handles marked for the
/// next level change. Its <see cref="handler"/> owns the path rules.
/// </summary>
public class ResourcesManager : UIPage
{
    public const string TAG = "ResourcesManager";
    public const string EmptySceneMark = "emptyScene";

    public IResourcesManagerHandler? handler;

    public readonly List<BaseRequest> activeLevels = new();
    public readonly List<BaseRequest> m_DisposeOnChangeSceneReqeusts = new();

    /// <summary>Configures the loader with this component, the handler's bundle extension and manifest and the path rules.</summary>
    public bool InitResourcesManager()
    {
        var rules = handler ?? throw new InvalidOperationException("InitResourcesManager: the path handler is not set");
        ResourceManager.mono = this;
        ResourceManager.bundleExt = rules.bundleFileExt;
        ResourceManager.defaultAssetCacheTime = 0;
        ResourceManager.getBundlePathFunc = GetBundlePath;
        ResourceManager.Init(rules.bundleManifast);
        TQ.Widgets.CSSpriteDamageLabel.Recycle = ResourceManager.Recycle;
        return true;
    }

    protected override void OnUpdate() => ResourceManager.Update();

    public bool isAssetLoading => ResourceManager.isAssetLoading;

    public string GetBundlePath(string bundleName) => Rules.GetBundlePath(bundleName, out _);

    IResourcesManagerHandler Rules => handler ?? throw new InvalidOperationException("ResourcesManager: the path handler is not set");

    public BaseRequest LoadAsset(string path, Type? type, float cacheTime) => ResourceManager.LoadAsset(path, type ?? typeof(Asset), cacheTime);
    public BaseRequest LoadAsset(string path) => LoadAsset(path, null, -1);
    public BaseRequest LoadAsset(string path, bool unload) => LoadAsset(path, null, -1);
    public BaseRequest LoadAsset(string path, bool unload, Type? type) => LoadAsset(path, type, -1);

    public BaseRequest LoadAssetAsync(string path, Type? type, float cacheTime) => ResourceManager.LoadAssetAsync(path, type ?? typeof(Asset), cacheTime);
    public BaseRequest LoadAssetAsync(string path) => LoadAssetAsync(path, null, -1);
    public BaseRequest LoadAssetAsync(string path, bool unload) => LoadAssetAsync(path, null, -1);
    public BaseRequest LoadAssetAsync(string path, bool unload, Type? type) => LoadAssetAsync(path, type, -1);

    public BaseRequest LoadBundleAsync(string bundleName) => ResourceManager.LoadBundleAsync(bundleName);

    public BaseRequest? PreLoadLevelAssets(string? levelName)
    {
        if (!HasLevelName(levelName)) return null;
        return LoadBundleAsync(Rules.GetLevelBundleName(levelName!));
    }

    public static string GetSpritePath(string bundleName, string? spriteName) =>
        string.IsNullOrEmpty(spriteName) ? bundleName : bundleName + ":" + spriteName;

    /// <summary>The sprite, held until the next single level load (its handle joins the scene-change release list).</summary>
    public Sprite? LoadSprite(string bundleName, string? spriteName) =>
        DisposeOnChangeScene<Sprite>(LoadSpriteReq(bundleName, spriteName, -1));

    public BaseRequest LoadSpriteReq(string bundleName, string? spriteName, float cacheTime) =>
        LoadAsset(GetSpritePath(bundleName, spriteName), typeof(Sprite), cacheTime);

    /// <summary>Every shader variant collection of the bundle, held until the next single level load.</summary>
    public ShaderVariantCollection[] LoadSVC(string shaderBundleName)
    {
        var request = ResourceManager.LoadBundle(shaderBundleName);
        m_DisposeOnChangeSceneReqeusts.Add(request);
        return request.res is Bundle bundle ? bundle.LoadAllAssets<ShaderVariantCollection>() : [];
    }

    public bool CheckDownloadEx(string name, int assetType) => false;

    public BaseRequest? LoadLevel(string? levelName, bool additive)
    {
        if (!HasLevelName(levelName)) return null;
        if (levelName!.Contains(EmptySceneMark, StringComparison.Ordinal))
        {
            AppFacade.uiManager?.HideChildCanvasInLoading();
            AppFacade.renderManager?.Clear();
        }
        var request = ResourceManager.LoadSceneAsync(Rules.GetLevelBundleName(levelName), additive ? LoadMode.Additive : LoadMode.Single);
        request.AddAction(() => OnLevelLoaded(request, additive));
        return request;
    }

    /// <summary>A streamed level: its handle is done when the level's streamers have loaded their tiles around the player.</summary>
    public BaseRequest? StreamLoadLevel(string? levelName, bool additive)
    {
        if (!HasLevelName(levelName)) return null;
        var task = StreamLevelTask.Create(Rules.GetLevelBundleName(levelName!), additive ? LoadMode.Additive : LoadMode.Single);
        return StartLevelTask(task, additive);
    }

    /// <summary>A procedural level built by the scene's dungeon loader from <paramref name="table"/>; done once the dungeon is built.</summary>
    public BaseRequest? LoadProceduralLevel(string? levelName, NLua.LuaTable? table, bool additive)
    {
        if (!HasLevelName(levelName)) return null;
        var task = ProceduralLevelTask.Create(Rules.GetLevelBundleName(levelName!), additive ? LoadMode.Additive : LoadMode.Single, table);
        return StartLevelTask(task, additive);
    }

    BaseRequest StartLevelTask(SceneTask task, bool additive)
    {
        task.Load(true);
        var request = new BaseRequest(task);
        task.Release();
        request.AddAction(() => OnLevelLoaded(request, additive));
        return request;
    }

    /// <summary>
    /// After a level load (failed ones too): a single load releases the previous levels and every handle marked
    /// for the scene change; either way the new handle joins the active levels.
    /// </summary>
    void OnLevelLoaded(BaseRequest request, bool additive)
    {
        if (!additive)
        {
            foreach (var level in activeLevels) level.Dispose();
            activeLevels.Clear();
            foreach (var held in m_DisposeOnChangeSceneReqeusts) held.Dispose();
            m_DisposeOnChangeSceneReqeusts.Clear();
        }
        activeLevels.Add(request);
    }

    /// <summary>Unloads the scene, then releases the first active level handle of its bundle path.</summary>
    public void UnloadLevel(string levelName)
    {
        var operation = Scenes.UnloadAsync(levelName);
        if (operation is null) ReleaseLevel(levelName);
        else operation.Completed += _ => ReleaseLevel(levelName);
    }

    void ReleaseLevel(string levelName)
    {
        var path = Rules.GetLevelBundleName(levelName);
        int index = activeLevels.FindIndex(r => string.Equals(r.path, path, StringComparison.Ordinal));
        if (index < 0) return;
        activeLevels[index].Dispose();
        activeLevels.RemoveAt(index);
    }

    public void SetSceneEnabled(string sceneName, bool enabled)
    {
        if (Scenes.Get(sceneName) is not { isLoaded: true } scene) return;
        foreach (var root in scene.GetRootObjects()) root.SetActive(enabled);
    }

    /// <summary>The request's result as an asset, its handle kept until the next single level load.</summary>
    public Asset? DisposeOnChangeScene(BaseRequest request) => DisposeOnChangeScene<Asset>(request);

    public T? DisposeOnChangeScene<T>(BaseRequest request) where T : class
    {
        m_DisposeOnChangeSceneReqeusts.Add(request);
        return request.res as T;
    }

    /// <summary>
    /// A copy of the template at <paramref name="assetPath"/> from the application's spawn pool, at scale one; the
    /// first call for a path loads the template and makes its pool, which keeps the load request. None (and a logged
    /// error) when the template does not load or there is no spawn pool.
    /// </summary>
    public GameObject? SpawnGameObject(string assetName, string assetPath)
    {
        var pool = AppFacade.spawnPool;
        if (!pool.IsAlive())
        {
            GameLog.LogError(TAG, "SpawnGameObject: there is no spawn pool");
            return null;
        }
        if (!pool.HasPrefabPool(assetPath))
        {
            var request = LoadAsset(assetPath, typeof(Prefab), -1);
            if (request.res is not Prefab template)
            {
                request.Dispose();
                GameLog.LogError("Load prefab failed! " + assetName);
                return null;
            }
            pool.CreatePrefabPool(new PrefabPool(template, assetPath) { loadRequest = request, preloadAmount = 0 });
        }
        var copy = pool.Spawn(assetPath);
        if (copy is null) return null;
        copy.localScale = System.Numerics.Vector3.One;
        return copy.gameObject;
    }

    /// <summary>Gives a copy back to the application's spawn pool.</summary>
    public void DespawnGameObject(GameObject? go)
    {
        if (go.IsAlive() && AppFacade.spawnPool is { } pool && pool.IsAlive()) pool.Despawn(go.transform);
    }

    public void DebugFree()
    {
        LoadedAssets.UnloadUnused().Finish();
        GC.Collect();
    }

    public string DebugPrintCache(string key) => "";

    bool HasLevelName(string? levelName)
    {
        if (!string.IsNullOrEmpty(levelName)) return true;
        GameLog.LogError(TAG, "LoadLevel: levelName is null!");
        return false;
    }
}
