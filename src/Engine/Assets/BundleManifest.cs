using System.Text.Json;

namespace Engine.Assets;

/// <summary>The asset "assetbundlemanifest" of the manifest bundle: every bundle's name, direct dependencies and content hash.</summary>
public sealed class BundleManifest : Asset
{
    public const string AssetName = "assetbundlemanifest";
    readonly Dictionary<string, BundleInfo> _bundles;
    readonly string[] _names;

    public BundleManifest(IEnumerable<BundleInfo> bundles) : base(AssetName)
    {
        _bundles = new Dictionary<string, BundleInfo>(StringComparer.Ordinal);
        foreach (var b in bundles) _bundles[b.name] = b;
        _names = _bundles.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    public string[] GetAllBundles() => (string[])_names.Clone();

    /// <summary>The bundles this one names directly (not theirs); empty for an unknown name.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _bundles.TryGetValue(bundleName, out var b) ? (string[])b.dependencies.Clone() : [];

    /// <summary>The content hash (32 hex digits); empty for an unknown name.</summary>
    public string GetHash(string bundleName) => _bundles.TryGetValue(bundleName, out var b) ? b.hash : "";

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new ManifestData(_names.Select(n => _bundles[n]).ToArray()), JsonOptions);

    public static BundleManifest FromJson(ReadOnlySpan<byte> json, string source)
    {
        try
        {
            var data = JsonSerializer.Deserialize<ManifestData>(json, JsonOptions) ?? throw new AssetLoadException($"manifest {source} is empty");
            if (data.bundles is null) throw new AssetLoadException($"manifest {source} has no member \"bundles\"");
            var bundles = new List<BundleInfo>(data.bundles.Length);
            for (int i = 0; i < data.bundles.Length; i++)
            {
                var b = data.bundles[i];
                if (b is null || string.IsNullOrEmpty(b.name))
                {
                    Log.Error($"manifest {source}: bundles[{i}] {(b is null ? "is null" : "names no bundle")}; left out");
                    continue;
                }
                if (b.dependencies is null || b.hash is null || Array.IndexOf(b.dependencies, null) >= 0)
                {
                    Log.Error($"manifest {source}: bundle {b.name} has a null {(b.hash is null ? "hash" : "dependency list or dependency")}; read as none");
                    b = b with { hash = b.hash ?? "", dependencies = (b.dependencies ?? []).Where(d => d is not null).ToArray() };
                }
                bundles.Add(b);
            }
            return new BundleManifest(bundles);
        }
        catch (JsonException e) { throw new AssetLoadException($"manifest {source} is malformed: {e.Message}"); }
    }

    static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    sealed record ManifestData(BundleInfo?[]? bundles);
}

/// <summary>One bundle as the manifest lists it.</summary>
public sealed record BundleInfo(string name, string hash, string[] dependencies);
