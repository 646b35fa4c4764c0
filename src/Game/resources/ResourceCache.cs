using System.Collections;
using System.Text;
using Engine;
using Engine.Assets;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// A two-level cache of loaded assets keyed by asset name and bundle path: entries are held strongly until a free
/// pass demotes the least recently touched half to weak references, from which a lookup revives them while the
/// asset lives. UI assets have their own tables and a texture-memory budget; asset requests still in flight are
/// remembered so a second caller can join a running load.
/// </summary>
public class ResourceCache
{
    public const string BUNDLE_FILE_EXT = ".bundle";
    const int UiAssetType = 2;

    readonly int _maxEntryNum;
    readonly Dictionary<string, AssetRequest> requestCache = new();
    Dictionary<string, CacheItem> mainCache = new();
    Dictionary<string, WeakReference<Asset>> weakCache = new();
    Dictionary<string, CacheItem> uiMainCache = new();
    Dictionary<string, WeakReference<Asset>> uiWeakCache = new();

    public double uiMemory;
    public double limiteUIMemory = 40;

    public ResourceCache(int maxEntry) => _maxEntryNum = maxEntry;

    public int mainCount => mainCache.Count;
    public int weakCount => weakCache.Count;
    public int uiMainCount => uiMainCache.Count;
    public int uiWeakCount => uiWeakCache.Count;

    /// <summary>"asset@bundle"; without an asset name the bundle's file name (without ".bundle" or extension) stands for it.</summary>
    public static string GetCacheKey(string bundlePath, string? assetName)
    {
        if (string.IsNullOrEmpty(assetName))
            assetName = Path.GetFileNameWithoutExtension(bundlePath.Replace(BUNDLE_FILE_EXT, "", StringComparison.Ordinal));
        return assetName + "@" + bundlePath;
    }

    static bool IsUI(string key) => PUtil.GetAssetType(key) == UiAssetType;

    public CacheItem? LookUp(string key)
    {
        bool ui = IsUI(key);
        var main = ui ? uiMainCache : mainCache;
        if (main.TryGetValue(key, out var item))
        {
            item.Touch();
            return item;
        }
        var weak = ui ? uiWeakCache : weakCache;
        if (!weak.Remove(key, out var reference)) return null;
        return Alive(reference) is { } asset ? Insert(key, asset) : null;
    }

    /// <summary>The existing item when the key is cached (its data is kept), else a new touched item.</summary>
    public CacheItem Insert(string key, Asset data)
    {
        if (LookUp(key) is { } found) return found;
        var item = new CacheItem(data, key);
        item.Touch();
        if (IsUI(key))
        {
            uiMainCache.Add(key, item);
            uiMemory += TextureMegabytes(data);
        }
        else
        {
            mainCache.Add(key, item);
        }
        return item;
    }

    /// <summary>
    /// Halves the non-UI table when it is over its entry limit, else the UI table when it is over its budget; when
    /// either freed something, unreferenced assets are unloaded and the dead weak entries dropped afterwards.
    /// </summary>
    public void TryFree()
    {
        if (!TryOtherFree() && !TryUIFree()) return;
        var unload = LoadedAssets.UnloadUnused();
        AsyncRequestManager.Current().StartRoutine(FreeWeakCacheAfter(unload));
    }

    public bool TryOtherFree()
    {
        if (mainCache.Count <= _maxEntryNum) return false;
        mainCache = KeepRecentHalf(mainCache, weakCache, null);
        return true;
    }

    public bool TryUIFree()
    {
        if (uiMemory <= limiteUIMemory) return false;
        uiMemory = 0;
        uiMainCache = KeepRecentHalf(uiMainCache, uiWeakCache, kept => uiMemory += TextureMegabytes(kept.data));
        return true;
    }

    public void TryFreeWeakCache()
    {
        weakCache = LiveEntries(weakCache);
        uiWeakCache = LiveEntries(uiWeakCache);
    }

