using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BundleBuilder.Atlas;
using Engine.Assets;

namespace BundleBuilder;

/// <summary>What one build made.</summary>
public sealed record BuildReport(IReadOnlyList<string> Bundles, int Written, int Unchanged, int Removed, IReadOnlyList<string> Warnings);

/// <summary>
/// Builds a content folder into bundle files and the manifest bundle "bundles" (in &lt;output&gt;/bundles), by the
/// folder rules of its rules file, and copies the built-in resources (into &lt;output&gt;/builtin). Output is
/// deterministic; files whose bytes did not change are not rewritten, and stale bundle files are removed.
/// </summary>
public sealed class ContentBuilder
{
    public const string ManifestBundle = "bundles";
    public const string BundlesFolder = "bundles";
    static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    readonly string _content;
    readonly List<string> _warnings = new();
    readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public ContentBuilder(string contentFolder) => _content = Path.GetFullPath(contentFolder);

    /// <summary>Builds every bundle in memory: bundle name to file bytes, the manifest bundle included.</summary>
    public SortedDictionary<string, byte[]> BuildAll()
    {
        var rulesPath = Path.Combine(_content, BuildRules.FileName);
        if (!File.Exists(rulesPath)) throw new BuildException($"{rulesPath}: the rules file is missing");
        var rules = BuildRules.Parse(File.ReadAllText(rulesPath), rulesPath);

        var sources = new SortedDictionary<string, List<SourceFile>>(StringComparer.Ordinal);
        foreach (var rel in ContentFiles(_content))
        {
            if (rel == BuildRules.FileName) continue;
            var ext = Path.GetExtension(rel).ToLowerInvariant();
            var kind = ext == BakeExtension ? BakeKind : ext == AtlasExtension ? AtlasKind : AssetKinds.KindOfExtension(ext);
            if (kind is null)
            {
                if (ext != ".bin" && ext != ShaderIncludes.Extension) _warnings.Add($"{rel}: not an asset kind; left out");
                continue;
            }
            if (rules.BundleFor(rel) is not { } target) { _warnings.Add($"{rel}: no rule covers it; left out"); continue; }
            if (!sources.TryGetValue(target.bundle, out var list)) sources[target.bundle] = list = new();
            list.Add(new SourceFile(rel, Path.Combine(_content, rel), kind, target.rule.Sprites));
        }
        if (sources.ContainsKey(ManifestBundle)) throw new BuildException($"a rule makes a bundle named \"{ManifestBundle}\", which is the manifest's name");

        // Entry names first, so references between bundles can be checked in any order.
        var catalog = new BundleCatalog();
        var imported = new Dictionary<string, GltfImport>(StringComparer.Ordinal);
        foreach (var (bundle, files) in sources)
            foreach (var f in files)
            {
                if (f.Kind == BakeKind)
                {
                    var recipe = ReadRecipe(f);
                    catalog.Add(bundle, BaseMeshName(recipe, f));
                    foreach (var c in recipe.clips) catalog.Add(bundle, c.name);
                    continue;
                }
                if (f.Kind == AtlasKind)
                {
                    // The sheet takes the recipe's name and each sprite its own.
                    catalog.Add(bundle, f.Name);
                    foreach (var s in ReadAtlas(f).sprites) catalog.Add(bundle, s.name);
                    continue;
                }
                catalog.Add(bundle, f.Name);
                if (f.Kind == nameof(Model))
                {
                    var import = GltfImporter.Import(f.FullPath, f.RelativePath, f.Name, _content);
                    imported[f.RelativePath] = import;
                    foreach (var m in import.Meshes)
                    {
                        catalog.Add(bundle, m.name);
                        _meshes[$"{bundle}:{Bundle.NormaliseName(m.name)}"] = m;
                    }
                    foreach (var c in import.Clips) catalog.Add(bundle, c.name);
                    foreach (var m in import.Materials) catalog.Add(bundle, m.name);
                }
            }

        var built = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var infos = new List<BundleInfo>();
        foreach (var (bundle, files) in sources)
        {
            var deps = new SortedSet<string>(StringComparer.Ordinal);
            var entries = new List<BundleEntry>();
            foreach (var f in files)
            {
                // Whatever a source's content trips in the steps below is reported against the source.
                try { entries.AddRange(Entries(bundle, f, catalog, deps, imported)); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
                {
                    throw new BuildException($"{f.RelativePath}: {e.Message}");
                }
            }
            deps.Remove(bundle);
            string? main = files.Count == 1 && rules.BundleFor(files[0].RelativePath)!.Value.rule.Mode == BundleMode.Files ? files[0].Name : null;
            byte[] bytes;
            try { bytes = BundleFile.Write(bundle, entries, main); }
            catch (ArgumentException e) { throw new BuildException($"{bundle}: {e.Message} (two source files with one name and kind)"); }
            built[bundle] = bytes;
            infos.Add(new BundleInfo(bundle, BundleFile.HashOf(bytes), deps.ToArray()));
        }
        var manifest = new BundleManifest(infos);
        built[ManifestBundle] = BundleFile.Write(ManifestBundle, [new BundleEntry(BundleManifest.AssetName, nameof(BundleManifest), manifest.ToJson())], BundleManifest.AssetName);
        return built;
    }

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Builds and writes the bundles under <paramref name="outputFolder"/>/bundles.</summary>
    public BuildReport Build(string outputFolder)
    {
        var built = BuildAll();
        var folder = Path.Combine(Path.GetFullPath(outputFolder), BundlesFolder);
        var sync = new FolderSync(folder);
        foreach (var (name, bytes) in built) sync.Write(name, bytes);
        int removed = sync.RemoveOthers(path => BundleFile.LooksLikeBundle(path));
        WriteFileList(Path.GetFullPath(outputFolder), built);
        return new BuildReport(built.Keys.ToArray(), sync.Written, sync.Unchanged, removed, _warnings);
    }

    public const string FileListName = "res_files.json";

    /// <summary>
    /// The package's list of its own bundles ("res_files.json" beside the bundle folder): each bundle path with the
    /// MD5 of its bytes and its size, which the client's built-in ledger reads to count shipped bundles as present.
    /// </summary>
    static void WriteFileList(string outputFolder, SortedDictionary<string, byte[]> built)
    {
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, bytes) in built)
            {
                writer.WriteStartObject(name);
                writer.WriteString("md5", Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
                writer.WriteNumber("size", bytes.Length);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        var path = Path.Combine(outputFolder, FileListName);
        var text = buffer.ToArray();
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(text)) return;
        File.WriteAllBytes(path, text);
    }

