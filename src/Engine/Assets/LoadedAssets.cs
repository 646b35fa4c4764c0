namespace Engine.Assets;

/// <summary>The assets loaded in the current world, and the release of those nothing references.</summary>
public static class LoadedAssets
{
    /// <summary>Starts releasing every asset nothing references; poll or wait on the operation.</summary>
    public static UnloadUnusedOperation UnloadUnused() => new();

    /// <summary>
    /// Unloads one asset at once, whoever still holds it: it is destroyed (its GPU copies freed with it), leaves the
    /// loaded set and is announced through <see cref="Unloaded"/>. Nothing happens for none or a destroyed asset.
    /// </summary>
    public static void Unload(Asset? asset)
    {
        if (!asset.IsAlive()) return;
        string path = asset!.assetPath;
        EngineObject.DestroyNow(asset);
        AssetRegistry.Current.Forget(asset);
        RaiseUnloaded([path]);
    }

    /// <summary>How many loaded assets are still held by something.</summary>
    public static int count => AssetRegistry.Current.LiveCount;

    /// <summary>Raised when an unload-unused sweep has released assets, with their paths.</summary>
    public static event Action<IReadOnlyList<string>>? Unloaded;

    internal static void RaiseUnloaded(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0) return;
        try { Unloaded?.Invoke(paths); }
        catch (Exception e) { Log.Exception(e, "asset unload handler"); }
    }
}
