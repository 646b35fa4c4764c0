using Engine.Assets;

namespace BundleBuilder;

/// <summary>
/// Which bundle holds which asset names, and how a reference written in content ("bundle/path:asset" or
/// "folder/file.ext") resolves: the bundle is the longest listed prefix of the path, as the runtime loader finds it.
/// </summary>
public sealed class BundleCatalog
{
    readonly Dictionary<string, HashSet<string>> _names = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _byKey = new(StringComparer.Ordinal);

    public void Add(string bundle, string assetName)
    {
        if (!_names.TryGetValue(bundle, out var set))
        {
            _names[bundle] = set = new HashSet<string>(StringComparer.Ordinal);
            _byKey[bundle.EndsWith(BuildRules.Extension) ? bundle[..^BuildRules.Extension.Length] : bundle] = bundle;
        }
        set.Add(Bundle.NormaliseName(assetName));
    }

    public IEnumerable<string> Bundles => _names.Keys;

    /// <summary>The canonical "bundle:asset" of a reference, or null when no bundle holds it.</summary>
    public string? Resolve(string reference)
    {
        var colon = reference.IndexOf(':');
        var bundlePath = (colon >= 0 ? reference[..colon] : reference).Replace('\\', '/').Trim('/').ToLowerInvariant();
        var assetName = Bundle.NormaliseName(colon >= 0 ? reference[(colon + 1)..] : reference);
        if (bundlePath.EndsWith(BuildRules.Extension)) bundlePath = bundlePath[..^BuildRules.Extension.Length];
        for (var view = bundlePath; view.Length > 0;)
        {
            if (_byKey.TryGetValue(view, out var bundle))
                return _names[bundle].Contains(assetName) ? $"{bundle}:{assetName}" : null;
            var slash = view.LastIndexOf('/');
            if (slash <= 0) break;
            view = view[..slash];
        }
        return null;
    }
}
