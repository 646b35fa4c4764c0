namespace Engine.Assets;

/// <summary>
/// An opened bundle file: named, typed assets loaded on demand. Names are matched in lower case; a name given
/// as a path ("ui/common/Btn.png") is reduced to its file name without extension ("btn"). Loaded assets are
/// cached weakly: asking again gives the same object while anything still holds it.
/// </summary>
public sealed class Bundle : EngineObject
{
    readonly BundleContents _contents;
    readonly Dictionary<(int entry, Type type), WeakReference<Asset>> _loaded = new();
    readonly OpenBundles _owner;

    internal Bundle(string path, BundleContents contents, OpenBundles owner) : base(contents.Name)
    {
        this.path = path;
        _contents = contents;
        _owner = owner;
    }

    /// <summary>The file it was opened from.</summary>
    public string path { get; }

    /// <summary>Opens a bundle file; null (and a logged error naming the file) when it is missing, damaged or already open.</summary>
    public static Bundle? Open(string path) => OpenBundles.Current.Open(path);

    /// <summary>Opens a bundle file over a few frames; reading <see cref="BundleOpenOperation.bundle"/> finishes it at once.</summary>
    public static BundleOpenOperation OpenAsync(string path) => new(path);

    /// <summary>The bundles open now, in the order they were opened.</summary>
    public static Bundle[] GetAllLoaded() => OpenBundles.Current.All.ToArray();

    /// <summary>The open bundle of that name, or null.</summary>
    public static Bundle? Find(string bundleName) => OpenBundles.Current.Find(bundleName);

    /// <summary>The asset of the bundle's single source file, or null for a bundle built from a folder.</summary>
    public Asset? mainAsset => _contents.MainIndex >= 0 && !IsDestroyed ? Load(_contents.MainIndex, typeof(Asset)) : null;

    /// <summary>Every asset name, sorted, each once (a picture gives a texture and a sprite under one name).</summary>
    public string[] GetAllAssetNames() => _contents.Entries.Select(e => e.Name).Distinct().ToArray();

    public string[] GetAllSceneNames() => _contents.Entries.Where(e => e.Type == nameof(SceneAsset)).Select(e => e.Name).ToArray();

    public bool Contains(string assetName) => IndexOf(assetName, typeof(Asset)) >= 0;

    public T? LoadAsset<T>(string assetName) where T : Asset => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The asset of that name that is a <paramref name="type"/>; null and a logged error when there is none or it does not decode.</summary>
    public Asset? LoadAsset(string assetName, Type type)
    {
        if (IsDestroyed) { Log.Error($"bundle {name} is unloaded; cannot load {assetName}"); return null; }
        var index = IndexOf(assetName, type);
        if (index < 0) { Log.Error($"bundle {name} ({path}) has no {type.Name} named \"{assetName}\""); return null; }
        return Load(index, type);
    }

    public AssetLoadOperation LoadAssetAsync(string assetName, Type type) => new(this, assetName, type, all: false);

    public AssetLoadOperation LoadAllAssetsAsync(Type type) => new(this, "", type, all: true);

    public T[] LoadAllAssets<T>() where T : Asset => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset of the bundle that is a <paramref name="type"/>, in table order; those that fail to decode are logged and left out.</summary>
    public Asset[] LoadAllAssets(Type type)
    {
        if (IsDestroyed) return [];
        var list = new List<Asset>();
        for (int i = 0; i < _contents.Entries.Count; i++)
            if (AssetKinds.Serves(_contents.Entries[i].Type, type) && Load(i, type) is { } a) list.Add(a);
        return list.ToArray();
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too, otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        if (unloadAllLoadedObjects)
            foreach (var weak in _loaded.Values)
                if (weak.TryGetTarget(out var asset)) DestroyNow(asset);
        _loaded.Clear();
        _owner.Remove(this);
        MarkDestroyed();
    }

    /// <summary>The stored form of an asset name: a path reduced to its file name, a known extension dropped, lower case.</summary>
    public static string NormaliseName(string assetName)
    {
        var n = assetName.Replace('\\', '/');
        var slash = n.LastIndexOf('/');
        if (slash >= 0) n = n[(slash + 1)..];
        var dot = n.LastIndexOf('.');
        if (dot > 0 && slash >= 0 || dot > 0 && AssetKinds.KindOfExtension(n[dot..]) is not null) n = n[..dot];
        return n.ToLowerInvariant();
    }

    int IndexOf(string assetName, Type type)
    {
        var n = NormaliseName(assetName);
        var entries = _contents.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Name == n && AssetKinds.Serves(entries[i].Type, type)) return i;
        return -1;
    }

    Asset? Load(int index, Type requested)
    {
        var entry = _contents.Entries[index];
        var kindType = AssetKinds.TypeOfKind(entry.Type)!;
        var resultType = kindType == typeof(DataAsset) && (requested.IsGenericType || typeof(ScriptableAsset).IsAssignableFrom(requested))
            ? requested : kindType;
        if (_loaded.TryGetValue((index, resultType), out var weak) && weak.TryGetTarget(out var cached) && !cached.IsDestroyed) return cached;
        Asset asset;
        try
        {
            asset = AssetDecoder.Decode(entry.Type, entry.Name, _contents.Payload(entry), resultType, _owner.Resolver, $"{path} ({entry.Name})");
        }
        catch (AssetLoadException e) { Log.Error(e.Message); return null; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{path} ({entry.Name}): {entry.Type} does not decode: {e.Message}");
            return null;
        }
        asset.assetPath = $"{name}:{entry.Name}";
        _loaded[(index, resultType)] = new WeakReference<Asset>(asset);
        AssetRegistry.Current.Track(asset);
        return asset;
    }

    internal SceneAsset? LoadScene(string sceneName) => LoadAsset(sceneName, typeof(SceneAsset)) as SceneAsset;
}
