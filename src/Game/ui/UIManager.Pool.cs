using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Framework;
using NLua;
using Platform.Pools;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The UI pools: preloaded pools of page templates listed by "cfg/cfg_ui_pool" (immediate opens take their copies,
/// closes give them back), item pools the scripts cache and spawn from, all in the spawn pool "UIPool"; and the
/// instance-tracking pool, which nothing fills.
/// </summary>
public partial class UIManager
{
    public const string UIPoolConfig = "cfg/cfg_ui_pool";
    public const int DefaultItemCullMaxPerPass = 20;

    /// <summary>The preloaded pools by lower-case asset path.</summary>
    public readonly Dictionary<string, PrefabPool> dicPath2PrefabPool = new(StringComparer.Ordinal);

    // The instance-tracking pool: nothing adds to it (AddAssetToAssetPool does nothing).
    public readonly Dictionary<GameObject, string> activedPool = new();
    public readonly Dictionary<GameObject, string> deactivedPath = new();
    public Dictionary<string, prefabPoolList> deactivedPool = new(StringComparer.Ordinal);
    public readonly Dictionary<string, WeakReference<EngineObject>> weakAssetPool = new(StringComparer.Ordinal);
    public int maxPrefabCount = 20;

    /// <summary>One record of the instance-tracking pool: the parked copies of one path and when they were last used.</summary>
    public sealed class prefabPoolList : IComparable<prefabPoolList>
    {
        public List<GameObject> poolList = new();
        public string key = "";
        public float lastAccessTime;

        public void Touch() => lastAccessTime = Time.time;

        /// <summary>Most recently used first.</summary>
        public int CompareTo(prefabPoolList? other) => other is null ? -1 : other.lastAccessTime.CompareTo(lastAccessTime);
    }

    /// <summary>One entry of the pool configuration with its defaults; none (and a logged warning) for a malformed entry.</summary>
    public static (string path, int preload, int cullMax, int limit)? ReadPoolEntry(object? entry, object? index)
    {
        if (entry is not LuaTable table || table["fullPath"] is not string path || path.Length == 0)
        {
            GameLog.LogWarning($"{TAG}: \"{UIPoolConfig}\" entry {index} has no text \"fullPath\"; it is skipped");
            return null;
        }
        int Int(string key, int fallback)
        {
            switch (table[key])
            {
                case null: return fallback;
                case long l when l is >= 0 and <= int.MaxValue: return (int)l;
                case double d when d is >= 0 and <= int.MaxValue && d == Math.Floor(d): return (int)d;
                default:
                    GameLog.LogWarning($"{TAG}: \"{UIPoolConfig}\" entry {index} field \"{key}\" is not a whole number; {fallback} is used");
                    return fallback;
            }
        }
        return (path, Int("preloadAmount", 1), Int("cullMaxPerPass", 5), Int("limitAmount", 100));
    }

    /// <summary>Reads the pool configuration in the scripts' own state and fills its pools one after another, each over as many frames as copies.</summary>
    public IEnumerator StartPreloadUI()
    {
        var results = AppFacade.luaManager?.DoFile(UIPoolConfig);
        if (results is not [LuaTable config, ..])
        {
            GameLog.LogWarning($"{TAG}: \"{UIPoolConfig}\" gives no table; no page is pooled");
            yield break;
        }
        var entries = new List<(string, int, int, int)>();
        foreach (var key in config.Keys)
            if (ReadPoolEntry(config[key], key) is { } entry) entries.Add(entry);
        config.Dispose();
        foreach (var (path, preload, cullMax, limit) in entries)
        {
            if (NewUIPrefabPool(path, preload, cullMax, limit) is not { } pool) continue;
            while (!pool.preloaded) yield return null;
            GameLog.Log($"ui: pool {pool.key} preloaded with {pool.totalCount}");
        }
    }

    public PrefabPool? NewUIPrefabPool(string path, int preloadAmount, int cullMaxPerPass, int limitAmount)
    {
        var key = path.ToLowerInvariant();
        if (dicPath2PrefabPool.ContainsKey(key))
        {
            GameLog.LogError(string.Format("已经有这个池子了，小傻瓜！  预制体路径：{0}", path));
            return null;
        }
        if (!uiSpawnPool.IsAlive()) return null;
        var request = AppFacade.resManager?.LoadAsset(path);
        if (request?.asset is not Prefab template)
        {
            GameLog.LogError(string.Format("加载不到这个Obj啊！！   预制体路径：{0}", path));
            request?.Dispose();
            return null;
        }
        var pool = new PrefabPool(template, key)
        {
            loadRequest = request,
            preloadAmount = preloadAmount,
            preloadFrames = preloadAmount,
            preloadTime = true,
            cullMaxPerPass = cullMaxPerPass,
            limitAmount = limitAmount,
        };
        uiSpawnPool!.CreatePrefabPool(pool);
        dicPath2PrefabPool[key] = pool;
        return pool;
    }

    public void ClearUIPool()
    {
        if (uiSpawnPool.IsAlive()) uiSpawnPool!.ClearUnusedPrefabPools();
        foreach (var key in dicPath2PrefabPool.Keys)
            if (uiSpawnPool.IsAlive()) uiSpawnPool!.DestroyPrefabPool(key);
        dicPath2PrefabPool.Clear();
    }

    /// <summary>A page object: a copy from its preloaded pool (marked, named like the template) or a new one; <paramref name="batch"/> is not used.</summary>
    public GameObject? Instantiate(string path, bool batch, bool active)
    {
        var key = path.ToLowerInvariant();
        GameObject? go;
        if (dicPath2PrefabPool.TryGetValue(key, out var pool) && uiSpawnPool.IsAlive())
        {
            go = uiSpawnPool!.Spawn(key, Vector3.Zero, Quaternion.Identity)?.gameObject;
            if (go is not null)
            {
                var mark = go.GetComponent<UICacheMark>() ?? go.AddComponent<UICacheMark>();
                mark.path = key;
                mark.state = UIPoolState.Spawned;
                go.name = pool.template.name;
            }
        }
        else
        {
            go = ResourceManager.Instantiate(path, null, true, -1);
            if (go is not null && go.name.EndsWith("(Clone)", StringComparison.Ordinal)) go.name = go.name[..^"(Clone)".Length];
        }
        if (go is null) return null;
        if (active && !go.activeSelf) go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Releases a closed page's object: a pooled copy goes back to its pool (once), any other object leaves the
    /// template cache and is destroyed, also before the pools are set up (it would stay on screen otherwise).
    /// </summary>
    public void Destroy(GameObject? go)
    {
        if (!go.IsAlive()) return;
        if (uiPool.IsAlive() && go!.GetComponent<UICacheMark>() is { } mark && dicPath2PrefabPool.ContainsKey(mark.path ?? ""))
        {
            if (mark.state != UIPoolState.Spawned) return;
            mark.ResetUI();
            uiSpawnPool!.Despawn(go.transform, uiSpawnPool.transform);
            return;
        }
        var bundleName = GetUIPanelAssetBundleName(go!.name);
        soucreObjDict.Remove(bundleName);
        if (_templateRequests.Remove(bundleName, out var request)) request.Dispose();
        ObjectEx.Destroy(go);
    }

    public void CacheItem(string name, EngineObject? template, int count) => CacheItem(name, template, null, count, DefaultItemCullMaxPerPass);

    public void CacheItem(string name, EngineObject? template, int count, int cullMaxPerPass) => CacheItem(name, template, null, count, cullMaxPerPass);

    public void CacheItem(string name, BaseRequest? request, int count) => CacheItem(name, request?.asset, request, count, DefaultItemCullMaxPerPass);

    public void CacheItem(string name, BaseRequest? request, int count, int cullMaxPerPass) => CacheItem(name, request?.asset, request, count, cullMaxPerPass);

    /// <summary>An item pool named <paramref name="name"/> for the template, at least one copy made ahead, no limit and no culling.</summary>
    public void CacheItem(string name, EngineObject? template, BaseRequest? request, int count, int cullMaxPerPass)
    {
        if (template is not (GameObject or Prefab) || !uiSpawnPool.IsAlive())
        {
            GameLog.LogWarning("Cache item " + name + " failed!", TAG);
            return;
        }
        if (uiSpawnPool!.HasPrefabPool(name))
        {
            GameLog.LogWarning("Cache item " + name + " failed!", TAG);
            return;
        }
        template.name = name;
        uiSpawnPool.CreatePrefabPool(new PrefabPool(template, name)
        {
            loadRequest = request,
            preloadAmount = Math.Max(count, 1),
            limitInstances = false,
            cullDespawned = false,
            cullMaxPerPass = cullMaxPerPass,
        });
    }

    public GameObject? SpawnItem(string path, Transform? parent)
    {
        if (!uiSpawnPool.IsAlive() || !uiSpawnPool!.HasPrefabPool(path)) return null;
        var copy = uiSpawnPool.Spawn(path);
        if (copy is null) return null;
        copy.SetParent(parent, false);
        copy.localPosition = Vector3.Zero;
        copy.localRotation = Quaternion.Identity;
        copy.localScale = Vector3.One;
        return copy.gameObject;
    }

    public void DespawnItem(GameObject? go)
    {
        if (go.IsAlive() && uiSpawnPool.IsAlive()) uiSpawnPool!.Despawn(go!.transform, uiSpawnPool.transform);
    }

    /// <summary>Does nothing: the instance-tracking pool is never filled.</summary>
    public void AddAssetToAssetPool(EngineObject? obj, string path) { }

    public void DestroyAsset(string path)
    {
        if (activedPool.ContainsValue(path) || !assetPool.Remove(path, out var asset)) return;
        weakAssetPool[path] = new WeakReference<EngineObject>(asset);
    }

    public void DestroyList(prefabPoolList list)
    {
        for (int i = list.poolList.Count - 1; i >= 0; i--)
            if (list.poolList[i].IsAlive()) EngineObject.Destroy(list.poolList[i]);
        list.poolList.Clear();
        DestroyAsset(list.key);
    }

    /// <summary>Above <see cref="maxPrefabCount"/> records, keeps the most recently used half and frees the rest.</summary>
    public void TryFreeDeactivedPool()
    {
        int n = deactivedPool.Count;
        if (n <= maxPrefabCount) return;
        TryFreeActivedPool();
        TryFreeAssetPool();
        var records = deactivedPool.Values.ToList();
        deactivedPath.Clear();
        records.Sort();
        var kept = new Dictionary<string, prefabPoolList>(StringComparer.Ordinal);
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (i < n / 2)
            {
                kept[record.key] = record;
                foreach (var go in record.poolList) deactivedPath[go] = record.key;
            }
            else if (record.poolList.Count > 0) DestroyList(record);
        }
        deactivedPool = kept;
    }

    public void TryFreeActivedPool()
    {
        foreach (var go in activedPool.Keys.ToList())
            if (!go.IsAlive()) activedPool.Remove(go);
    }

    public void TryFreeAssetPool()
    {
        foreach (var key in assetPool.Keys.ToList())
            if (!activedPool.ContainsValue(key) && !deactivedPool.ContainsKey(key)) DestroyAsset(key);
    }

    public void DebugUIPool()
    {
        GameLog.Log("assetPool: " + assetPool.Count);
        foreach (var key in assetPool.Keys) GameLog.Log(key);
        GameLog.Log("------------------------------");
        GameLog.Log("deactivedPool: " + deactivedPool.Count);
        foreach (var (key, record) in deactivedPool) GameLog.Log(key + " " + record.poolList.Count);
        GameLog.Log("------------------------------");
        foreach (var (go, path) in activedPool)
            GameLog.Log(go.IsAlive() ? go.name + " " + path : string.Format("{0} prefab 在外部被直接销毁！", path));
    }

    public void DebugFreeUIPool()
    {
        foreach (var record in deactivedPool.Values)
            if (record.poolList is { Count: > 0 }) DestroyList(record);
        deactivedPath.Clear();
        deactivedPool.Clear();
        TryFreeActivedPool();
    }
}
