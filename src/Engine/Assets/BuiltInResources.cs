namespace Engine.Assets;

/// <summary>
/// Resources of the package loaded by path without bundles, from the "builtin" folder of the streaming assets:
/// "Data/updaterLanguage" finds Data/updaterLanguage.* whose kind gives the requested type. A picture asked for
/// as a sprite gives a sprite over the whole picture. References inside built-in templates name other built-in paths.
/// </summary>
public static class BuiltInResources
{
    public const string FolderName = "builtin";

    public static T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> (no extension) as <paramref name="type"/>; null and a logged error when there is none.</summary>
    public static Asset? Load(string path, Type type) => Cache.Current.Load(path, type);

    internal sealed class Cache : IAssetResolver
    {
        readonly Dictionary<(string, Type), WeakReference<Asset>> _loaded = new();

        public static Cache Current => World.Current.GetSystem<Cache>();

        public Asset? Load(string path, Type type)
        {
            var key = (path.Replace('\\', '/').Trim('/'), type);
            if (_loaded.TryGetValue(key, out var weak) && weak.TryGetTarget(out var cached) && !cached.IsDestroyed) return cached;
            var root = Path.Combine(App.streamingAssetsPath, FolderName);
            var full = PackageFiles.ResolveInside(root, key.Item1);
            if (full is null) return null;
            var (file, kind) = Find(full, type);
            if (file is null || kind is null)
            {
                Log.Error($"built-in resource \"{path}\" ({type.Name}) does not exist under {root}");
                return null;
            }
            Asset asset;
            try
            {
                var bytes = File.ReadAllBytes(file);
                var name = Path.GetFileNameWithoutExtension(file);
                if (kind == nameof(Texture2D) && type == typeof(Sprite))
                {
                    var texture = (Texture2D)AssetDecoder.Decode(kind, name, bytes, typeof(Texture2D), this, file);
                    texture.assetPath = key.Item1;
                    asset = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f), name: name);
                }
                else asset = AssetDecoder.Decode(kind, name, bytes, type, this, file);
            }
            catch (AssetLoadException e) { Log.Error(e.Message); return null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"built-in resource {file} cannot be read: {e.Message}"); return null; }
            asset.assetPath = key.Item1;
            _loaded[key] = new WeakReference<Asset>(asset);
            AssetRegistry.Current.Track(asset);
            return asset;
        }

        static (string? file, string? kind) Find(string fullPathWithoutExtension, Type type)
        {
            var dir = Path.GetDirectoryName(fullPathWithoutExtension);
            var stem = Path.GetFileName(fullPathWithoutExtension);
            if (dir is null || !Directory.Exists(dir)) return (null, null);
            foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            {
                if (!string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.OrdinalIgnoreCase)) continue;
                var kind = AssetKinds.KindOfExtension(Path.GetExtension(file));
                if (kind is null) continue;
                if (AssetKinds.Serves(kind, type) || kind == nameof(Texture2D) && type == typeof(Sprite)) return (file, kind);
            }
            return (null, null);
        }

        public Asset Resolve(string reference, Type type) =>
            Load(reference, type) ?? throw new AssetLoadException($"needs built-in {type.Name} \"{reference}\", which does not exist");
    }
}
