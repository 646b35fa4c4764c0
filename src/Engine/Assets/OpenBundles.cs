namespace Engine.Assets;

/// <summary>The bundles open in the current world; resolves "bundle:asset" references and offers their scenes to the scene loader.</summary>
internal sealed class OpenBundles : ISceneSource
{
    readonly List<Bundle> _bundles = new();
    bool _registered;

    public OpenBundles() => Resolver = new BundleResolver(this);

    public static OpenBundles Current => World.Current.GetSystem<OpenBundles>();

    public IReadOnlyList<Bundle> All => _bundles;
    public IAssetResolver Resolver { get; }

    public Bundle? Find(string bundleName)
    {
        foreach (var b in _bundles) if (string.Equals(b.name, bundleName, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    public Bundle? Open(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(e is FileNotFoundException or DirectoryNotFoundException ? $"bundle file {path} does not exist" : $"bundle file {path} cannot be read: {e.Message}");
            return null;
        }
        return OpenFromBytes(path, bytes);
    }

    public Bundle? OpenFromBytes(string path, byte[] bytes)
    {
        BundleContents contents;
        try { contents = BundleFile.Read(bytes, path); }
        catch (BundleFormatException e) { Log.Error(e.Message); return null; }
        if (Find(contents.Name) is { } existing)
        {
            Log.Error($"bundle {contents.Name} from {path} is already open (from {existing.path})");
            return null;
        }
        var bundle = new Bundle(path, contents, this);
        _bundles.Add(bundle);
        if (!_registered) { Scenes.AddSource(this); _registered = true; }
        return bundle;
    }

    public void Remove(Bundle bundle) => _bundles.Remove(bundle);

    public bool TryFind(string name, out string canonicalName, out Action<Scene> build)
    {
        var sceneName = Bundle.NormaliseName(name);
        foreach (var b in _bundles)
        {
            if (!b.GetAllSceneNames().Contains(sceneName)) continue;
            canonicalName = AsAsked(name, sceneName);
            var bundle = b;
            build = scene =>
            {
                if (bundle.LoadScene(sceneName) is { } asset) asset.BuildInto(scene);
                else Log.Error($"scene {sceneName} of bundle {bundle.name} could not be read; it loads empty");
            };
            return true;
        }
        canonicalName = name;
        build = null!;
        return false;
    }

    // Bundles store names in lower case; the scene takes the case the caller asked with ("Town.scene" loads "Town").
    static string AsAsked(string asked, string normalised)
    {
        var n = asked.Replace('\\', '/');
        int start = n.LastIndexOf('/') + 1;
        return n.Length - start >= normalised.Length && string.Compare(n, start, normalised, 0, normalised.Length, StringComparison.OrdinalIgnoreCase) == 0
            ? n.Substring(start, normalised.Length)
            : normalised;
    }

    sealed class BundleResolver(OpenBundles owner) : IAssetResolver
    {
        public Asset Resolve(string reference, Type type)
        {
            var colon = reference.IndexOf(':');
            if (colon <= 0) throw new AssetLoadException($"asset reference \"{reference}\" is not of the form bundle:asset");
            var bundleName = reference[..colon];
            var assetName = reference[(colon + 1)..];
            var bundle = owner.Find(bundleName)
                ?? throw new AssetLoadException($"needs {type.Name} \"{reference}\", but bundle {bundleName} is not open (open its dependencies first)");
            return bundle.LoadAsset(assetName, type) ?? throw new AssetLoadException($"needs {type.Name} \"{reference}\", which bundle {bundleName} does not give");
        }
    }
}
