using System.Numerics;
using Engine.Assets;

namespace Engine.Animation;

internal enum ChannelKind { Position, Rotation, Scale, Member, MaterialFloat, MaterialVector }

/// <summary>
/// One animated value of an object tree: a transform's position, rotation or scale, a component member, or a
/// material value of a renderer (written into the renderer's property block, so the shared material stays as it is).
/// </summary>
internal sealed class AnimatedChannel(Transform target, string path, ChannelKind kind, Component? component, MemberAccess? member, bool isRoot,
    string? materialProperty = null)
{
    public Transform target { get; } = target;
    public string path { get; } = path;
    public ChannelKind kind { get; } = kind;
    public Component? component { get; } = component;
    public MemberAccess? member { get; } = member;
    /// <summary>The animated object's own position or rotation, which root motion takes over.</summary>
    public bool isRootMotion { get; } = isRoot && kind is ChannelKind.Position or ChannelKind.Rotation;

    public Vector4 Read() => kind switch
    {
        ChannelKind.Position => new Vector4(target.localPosition, 0),
        ChannelKind.Rotation => ToVector(target.localRotation),
        ChannelKind.Scale => new Vector4(target.localScale, 0),
        ChannelKind.MaterialFloat or ChannelKind.MaterialVector => ReadMaterial((Graphics.Renderer)component!),
        _ => member!.Get(component!),
    };

    Vector4 ReadMaterial(Graphics.Renderer renderer)
    {
        var name = materialProperty!;
        if (renderer.propertyBlock is { } block)
        {
            if (block.Floats.TryGetValue(name, out var f)) return new Vector4(f, 0, 0, 0);
            if (block.Vectors.TryGetValue(name, out var v)) return v;
        }
        if (renderer.sharedMaterial is { } m)
        {
            if (m.floats.TryGetValue(name, out var f)) return new Vector4(f, 0, 0, 0);
            if (m.colors.TryGetValue(name, out var c)) return new Vector4(c.r, c.g, c.b, c.a);
            if (m.vectors.TryGetValue(name, out var v)) return v;
        }
        return kind == ChannelKind.MaterialVector ? Vector4.One : default;
    }

    public void Write(Vector4 v)
    {
        switch (kind)
        {
            case ChannelKind.Position: target.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case ChannelKind.Rotation: target.localRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)); break;
            case ChannelKind.Scale: target.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case ChannelKind.MaterialFloat: Block().SetFloat(materialProperty!, v.X); break;
            case ChannelKind.MaterialVector: Block().SetVector(materialProperty!, v); break;
            default: member!.Set(component!, v); break;
        }
    }

    Graphics.PropertyBlock Block()
    {
        var renderer = (Graphics.Renderer)component!;
        if (renderer.propertyBlock is null) renderer.SetPropertyBlock(new Graphics.PropertyBlock());
        return renderer.propertyBlock!;
    }

    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A clip bound to the channels of one object tree: each usable curve with the channel it drives.</summary>
internal sealed class ClipBinding(AnimationClip clip, CurveTrack[] tracks, int[] channels, int rootPosition, int rootRotation)
{
    public AnimationClip clip { get; } = clip;
    public CurveTrack[] tracks { get; } = tracks;
    public int[] channels { get; } = channels;
    /// <summary>The tracks of the root's own position and rotation (-1 when the clip has none).</summary>
    public int rootPosition { get; } = rootPosition;
    public int rootRotation { get; } = rootRotation;
    public float length => clip.length > 0 ? clip.length : clip.lastKeyTime;
    /// <summary>The receivers of the clip's events, resolved when first needed.</summary>
    public ClipEventReceivers? receivers { get; set; }
}

/// <summary>
/// Mixes clips into the channels of one object tree, layer by layer, and writes the result. Within a layer the
/// sampled values add by weight, and what the weights leave short of one keeps the pose below; an override layer
/// then replaces that pose by its weight, an additive layer adds its difference from the rest pose. Rotations
/// are kept on one hemisphere while they add up and normalised after. Buffers grow with the channels and are
/// reused every frame.
/// </summary>
internal sealed class PoseMixer
{
    readonly Transform _root;
    readonly string _owner;
    readonly List<AnimatedChannel> _channels = new();
    readonly Dictionary<(int, string), int> _index = new();
    readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    Vector4[] _rest = [], _final = [], _layer = [];
    float[] _layerWeight = [];
    bool[] _touched = [];

