namespace Engine.Assets;

/// <summary>Every asset loaded in the current world, held weakly: what "unload unused" sweeps.</summary>
internal sealed class AssetRegistry
{
    readonly List<(int id, string path, WeakReference<Asset> asset)> _tracked = new();

    public static AssetRegistry Current => World.Current.GetSystem<AssetRegistry>();

    public void Track(Asset asset)
    {
        _tracked.Add((asset.InstanceId, asset.assetPath, new WeakReference<Asset>(asset)));
        if (asset is Shader shader) Graphics.ShaderLibrary.current.RegisterLoaded(shader);
    }

    /// <summary>Assets still alive (held by something) and not destroyed.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var (_, _, weak) in _tracked) if (weak.TryGetTarget(out var a) && !a.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>Forgets one asset, so a later sweep does not report it again.</summary>
    public void Forget(Asset asset) => _tracked.RemoveAll(t => t.id == asset.InstanceId);

    /// <summary>Forgets the assets that nothing holds any more or that were destroyed; returns their paths.</summary>
    public List<string> Sweep()
    {
        var gone = new List<string>();
        _tracked.RemoveAll(t =>
        {
            bool dead = !t.asset.TryGetTarget(out var a) || a.IsDestroyed;
            if (dead) gone.Add(t.path);
            return dead;
        });
        return gone;
    }
}