    /// <summary>Demotes every entry to a weak reference and drops the dead ones; the UI budget counts nothing held strongly.</summary>
    public void Clear()
    {
        DemoteAll();
        TryFreeWeakCache();
        uiMemory = 0;
    }

    /// <summary>Remembers a running request under the key until the frame in which it completes.</summary>
    public void AddRequest(string key, AssetRequest request)
    {
        if (request.isDone)
        {
            Log.Error("Caching a Request already Done is Not Allowed : " + (request.bundleRequest?.path ?? ""));
            return;
        }
        request.AddAction(() => requestCache.Remove(key));
        requestCache.Add(key, request);
    }

    public AssetRequest? FetchRequest(string key) => requestCache.GetValueOrDefault(key);

    public string DebugPrintCache(string filter)
    {
        var text = new StringBuilder();
        text.Append("uiMainCache all ").Append(uiMainCache.Count).Append('\n');
        foreach (var item in uiMainCache.Values)
        {
            int at = item.key.IndexOf('@');
            text.Append(at >= 0 ? item.key[..at] : item.key).Append(' ').Append(item.data).Append('\n');
        }
        text.Append("-----------------------------------------").Append('\n');
        text.Append("uiWeakCache all ").Append(uiWeakCache.Count).Append('\n');
        foreach (var (key, reference) in uiWeakCache)
            if (Alive(reference) is { } asset && key.Contains(filter, StringComparison.Ordinal))
                text.Append(key).Append(' ').Append(asset).Append('\n');
        return text.ToString();
    }

    public void DebugFree()
    {
        DemoteAll();
        uiMemory = 0;
        LoadedAssets.UnloadUnused().Finish();
        TryFreeWeakCache();
        Log.Info("debugFreee");
        GC.Collect();
    }

    void DemoteAll()
    {
        Demote(mainCache.Values, weakCache);
        mainCache.Clear();
        Demote(uiMainCache.Values, uiWeakCache);
        uiMainCache.Clear();
    }

    IEnumerator FreeWeakCacheAfter(UnloadUnusedOperation unload)
    {
        yield return unload;
        TryFreeWeakCache();
    }

    /// <summary>A new table of the most recently touched half (rounded down); the others become weak entries.</summary>
    static Dictionary<string, CacheItem> KeepRecentHalf(Dictionary<string, CacheItem> table,
        Dictionary<string, WeakReference<Asset>> weak, Action<CacheItem>? onKept)
    {
        var items = table.Values.ToArray();
        Array.Sort(items);
        int demoted = items.Length - items.Length / 2;
        var kept = new Dictionary<string, CacheItem>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (i < demoted)
            {
                weak.Add(item.key, new WeakReference<Asset>(item.data));
                continue;
            }
            kept.Add(item.key, item);
            onKept?.Invoke(item);
        }
        return kept;
    }

    static void Demote(IEnumerable<CacheItem> items, Dictionary<string, WeakReference<Asset>> weak)
    {
        foreach (var item in items) weak.Add(item.key, new WeakReference<Asset>(item.data));
    }

    static Dictionary<string, WeakReference<Asset>> LiveEntries(Dictionary<string, WeakReference<Asset>> weak)
    {
        if (weak.Count == 0) return weak;
        var live = new Dictionary<string, WeakReference<Asset>>();
        foreach (var (key, reference) in weak)
            if (Alive(reference) is not null) live.Add(key, reference);
        return live;
    }

    static Asset? Alive(WeakReference<Asset> reference) =>
        reference.TryGetTarget(out var asset) && asset.IsAlive() ? asset : null;

    /// <summary>Width × height × 4 bytes in megabytes for a texture; other assets are not counted.</summary>
    static double TextureMegabytes(Asset data) =>
        data is Texture2D texture ? texture.width * (double)texture.height * 4 / 1024 / 1024 : 0;
}