    IEnumerable<BundleEntry> Entries(string bundle, SourceFile f, BundleCatalog catalog, SortedSet<string> deps, Dictionary<string, GltfImport> imported)
    {
        var bytes = File.ReadAllBytes(f.FullPath);
        string Ref(string reference)
        {
            var canonical = catalog.Resolve(reference)
                ?? throw new BuildException($"{f.RelativePath}: names asset \"{reference}\", which does not exist");
            deps.Add(canonical[..canonical.IndexOf(':')]);
            return canonical;
        }
        switch (f.Kind)
        {
            case nameof(Texture2D):
                if (Texture2D.ImageFileType(bytes) is null) throw new BuildException($"{f.RelativePath}: not a PNG or JPEG file");
                yield return new BundleEntry(f.Name, f.Kind, bytes);
                if (f.Sprites)
                    yield return new BundleEntry(f.Name, nameof(Sprite), JsonSerializer.SerializeToUtf8Bytes(new { texture = $"{bundle}:{f.Name}" }, Compact));
                break;
            case nameof(Prefab) or nameof(SceneAsset):
            {
                var template = RewriteTemplate(bytes, f.RelativePath, Ref);
                if (f.Kind == nameof(SceneAsset) && NavMeshBaker.Bake(template, bundle, f.Name, _meshes, f.RelativePath) is var (navMesh, scene))
                {
                    yield return navMesh;
                    template = scene;
                }
                yield return new BundleEntry(f.Name, f.Kind, template);
                break;
            }
            case nameof(Material):
            {
                var shape = new JsonShape(f.RelativePath);
                var node = shape.Root(ParseJson(bytes, f.RelativePath));
                if (shape.Member<JsonObject>(node, "textures", "textures") is { } textures)
                    foreach (var (key, value) in textures.ToList())
                        if (value is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0) textures[key] = Ref(s);
                yield return new BundleEntry(f.Name, f.Kind, Serialise(node));
                break;
            }
            case nameof(Sprite):
            {
                // A rectangle of a sheet: {"texture": "<bundle>:<picture>", "rect": [x, y, w, h] from the top-left, "pivot", "pixelsPerUnit", "border"}.
                var shape = new JsonShape(f.RelativePath);
                var node = shape.Root(ParseJson(bytes, f.RelativePath));
                if (node["texture"] is JsonValue t && t.TryGetValue<string>(out var texture) && texture.Length > 0) node["texture"] = Ref(texture);
                else throw new BuildException($"{f.RelativePath}: a sprite names no texture");
                yield return new BundleEntry(f.Name, f.Kind, Serialise(node));
                break;
            }
            case nameof(AnimatorController):
            {
                var shape = new JsonShape(f.RelativePath);
                var node = shape.Root(ParseJson(bytes, f.RelativePath));
                foreach (var (layer, layerPath) in shape.Objects(shape.Member<JsonArray>(node, "layers", "layers"), "layers"))
                    foreach (var (state, statePath) in shape.Objects(shape.Member<JsonArray>(layer, "states", layerPath + ".states"), layerPath + ".states"))
                    {
                        if (state["clip"] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0) state["clip"] = Ref(s);
                        foreach (var child in state["blendTree"]?["children"] as JsonArray ?? [])
                            if (child?["clip"] is JsonValue cv && cv.TryGetValue<string>(out var cs) && cs.Length > 0) child["clip"] = Ref(cs);
                    }
                yield return new BundleEntry(f.Name, f.Kind, Serialise(node));
                break;
            }
            case nameof(Shader):
            {
                var source = ShaderIncludes.Expand(Encoding.UTF8.GetString(bytes), f.FullPath, f.RelativePath, _content);
                try { Shader.Parse(source, f.Name); }
                catch (AssetLoadException e) { throw new BuildException($"{f.RelativePath}: {e.Message}"); }
                yield return new BundleEntry(f.Name, f.Kind, Encoding.UTF8.GetBytes(source));
                break;
            }
            case nameof(Font):
                if (!Font.LooksLikeFont(bytes)) throw new BuildException($"{f.RelativePath}: not a TrueType or OpenType file");
                yield return new BundleEntry(f.Name, f.Kind, bytes);
                break;
            case nameof(DataAsset):
                // A data asset may name other assets by {"asset": reference}, as scripted assets' settings do.
                yield return new BundleEntry(f.Name, f.Kind, RewriteTemplate(bytes, f.RelativePath, Ref));
                break;
            case nameof(ShaderVariantCollection):
                yield return new BundleEntry(f.Name, f.Kind, Serialise(ParseJson(bytes, f.RelativePath)));
                break;
            case nameof(AnimationClip):
            {
                // Read as the game reads it, so a clip the game would refuse stops the build instead.
                var clip = Serialise(ParseJson(bytes, f.RelativePath));
                try { AssetDecoder.Decode(f.Kind, f.Name, clip, typeof(AnimationClip), NoReferences.Instance, f.RelativePath); }
                catch (AssetLoadException e) { throw new BuildException(e.Message); }
                yield return new BundleEntry(f.Name, f.Kind, clip);
                break;
            }
            case nameof(Model):
                foreach (var e in imported[f.RelativePath].Entries(bundle)) yield return e;
                break;
            case BakeKind:
                foreach (var (name, kind, data) in Bake(f, imported)) yield return new BundleEntry(name, kind, data);
                break;
            case AtlasKind:
                foreach (var e in AtlasEntries(bundle, f)) yield return e;
                break;
            default:
                yield return new BundleEntry(f.Name, f.Kind, bytes);
                break;
        }
    }

