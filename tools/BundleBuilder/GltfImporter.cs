using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Assets;
using SharpGLTF.Schema2;
using EMesh = Engine.Assets.Mesh;

namespace BundleBuilder;

/// <summary>A glTF model converted to the engine's forms: meshes, clips and the node tree.</summary>
public sealed class GltfImport
{
    public required string Name { get; init; }
    public required List<EMesh> Meshes { get; init; }
    public required List<AnimationClip> Clips { get; init; }
    public required List<(string name, int parent, Vector3 position, Quaternion rotation, Vector3 scale, string? mesh, int skin, string[] materials)> Nodes { get; init; }
    /// <summary>The model's materials: the built-in lit shader with the glTF base colour.</summary>
    public required List<(string name, Vector4 color)> Materials { get; init; }
    public required List<(string name, int[] joints)> Skins { get; init; }

    static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    const string LitShader = "Engine/Forward";

    /// <summary>The bundle entries: the model, each mesh in the mesh format and each clip as JSON.</summary>
    public IEnumerable<BundleEntry> Entries(string bundle)
    {
        var model = new
        {
            nodes = Nodes.Select(n => new
            {
                n.name, n.parent,
                position = new[] { n.position.X, n.position.Y, n.position.Z },
                rotation = new[] { n.rotation.X, n.rotation.Y, n.rotation.Z, n.rotation.W },
                scale = new[] { n.scale.X, n.scale.Y, n.scale.Z },
                mesh = n.mesh is null ? null : $"{bundle}:{n.mesh}",
                n.skin,
                materials = n.materials.All(m => m.Length == 0) ? null : n.materials.Select(m => m.Length == 0 ? null : $"{bundle}:{m}").ToArray(),
            }),
            skins = Skins.Select(s => new { s.name, s.joints }),
            clips = Clips.Select(c => $"{bundle}:{c.name}"),
        };
        yield return new BundleEntry(Name, nameof(Model), JsonSerializer.SerializeToUtf8Bytes(model, Compact));
        foreach (var m in Meshes) yield return new BundleEntry(m.name, nameof(Engine.Assets.Mesh), MeshCodec.Write(m));
        foreach (var (matName, c) in Materials)
            yield return new BundleEntry(matName, nameof(Engine.Assets.Material), JsonSerializer.SerializeToUtf8Bytes(
                new { shader = LitShader, colors = new Dictionary<string, float[]> { ["_Color"] = [c.X, c.Y, c.Z, c.W] } }, Compact));
        foreach (var c in Clips)
            yield return new BundleEntry(c.name, nameof(AnimationClip), JsonSerializer.SerializeToUtf8Bytes(new { c.length, c.loop, c.curves, c.events }, Compact));
    }
}