    public PoseMixer(Transform root, string owner)
    {
        _root = root;
        _owner = owner;
    }

    public IReadOnlyList<AnimatedChannel> channels => _channels;

    public ClipBinding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var found)) return found;
        var tracks = new List<CurveTrack>();
        var channels = new List<int>();
        int rootPosition = -1, rootRotation = -1;
        foreach (var curve in clip.curves)
        {
            int channel = ChannelFor(clip, curve);
            if (channel < 0) continue;
            var c = _channels[channel];
            if (c.isRootMotion) { if (c.kind == ChannelKind.Position) rootPosition = tracks.Count; else rootRotation = tracks.Count; }
            tracks.Add(new CurveTrack(curve));
            channels.Add(channel);
        }
        return _bindings[clip] = new ClipBinding(clip, tracks.ToArray(), channels.ToArray(), rootPosition, rootRotation);
    }

    int ChannelFor(AnimationClip clip, AnimationCurveData curve)
    {
        var target = curve.path.Length == 0 ? _root : _root.Find(curve.path);
        if (target is null) { Report(clip, curve, "names no object under the animated object"); return -1; }
        var key = (target.InstanceId, curve.property);
        if (_index.TryGetValue(key, out var existing)) return existing;

        ChannelKind kind;
        Component? component = null;
        MemberAccess? member = null;
        switch (curve.property)
        {
            case "position" or "localPosition": kind = ChannelKind.Position; break;
            case "rotation" or "localRotation": kind = ChannelKind.Rotation; break;
            case "scale" or "localScale": kind = ChannelKind.Scale; break;
            case var p when p.StartsWith("material.", StringComparison.Ordinal) && p.Length > "material.".Length:
                component = target.gameObject.GetComponent<Graphics.Renderer>();
                if (component is null) { Report(clip, curve, "names a material value of an object without a renderer"); return -1; }
                if (curve.width is not (1 or 4)) { Report(clip, curve, $"gives {curve.width} values per key; a material value takes 1 or 4"); return -1; }
                kind = curve.width == 1 ? ChannelKind.MaterialFloat : ChannelKind.MaterialVector;
                break;
            default:
                kind = ChannelKind.Member;
                int dot = curve.property.IndexOf('.');
                if (dot <= 0) { Report(clip, curve, "is not a transform property nor Component.member"); return -1; }
                var typeName = curve.property[..dot];
                var memberName = curve.property[(dot + 1)..];
                foreach (var c in target.gameObject.GetComponents<Component>())
                    if (c.GetType().Name == typeName) { component = c; break; }
                if (component is null) { Report(clip, curve, $"names a {typeName} the object does not have"); return -1; }
                member = MemberAccess.Find(component.GetType(), memberName);
                if (member is null) { Report(clip, curve, $"names no writable number, vector or colour {memberName} of {typeName}"); return -1; }
                if (member.Width < curve.width) { Report(clip, curve, $"gives {curve.width} values per key for {memberName}, which takes {member.Width}"); return -1; }
                break;
        }
        if (kind is ChannelKind.Position or ChannelKind.Rotation or ChannelKind.Scale && curve.width != (kind == ChannelKind.Rotation ? 4 : 3))
        {
            Report(clip, curve, $"gives {curve.width} values per key");
            return -1;
        }
        var channel = new AnimatedChannel(target, curve.path, kind, component, member, target == _root,
            kind is ChannelKind.MaterialFloat or ChannelKind.MaterialVector ? curve.property["material.".Length..] : null);
        int index = _channels.Count;
        _channels.Add(channel);
        _index[key] = index;
        Grow(channel.Read());
        return index;
    }

    void Report(AnimationClip clip, AnimationCurveData curve, string what)
    {
        if (_reported.Add($"{clip.name}|{curve.path}|{curve.property}"))
            Log.Warning($"animation {_owner}: clip {clip.name} curve \"{curve.path}\" {curve.property} {what}; left out");
    }

    void Grow(Vector4 rest)
    {
        int n = _channels.Count;
        Array.Resize(ref _rest, n);
        Array.Resize(ref _final, n);
        Array.Resize(ref _layer, n);
        Array.Resize(ref _layerWeight, n);
        Array.Resize(ref _touched, n);
        _rest[n - 1] = rest;
        _final[n - 1] = rest;
    }

    /// <summary>Starts a frame from the rest pose, or from the values the objects hold now.</summary>
    public void Begin(bool fromRest)
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            _final[i] = fromRest ? _rest[i] : _channels[i].Read();
            _touched[i] = false;
        }
    }

    public void BeginLayer()
    {
        Array.Clear(_layer);
        Array.Clear(_layerWeight);
    }

    public void Add(ClipBinding binding, float clipTime, float weight)
    {
        if (weight <= 0) return;
        var tracks = binding.tracks;
        var channels = binding.channels;
        for (int i = 0; i < tracks.Length; i++)
        {
            int ch = channels[i];
            var v = tracks[i].Sample(clipTime);
            if (_channels[ch].kind == ChannelKind.Rotation && _layerWeight[ch] > 0 && Vector4.Dot(_layer[ch], v) < 0) v = -v;
            _layer[ch] += weight * v;
            _layerWeight[ch] += weight;
        }
    }

    /// <summary>Blends the layer built since <see cref="BeginLayer"/> into the pose, on the channels inside <paramref name="mask"/> (all when null).</summary>
    public void EndLayer(float weight, AnimatorLayerBlending blending, bool[]? mask)
    {
        if (weight <= 0) return;
        for (int ch = 0; ch < _channels.Count; ch++)
        {
            float w = _layerWeight[ch];
            if (w <= 0 || (mask is not null && (ch >= mask.Length || !mask[ch]))) continue;
            bool rotation = _channels[ch].kind == ChannelKind.Rotation;
            var below = _final[ch];
            var v = _layer[ch];
            if (w < 1)
            {
                var fill = rotation && Vector4.Dot(v, below) < 0 ? -below : below;
                v += (1 - w) * fill;
            }
            else if (w > 1) v /= w;
            _touched[ch] = true;
            if (rotation)
            {
                var q = Quaternion.Normalize(AnimatedChannel.ToQuaternion(v));
                var from = AnimatedChannel.ToQuaternion(below);
                q = blending == AnimatorLayerBlending.Additive
                    ? Quaternion.Normalize(from * Quaternion.Slerp(Quaternion.Identity, Quaternion.Conjugate(AnimatedChannel.ToQuaternion(_rest[ch])) * q, weight))
                    : Quaternion.Slerp(from, q, MathF.Min(weight, 1));
                _final[ch] = AnimatedChannel.ToVector(q);
            }
            else
                _final[ch] = blending == AnimatorLayerBlending.Additive ? below + weight * (v - _rest[ch]) : Vector4.Lerp(below, v, MathF.Min(weight, 1));
        }
    }

    /// <summary>Writes the mixed pose: every channel, or only those a layer touched; root-motion channels only when <paramref name="writeRoot"/>.</summary>
    public void Apply(bool touchedOnly, bool writeRoot)
    {
        for (int ch = 0; ch < _channels.Count; ch++)
        {
            var c = _channels[ch];
            if ((touchedOnly && !_touched[ch]) || (!writeRoot && c.isRootMotion)) continue;
            if (!c.target.IsDestroyed && (c.component is null || !c.component.IsDestroyed)) c.Write(_final[ch]);
        }
    }

    /// <summary>A per-channel flag: whether the channel's object lies inside one of <paramref name="paths"/> (or below it).</summary>
    public bool[] Mask(string[] paths)
    {
        var mask = new bool[_channels.Count];
        for (int ch = 0; ch < mask.Length; ch++)
        {
            var p = _channels[ch].path;
            foreach (var m in paths)
                if (p == m || (p.StartsWith(m, StringComparison.Ordinal) && p.Length > m.Length && p[m.Length] == '/')) { mask[ch] = true; break; }
        }
        return mask;
    }
}