    /// <summary>A bake recipe: the skinned model's clips baked into vertex frames for crowd monsters (see MeshBaker).</summary>
    const string BakeExtension = ".bake", BakeKind = "Bake";

    static MeshBaker.BakeRecipe ReadRecipe(SourceFile f)
    {
        try { return MeshBaker.BakeRecipe.Parse(File.ReadAllBytes(f.FullPath), f.RelativePath); }
        catch (FormatException e) { throw new BuildException(e.Message); }
    }

    /// <summary>An atlas recipe: sprites the build paints into one sheet (see <see cref="AtlasRecipe"/>).</summary>
    const string AtlasExtension = ".atlas", AtlasKind = "Atlas";

    static AtlasRecipe ReadAtlas(SourceFile f)
    {
        try { return AtlasRecipe.Parse(File.ReadAllBytes(f.FullPath), f.RelativePath); }
        catch (FormatException e) { throw new BuildException(e.Message); }
    }

    static IEnumerable<BundleEntry> AtlasEntries(string bundle, SourceFile f)
    {
        var (sheet, sprites) = AtlasPainter.Paint(ReadAtlas(f), f.Name);
        yield return new BundleEntry(f.Name, nameof(Texture2D), sheet.EncodeToPNG());
        foreach (var s in sprites)
            yield return new BundleEntry(Bundle.NormaliseName(s.name), nameof(Sprite), JsonSerializer.SerializeToUtf8Bytes(new
            {
                texture = $"{bundle}:{f.Name}", rect = new[] { s.x, s.y, s.width, s.height }, pivot = new[] { 0.5f, 0.5f }, pixelsPerUnit = 100,
            }, Compact));
    }