/// <summary>
/// Reads glTF through SharpGLTF and converts it from glTF's right-handed space to the engine's left-handed one
/// by mirroring z: positions and normals negate z, rotations negate x and y, tangents negate z and w, triangles
/// reverse their winding and matrices become S·M·S.
/// </summary>
public static class GltfImporter
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Reads a model of the content folder; the files it names (buffers, images) must lie inside that folder too.</summary>
    public static GltfImport Import(string fullPath, string source, string name, string contentFolder)
    {
        ModelRoot root;
        var folder = Path.GetDirectoryName(fullPath)!;
        var context = ReadContext.Create(uri =>
        {
            var file = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(uri)));
            if (!ContentWalk.LeadsInside(file, contentFolder))
                throw new BuildException($"{source}: names the file \"{uri}\", which is not inside the content folder");
            return new ArraySegment<byte>(File.ReadAllBytes(file));
        });
        var file = File.ReadAllBytes(fullPath);
        GltfHierarchyCheck.Check(file, source);
        try
        {
            using var stream = new MemoryStream(file, writable: false);
            root = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            for (var inner = e; inner is not null; inner = inner.InnerException)
                if (inner is BuildException refused) throw refused;
            throw new BuildException($"{source}: not a readable glTF file: {e.Message}");
        }

        // Parents before children: walk the default scene (or every root node) depth first.
        var order = new List<Node>();
        var tops = root.DefaultScene?.VisualChildren ?? root.LogicalNodes.Where(n => n.VisualParent is null);
        void Visit(Node n) { order.Add(n); foreach (var c in n.VisualChildren) Visit(c); }
        foreach (var n in tops) Visit(n);
        var index = order.Select((n, i) => (n, i)).ToDictionary(p => p.n.LogicalIndex, p => p.i);

        var meshNames = new Dictionary<int, string>();
        var meshes = new List<EMesh>();
        foreach (var m in root.LogicalMeshes)
        {
            var meshName = Unique(m.Name, $"{name}_mesh{m.LogicalIndex}", meshNames.Values);
            meshNames[m.LogicalIndex] = meshName;
            var skin = Node.FindNodesUsingMesh(m).Select(n => n.Skin).FirstOrDefault(s => s is not null);
            meshes.Add(ConvertMesh(m, meshName, skin, source));
        }

        var materialNames = new Dictionary<int, string>();
        var materials = new List<(string, Vector4)>();
        foreach (var m in root.LogicalMaterials)
        {
            var materialName = Unique(m.Name, $"{name}_mat{m.LogicalIndex}", materialNames.Values);
            materialNames[m.LogicalIndex] = materialName;
            var color = m.FindChannel("BaseColor")?.Color ?? Vector4.One;
            materials.Add((materialName, color));
        }

        var nodes = order.Select(n =>
        {
            var t = n.LocalTransform;
            Matrix4x4.Decompose(Mirror * n.LocalMatrix * Mirror, out var scale, out var rotation, out var position);
            return (n.Name ?? $"node{n.LogicalIndex}", n.VisualParent is null ? -1 : index[n.VisualParent.LogicalIndex],
                position, rotation, scale, n.Mesh is null ? null : meshNames[n.Mesh.LogicalIndex], n.Skin?.LogicalIndex ?? -1,
                n.Mesh is null ? [] : n.Mesh.Primitives.Select(p => p.Material is null ? "" : materialNames[p.Material.LogicalIndex]).ToArray());
        }).ToList();
        var skins = root.LogicalSkins.Select(s => (s.Name ?? $"skin{s.LogicalIndex}", s.Joints.Select(j => index[j.LogicalIndex]).ToArray())).ToList();

        var paths = order.ToDictionary(n => n.LogicalIndex, n => PathOf(n));
        var clips = new List<AnimationClip>();
        var clipNames = new List<string>();
        foreach (var a in root.LogicalAnimations)
        {
            var clipName = Unique(a.Name, $"{name}_anim{a.LogicalIndex}", clipNames);
            clipNames.Add(clipName);
            clips.Add(ConvertClip(a, clipName, paths, source));
        }
        return new GltfImport { Name = name, Meshes = meshes, Clips = clips, Nodes = nodes, Skins = skins, Materials = materials };
    }

    static string PathOf(Node n) => n.VisualParent is null ? n.Name ?? $"node{n.LogicalIndex}" : PathOf(n.VisualParent) + "/" + (n.Name ?? $"node{n.LogicalIndex}");

    static string Unique(string? wanted, string fallback, IEnumerable<string> taken)
    {
        var n = (string.IsNullOrWhiteSpace(wanted) ? fallback : wanted).ToLowerInvariant();
        return taken.Contains(n) ? fallback.ToLowerInvariant() : n;
    }

    static EMesh ConvertMesh(SharpGLTF.Schema2.Mesh m, string name, Skin? skin, string source)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var colors = new List<Color>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var subMeshes = new List<int[]>();
        int shapeCount = m.Primitives.Count == 0 ? 0 : m.Primitives.Min(p => p.MorphTargetsCount);
        var shapeNames = TargetNames(m, shapeCount);
        var shapeVertices = Enumerable.Range(0, shapeCount).Select(_ => new List<Vector3>()).ToArray();
        var shapeNormals = Enumerable.Range(0, shapeCount).Select(_ => new List<Vector3>()).ToArray();
        bool hasNormals = m.Primitives.Any(p => p.GetVertexAccessor("NORMAL") is not null);
        bool hasTangents = m.Primitives.Any(p => p.GetVertexAccessor("TANGENT") is not null);
        bool hasColors = m.Primitives.Any(p => p.GetVertexAccessor("COLOR_0") is not null);
        bool hasUv = m.Primitives.Any(p => p.GetVertexAccessor("TEXCOORD_0") is not null);
        bool hasUv2 = m.Primitives.Any(p => p.GetVertexAccessor("TEXCOORD_1") is not null);
        bool hasSkin = m.Primitives.Any(p => p.GetVertexAccessor("JOINTS_0") is not null);
        foreach (var p in m.Primitives)
        {
            if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES) throw new BuildException($"{source}: mesh {name} draws {p.DrawPrimitiveType}; only triangles are imported");
            var pos = p.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new BuildException($"{source}: mesh {name} has a primitive without positions");
            int baseIndex = positions.Count, count = pos.Count;
            positions.AddRange(pos.Select(v => new Vector3(v.X, v.Y, -v.Z)));
            if (hasNormals) normals.AddRange(p.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(v => new Vector3(v.X, v.Y, -v.Z)) ?? Enumerable.Repeat(Vector3.UnitY, count));
            if (hasTangents) tangents.AddRange(p.GetVertexAccessor("TANGENT")?.AsVector4Array().Select(v => new Vector4(v.X, v.Y, -v.Z, -v.W)) ?? Enumerable.Repeat(new Vector4(1, 0, 0, 1), count));
            if (hasColors) colors.AddRange(p.GetVertexAccessor("COLOR_0")?.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)) ?? Enumerable.Repeat(Color.white, count));
            if (hasUv) uv.AddRange(p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array() ?? (IEnumerable<Vector2>)new Vector2[count]);
            if (hasUv2) uv2.AddRange(p.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array() ?? (IEnumerable<Vector2>)new Vector2[count]);
            if (hasSkin)
            {
                var joints = p.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var w = p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                for (int i = 0; i < count; i++)
                {
                    var j = joints?[i] ?? Vector4.Zero;
                    var k = w?[i] ?? (joints is null ? Vector4.Zero : Vector4.UnitX);
                    weights.Add(new BoneWeight { boneIndex0 = (int)j.X, boneIndex1 = (int)j.Y, boneIndex2 = (int)j.Z, boneIndex3 = (int)j.W, weight0 = k.X, weight1 = k.Y, weight2 = k.Z, weight3 = k.W });
                }
            }
            for (int t = 0; t < shapeCount; t++)
            {
                var target = p.GetMorphTargetAccessors(t);
                var dp = target.TryGetValue("POSITION", out var a) ? a.AsVector3Array() : null;
                var dn = target.TryGetValue("NORMAL", out var b) ? b.AsVector3Array() : null;
                for (int i = 0; i < count; i++)
                {
                    var v = dp is null ? Vector3.Zero : dp[i];
                    var nrm = dn is null ? Vector3.Zero : dn[i];
                    shapeVertices[t].Add(new Vector3(v.X, v.Y, -v.Z));
                    shapeNormals[t].Add(new Vector3(nrm.X, nrm.Y, -nrm.Z));
                }
            }
            var tris = new List<int>();
            foreach (var (a, b, c) in p.GetTriangleIndices()) { tris.Add(baseIndex + a); tris.Add(baseIndex + c); tris.Add(baseIndex + b); }
            subMeshes.Add(tris.ToArray());
        }
        var mesh = new EMesh(name)
        {
            vertices = positions.ToArray(), normals = normals.ToArray(), tangents = tangents.ToArray(), colors = colors.ToArray(),
            uv = uv.ToArray(), uv2 = uv2.ToArray(), boneWeights = weights.ToArray(),
            bindposes = skin?.InverseBindMatrices.Select(b => Mirror * b * Mirror).ToArray() ?? [],
        };
        mesh.subMeshCount = Math.Max(1, subMeshes.Count);
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        for (int t = 0; t < shapeCount; t++) mesh.AddBlendShape(shapeNames[t], shapeVertices[t].ToArray(), hasNormals ? shapeNormals[t].ToArray() : null);
        return mesh;
    }

    /// <summary>The names glTF exporters keep in the mesh's extras ("targetNames"), else "shape0", "shape1" ...</summary>
    static string[] TargetNames(SharpGLTF.Schema2.Mesh m, int count)
    {
        var names = Enumerable.Range(0, count).Select(i => $"shape{i}").ToArray();
        try
        {
            if (m.Extras?["targetNames"] is System.Text.Json.Nodes.JsonArray list)
                for (int i = 0; i < count && i < list.Count; i++)
                    if (list[i]?.GetValue<string>() is { Length: > 0 } n && !names.Take(i).Contains(n)) names[i] = n;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException) { }
        return names;
    }

    static AnimationClip ConvertClip(Animation a, string name, Dictionary<int, string> paths, string source)
    {
        var curves = new List<AnimationCurveData>();
        foreach (var ch in a.Channels)
        {
            if (ch.TargetNode is null || !paths.TryGetValue(ch.TargetNode.LogicalIndex, out var path)) continue;
            switch (ch.TargetNodePath)
            {
                case PropertyPath.translation:
                    curves.Add(Curve(path, "position", ch.GetTranslationSampler(), v => [v.X, v.Y, -v.Z]));
                    break;
                case PropertyPath.rotation:
                    curves.Add(Curve(path, "rotation", ch.GetRotationSampler(), q => [-q.X, -q.Y, q.Z, q.W]));
                    break;
                case PropertyPath.scale:
                    curves.Add(Curve(path, "scale", ch.GetScaleSampler(), v => [v.X, v.Y, v.Z]));
                    break;
            }
        }
        var (loop, events) = ClipExtras(a, source);
        return new AnimationClip(name, a.Duration, loop, curves, events);
    }

    /// <summary>
    /// What glTF cannot say about a clip, from the animation's extras: "loop" (default true) and "events", each
    /// { "time", "function" } with an optional "string", "int" or "float" argument.
    /// </summary>
    static (bool loop, AnimationEventData[] events) ClipExtras(Animation a, string source)
    {
        bool loop = true;
        var events = new List<AnimationEventData>();
        if (a.Extras is not System.Text.Json.Nodes.JsonObject extras) return (loop, []);
        try
        {
            if (extras["loop"] is { } l) loop = l.GetValue<bool>();
            if (extras["events"] is System.Text.Json.Nodes.JsonArray list)
                foreach (var e in list)
                {
                    if (e is not System.Text.Json.Nodes.JsonObject o || o["function"]?.GetValue<string>() is not { Length: > 0 } function)
                        throw new BuildException($"{source}: animation {a.Name}: an event needs a \"function\"");
                    events.Add(new AnimationEventData(o["time"]?.GetValue<float>() ?? 0, function, o["string"]?.GetValue<string>() ?? "",
                        o["float"]?.GetValue<float>() ?? 0, o["int"]?.GetValue<int>() ?? 0));
                }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new BuildException($"{source}: animation {a.Name}: extras: {e.Message}");
        }
        return (loop, events.OrderBy(e => e.time).ToArray());
    }

    static AnimationCurveData Curve<T>(string path, string property, IAnimationSampler<T> sampler, Func<T, float[]> convert)
    {
        var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value))
            : sampler.GetLinearKeys().Select(k => (k.Key, k.Value));
        var list = keys.ToList();
        var interpolation = sampler.InterpolationMode switch
        {
            AnimationInterpolationMode.STEP => "step",
            AnimationInterpolationMode.CUBICSPLINE => "cubic",
            _ => "linear",
        };
        return new AnimationCurveData(path, property, interpolation, list.Select(k => k.Key).ToArray(), list.SelectMany(k => convert(k.Item2)).ToArray());
    }
}
