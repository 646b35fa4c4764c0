namespace Engine.Assets;

/// <summary>The bundles open in the current world; resolves "bundle:asset" references and offers their scenes to the scene loader.</summary>
internal sealed class OpenBundles : ISceneSource
{
    readonly List<Bundle> _bundles = new();
    readonly VerifiedBundleFiles _verified = new();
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
        FileIdentity before, after;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            before = FileIdentity.Of(handle);
            if (before.Length > Array.MaxLength) throw new IOException("the file is too large");
            bytes = new byte[before.Length];
            for (int read = 0, n; read < bytes.Length; read += n)
                if ((n = RandomAccess.Read(handle, bytes.AsSpan(read), read)) == 0) throw new IOException("the file ended early while reading");
            after = FileIdentity.Of(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(e is FileNotFoundException or DirectoryNotFoundException ? $"bundle file {path} does not exist" : $"bundle file {path} cannot be read: {e.Message}");
            return null;
        }
        return OpenFromBytes(path, bytes, before, after);
    }

    /// <summary>
    /// Opens a bundle from the bytes of its file, read between the identities <paramref name="before"/> and
    /// <paramref name="after"/>; the digest is checked unless this world checked the file as it is.
    /// </summary>
    public Bundle? OpenFromBytes(string path, byte[] bytes, FileIdentity? before, FileIdentity? after)
    {
        BundleContents contents;
        bool known = _verified.IsChecked(path, before, after);
        try { contents = BundleFile.Read(bytes, path, checkDigest: !known); }
        catch (BundleFormatException e)
        {
            _verified.Record(path, before, after, passed: false);
            Log.Error(e.Message);
            return null;
        }
        if (!known) _verified.Record(path, before, after, passed: true);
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