    static string BaseMeshName(MeshBaker.BakeRecipe recipe, SourceFile f) => recipe.baseMesh.Length > 0 ? recipe.baseMesh : f.Name + "_mesh";

    IEnumerable<(string name, string kind, byte[] bytes)> Bake(SourceFile f, Dictionary<string, GltfImport> imported)
    {
        var recipe = ReadRecipe(f);
        var modelPath = recipe.model.Replace('\\', '/').Trim('/');
        if (!imported.TryGetValue(modelPath, out var import))
        {
            var full = Path.GetFullPath(Path.Combine(_content, modelPath));
            if (!ContentWalk.LeadsInside(full, _content) || !File.Exists(full)) throw new BuildException($"{f.RelativePath}: names the model \"{recipe.model}\", which is not a file of the content");
            import = GltfImporter.Import(full, modelPath, Path.GetFileNameWithoutExtension(modelPath).ToLowerInvariant(), _content);
        }
        var mesh = (recipe.mesh.Length > 0 ? import.Meshes.FirstOrDefault(m => m.name == recipe.mesh.ToLowerInvariant()) : import.Meshes.FirstOrDefault(m => m.bindposes.Length > 0))
            ?? throw new BuildException($"{f.RelativePath}: {recipe.model} has no skinned mesh \"{recipe.mesh}\"");
        int node = import.Nodes.FindIndex(n => n.mesh == mesh.name);
        if (node < 0 || import.Nodes[node].skin < 0) throw new BuildException($"{f.RelativePath}: mesh {mesh.name} of {recipe.model} hangs on no skinned node");
        var source = new MeshBaker.BakeSource(import.Nodes.Select(n => (n.name, n.parent, n.position, n.rotation, n.scale)).ToList(),
            mesh, node, import.Skins[import.Nodes[node].skin].joints, import.Clips);
        return MeshBaker.BakedAssets.Entries(source, recipe, BaseMeshName(recipe, f)).ToList();
    }

    /// <summary>Checks a template or scene and rewrites its {"asset": reference} values to canonical "bundle:asset" form.</summary>
    public static byte[] RewriteTemplate(byte[] json, string source, Func<string, string> resolve)
    {
        var node = ParseJson(json, source);
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    if (o.Count == 1 && o["asset"] is JsonValue v && v.TryGetValue<string>(out var reference)) { o["asset"] = resolve(reference); return; }
                    foreach (var (_, child) in o.ToList()) Walk(child);
                    break;
                case JsonArray a:
                    foreach (var child in a) Walk(child);
                    break;
            }
        }
        Walk(node);
        return Serialise(node);
    }

    static JsonNode ParseJson(byte[] bytes, string source)
    {
        try
        {
            JsonShape.RefuseDuplicateMembers(bytes, source, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false };
            return JsonNode.Parse(bytes, documentOptions: options) ?? throw new BuildException($"{source}: empty JSON");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            throw new BuildException($"{source}: not valid JSON{where}: {e.Message}");
        }
    }

    static byte[] Serialise(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Compact));

    /// <summary>Files below a folder as sorted '/'-separated relative paths, hidden files left out (see <see cref="ContentWalk"/>).</summary>
    public static List<string> ContentFiles(string folder) => ContentWalk.Files(folder);

    sealed record SourceFile(string RelativePath, string FullPath, string Kind, bool Sprites)
    {
        public string Name => Path.GetFileNameWithoutExtension(RelativePath).ToLowerInvariant();
    }
}

/// <summary>The resolver for assets read only to check their shape: they name no other asset.</summary>
sealed class NoReferences : IAssetResolver
{
    public static readonly NoReferences Instance = new();

    public Asset Resolve(string reference, Type type) => throw new AssetLoadException($"names asset \"{reference}\", which a {type.Name} cannot");
}
