using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets.Templates;

namespace Engine.Assets;

/// <summary>Makes an asset from the stored bytes of one entry. Bundle entries and built-in files share these forms.</summary>
public static class AssetDecoder
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Decodes an entry of <paramref name="kind"/> as <paramref name="requested"/> (a data asset asked for as
    /// <see cref="DataAsset{T}"/> reads into T). Throws <see cref="AssetLoadException"/> with <paramref name="source"/> in the message.
    /// The bytes may lie inside a larger buffer (a bundle file's): they are read in place, and copied only by the
    /// kinds that keep them.
    /// </summary>
    public static Asset Decode(string kind, string name, ReadOnlyMemory<byte> data, Type requested, IAssetResolver resolver, string source)
    {
        try
        {
            var span = data.Span;
            return kind switch
            {
                nameof(TextAsset) => new TextAsset(name, Owned(data)),
                nameof(Texture2D) => Texture2D.Decode(Owned(data), name) ?? throw new AssetLoadException($"{source}: texture {name} does not decode"),
                nameof(Sprite) => DecodeSprite(name, span, resolver),
                nameof(Material) => DecodeMaterial(name, span, resolver),
                nameof(Shader) => Shader.Parse(Encoding.UTF8.GetString(span), name),
                nameof(ShaderVariantCollection) => new ShaderVariantCollection(name, Read<SvcData>(span).variants ?? []),
                nameof(Mesh) => MeshCodec.Read(Owned(data), name),
                nameof(Model) => DecodeModel(name, span, resolver),
                nameof(AnimationClip) => DecodeClip(name, span),
                nameof(AnimatorController) => DecodeController(name, span, resolver),
                nameof(AudioClip) => new AudioClip(name, Owned(data), AudioFormat(span)),
                nameof(Font) => new Font(name, Owned(data)),
                nameof(DataAsset) => DecodeData(name, data, requested, resolver),
                nameof(Prefab) => new Prefab(name, ObjectTreeReader.ReadTemplate(data, source, resolver)),
                nameof(SceneAsset) => new SceneAsset(name, ObjectTreeReader.ReadScene(data, source, resolver)),
                nameof(BundleManifest) => BundleManifest.FromJson(span, source),
                _ => throw new AssetLoadException($"{source}: unknown asset kind \"{kind}\""),
            };
        }
        catch (JsonException e) { throw new AssetLoadException($"{source}: {kind} {name} is malformed: {e.Message}"); }
        catch (AssetLoadException e) when (!e.Message.Contains(source)) { throw new AssetLoadException($"{source}: {e.Message}"); }
        catch (Exception e) when (e is not AssetLoadException and not OutOfMemoryException)
        {
            throw new AssetLoadException($"{source}: {kind} {name} does not decode: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The bytes as an array of their own: the caller's array when it is exactly those bytes, else a copy.</summary>
    static byte[] Owned(ReadOnlyMemory<byte> data) =>
        MemoryMarshal.TryGetArray(data, out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length ? segment.Array : data.ToArray();

    /// <summary>The items of a list read from JSON (none for a missing list); a null item is named as "<paramref name="what"/> i".</summary>
    static T[] Items<T>(T[]? items, string what) where T : class
    {
        if (items is null) return [];
        for (int i = 0; i < items.Length; i++)
            if (items[i] is null) throw new AssetLoadException($"{what} {i} is null");
        return items;
    }

    static float[] Numbers(float[]? numbers, string what) => numbers ?? throw new AssetLoadException($"{what} is null");

    static T Read<T>(ReadOnlySpan<byte> data) => JsonSerializer.Deserialize<T>(data, Json) ?? throw new AssetLoadException($"empty {typeof(T).Name}");

    static string AudioFormat(ReadOnlySpan<byte> b) =>
        b.StartsWith("RIFF"u8) ? "wav" : b.StartsWith("OggS"u8) ? "ogg"
        : b.StartsWith("ID3"u8) || (b.Length > 1 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) ? "mp3"
        : throw new AssetLoadException("audio clip is neither WAV, OGG nor MP3");

    static Sprite DecodeSprite(string name, ReadOnlySpan<byte> data, IAssetResolver resolver)
    {
        var d = Read<SpriteData>(data);
        var texture = (Texture2D)resolver.Resolve(d.texture ?? "", typeof(Texture2D));
        var rect = d.rect is { Length: 4 } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.width, texture.height);
        var pivot = d.pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = d.border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
        try { return Sprite.Create(texture, rect, pivot, d.pixelsPerUnit ?? Sprite.DefaultPixelsPerUnit, border, name); }
        catch (ArgumentException e) { throw new AssetLoadException($"sprite {name}: {e.Message}"); }
    }

    static Material DecodeMaterial(string name, ReadOnlySpan<byte> data, IAssetResolver resolver)
    {
        var d = Read<MaterialData>(data);
        if (string.IsNullOrEmpty(d.shader)) throw new AssetLoadException($"material {name} names no shader");
        var m = new Material(d.shader, name) { renderQueue = d.renderQueue ?? -1, renderStates = d.renderStates ?? new RenderStates() };
        if (d.keywords is not null) m.shaderKeywords = d.keywords;
        foreach (var (k, v) in d.floats ?? []) m.SetFloat(k, v);
        foreach (var (k, c) in d.colors ?? [])
            if (Numbers(c, $"material {name}: colour {k}") is var v)
            m.SetColor(k, v.Length is 3 or 4 ? new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1) : throw new AssetLoadException($"material {name}: colour {k} needs 3 or 4 numbers"));
        foreach (var (k, vector) in d.vectors ?? [])
            if (Numbers(vector, $"material {name}: vector {k}") is var v)
            m.SetVector(k, v.Length == 4 ? new Vector4(v[0], v[1], v[2], v[3]) : throw new AssetLoadException($"material {name}: vector {k} needs 4 numbers"));
        foreach (var (k, v) in d.textures ?? [])
            m.SetTexture(k, string.IsNullOrEmpty(v) ? null : (Texture2D)resolver.Resolve(v, typeof(Texture2D)));
        return m;
    }

    static AnimationClip DecodeClip(string name, ReadOnlySpan<byte> data)
    {
        var d = Read<ClipData>(data);
        var curves = Items(d.curves, $"animation clip {name}: curve");
        foreach (var c in curves)
        {
            var times = Numbers(c.times, $"animation clip {name}: curve {c.path}.{c.property} times");
            var values = Numbers(c.values, $"animation clip {name}: curve {c.path}.{c.property} values");
            if (times.Length * c.width != values.Length || c.width > 4)
                throw new AssetLoadException($"animation clip {name}: curve {c.path}.{c.property} has {times.Length} keys but {values.Length} values");
            if (c.tangents is { } t && t.Length != 2 * values.Length)
                throw new AssetLoadException($"animation clip {name}: curve {c.path}.{c.property} has {t.Length} slopes for {values.Length} values");
            for (int k = 1; k < times.Length; k++)
                if (!(times[k] >= times[k - 1]))
                    throw new AssetLoadException($"animation clip {name}: curve {c.path}.{c.property} has keys out of time order");
        }
        return new AnimationClip(name, d.length, d.loop, curves, Items(d.events, $"animation clip {name}: event"));
    }

    static Model DecodeModel(string name, ReadOnlySpan<byte> data, IAssetResolver resolver)
    {
        var d = Read<ModelData>(data);
        var nodes = Items(d.nodes, $"model {name}: node").Select(n => new ModelNode(n.name ?? "", n.parent,
            Vec3(n.position, Vector3.Zero), n.rotation is { Length: 4 } r ? new Quaternion(r[0], r[1], r[2], r[3]) : Quaternion.Identity,
            Vec3(n.scale, Vector3.One), n.mesh is { Length: > 0 } mesh ? (Mesh)resolver.Resolve(mesh, typeof(Mesh)) : null, n.skin,
            n.materials?.Select(m => m is { Length: > 0 } ? (Material)resolver.Resolve(m, typeof(Material)) : null).ToArray())).ToArray();
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i].parent >= i || nodes[i].parent < -1) throw new AssetLoadException($"model {name}: node {i} has parent {nodes[i].parent}");
        var skins = Items(d.skins, $"model {name}: skin").Select(s => new ModelSkin(s.name ?? "", s.joints ?? [])).ToArray();
        var clips = Items(d.clips, $"model {name}: clip").Select(c => (AnimationClip)resolver.Resolve(c, typeof(AnimationClip))).ToArray();
        return new Model(name, nodes, skins, clips);
    }

    static AnimatorController DecodeController(string name, ReadOnlySpan<byte> data, IAssetResolver resolver)
    {
        var d = Read<ControllerData>(data);
        AnimationClip Clip(string c) => (AnimationClip)resolver.Resolve(c, typeof(AnimationClip));
        var layers = Items(d.layers, $"animator controller {name}: layer").Select(l => new AnimatorLayer(l.name ?? "Base Layer", l.weight ?? 1, l.defaultState ?? "",
            Items(l.states, $"animator controller {name}: layer {l.name} state").Select(s => new AnimatorState(s.name ?? "", s.clip is { Length: > 0 } c ? Clip(c) : null,
                s.speed ?? 1, s.loop ?? true, s.behaviours ?? [], s.speedParameter,
                s.blendTree is { } tree ? new AnimatorBlendTree(tree.parameter ?? "",
                    Items(tree.children, $"animator controller {name}: state {s.name} blend child").Select(ch => new AnimatorBlendChild(Clip(ch.clip ?? ""), ch.threshold)).OrderBy(ch => ch.threshold).ToArray()) : null)).ToArray(),
            Items(l.transitions, $"animator controller {name}: layer {l.name} transition").Select(t => new AnimatorTransition(t.from ?? "Any", t.to ?? "", t.duration, t.exitTime,
                Items(t.conditions, $"animator controller {name}: transition {t.from} -> {t.to} condition"))).ToArray(),
            l.blending ?? AnimatorLayerBlending.Override, l.mask)).ToArray();
        foreach (var l in layers)
        {
            var states = l.states.Select(s => s.name).ToHashSet();
            if (l.defaultState.Length > 0 && !states.Contains(l.defaultState))
                throw new AssetLoadException($"animator controller {name}: layer {l.name} starts in unknown state {l.defaultState}");
            foreach (var t in l.transitions)
                if (!states.Contains(t.to) || (t.from != "Any" && !states.Contains(t.from)))
                    throw new AssetLoadException($"animator controller {name}: transition {t.from} -> {t.to} names an unknown state");
        }
        return new AnimatorController(name, Items(d.parameters, $"animator controller {name}: parameter"), layers);
    }

    static DataAsset DecodeData(string name, ReadOnlyMemory<byte> data, Type requested, IAssetResolver resolver)
    {
        using var doc = JsonDocument.Parse(data);
        var root = doc.RootElement;
        var typeName = root.TryGetProperty("type", out var t) ? t.GetString() ?? "" : throw new AssetLoadException($"data asset {name} names no type");
        if (!root.TryGetProperty("data", out var v)) throw new AssetLoadException($"data asset {name} has no data");
        if (typeof(ScriptableAsset).IsAssignableFrom(requested)) return ScriptableAsset.Read(name, typeName, v, requested, resolver);
        var json = v.GetRawText();
        if (requested.IsGenericType && requested.GetGenericTypeDefinition() == typeof(DataAsset<>))
        {
            try { return (DataAsset)Activator.CreateInstance(requested, name, typeName, json)!; }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is AssetLoadException inner) { throw inner; }
        }
        return new DataAsset(name, typeName, json);
    }

    static Vector3 Vec3(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    sealed record SpriteData(string? texture, float[]? rect, float[]? pivot, float? pixelsPerUnit, float[]? border);
    sealed record MaterialData(string? shader, int? renderQueue, string[]? keywords, Dictionary<string, float>? floats,
        Dictionary<string, float[]>? colors, Dictionary<string, float[]>? vectors, Dictionary<string, string>? textures, RenderStates? renderStates);
    sealed record SvcData(ShaderVariant[]? variants);
    sealed record ClipData(float length, bool loop, AnimationCurveData[]? curves, AnimationEventData[]? events);
    sealed record ModelData(NodeData[]? nodes, SkinData[]? skins, string[]? clips);
    sealed record NodeData(string? name, int parent, float[]? position, float[]? rotation, float[]? scale, string? mesh, int skin = -1, string?[]? materials = null);
    sealed record SkinData(string? name, int[]? joints);
    sealed record ControllerData(AnimatorParameter[]? parameters, LayerData[]? layers);
    sealed record LayerData(string? name, float? weight, string? defaultState, StateData[]? states, TransitionData[]? transitions,
        AnimatorLayerBlending? blending, string[]? mask);
    sealed record StateData(string? name, string? clip, float? speed, bool? loop, string[]? behaviours, string? speedParameter, BlendTreeData? blendTree);
    sealed record BlendTreeData(string? parameter, BlendChildData[]? children);
    sealed record BlendChildData(string? clip, float threshold);
    sealed record TransitionData(string? from, string? to, float duration, float? exitTime, AnimatorCondition[]? conditions);
}
