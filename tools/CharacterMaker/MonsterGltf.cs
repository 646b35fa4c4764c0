using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CharacterMaker;

/// <summary>
/// The sample's single-template models as glTF 2.0 text with the buffer inline. A creature is a capsule of the given
/// radius and height skinned to three bones ("Bip001", "Bip001 Spine", "Bip001 Head", weights blended by height),
/// with the hang points "HP_head1", "HP_camera_target", "HP_body_hit" and "HP_head_hit", the clips idle, run
/// (looping) and die, and two sub-meshes over the same vertices: the body and the slot the loaders fill with the
/// shadow material. An item is a rigid blade of two boxes with one sub-mesh.
/// </summary>
public static class MonsterGltf
{
    sealed record Node(string name, int parent, Vector3 offset, bool joint);

    public static string Creature(string name, float radius, float height)
    {
        var nodes = new[]
        {
            new Node("Bip001", -1, Vector3.Zero, true),
            new Node("Bip001 Spine", 0, new(0, height * 0.35f, 0), true),
            new Node("Bip001 Head", 1, new(0, height * 0.4f, 0), true),
            new Node("HP_head1", 2, new(0, height * 0.25f + 0.1f, 0), false),
            new Node("HP_camera_target", 1, new(0, height * 0.3f, 0), false),
            new Node("HP_body_hit", 1, new(0, height * 0.1f, radius), false),
            new Node("HP_head_hit", 2, new(0, height * 0.1f, radius * 0.8f), false),
        };
        var boneY = new[] { 0f, height * 0.35f, height * 0.75f };

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var joints = new List<ushort>();
        var weights = new List<Vector4>();
        const int Around = 16, Rings = 16;
        float straight = Math.Max(0, height - 2 * radius);
        for (int ring = 0; ring <= Rings; ring++)
        {
            // Rings walk from the bottom pole over the lower cap, up the straight part and over the upper cap.
            float t = (float)ring / Rings;
            float angle = MathF.PI * (t - 0.5f);
            float y = radius + radius * MathF.Sin(angle) + (t >= 0.5f ? straight : 0);
            float r = radius * MathF.Cos(angle);
            for (int k = 0; k <= Around; k++)
            {
                float a = 2 * MathF.PI * k / Around;
                var n = Vector3.Normalize(new Vector3(MathF.Cos(angle) * MathF.Sin(a), MathF.Sin(angle), MathF.Cos(angle) * MathF.Cos(a)));
                positions.Add(new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)));
                normals.Add(n);
                var (j0, j1, w) = Blend(y, boneY);
                joints.AddRange([(ushort)j0, (ushort)j1, 0, 0]);
                weights.Add(new Vector4(1 - w, w, 0, 0));
            }
        }
        var indices = new List<ushort>();
        for (int ring = 0; ring < Rings; ring++)
            for (int k = 0; k < Around; k++)
            {
                int a = ring * (Around + 1) + k, b = a + Around + 1;
                indices.AddRange([(ushort)a, (ushort)(a + 1), (ushort)b, (ushort)(a + 1), (ushort)(b + 1), (ushort)b]);
            }

        var clips = new (string name, float[] times, (int node, Vector3 axis, float[] degrees)[] swings)[]
        {
            ("idle", [0, 1, 2], [(1, Vector3.UnitZ, [0, 5, 0]), (2, Vector3.UnitX, [0, -6, 0])]),
            ("run", [0, 0.3f, 0.6f], [(1, Vector3.UnitX, [18, 8, 18]), (2, Vector3.UnitZ, [-8, 8, -8])]),
            ("die", [0, 0.6f, 1.2f], [(0, Vector3.UnitX, [0, 50, 88]), (2, Vector3.UnitX, [0, 20, 30])]),
        };
        return Write(name, nodes, positions, normals, joints, weights, indices, subMeshes: 2, clips);
    }

    public static string Item(string name)
    {
        var nodes = new[] { new Node("Blade", -1, Vector3.Zero, false) };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        Box(new(0, 0.45f, 0), new(0.04f, 0.45f, 0.01f), positions, normals, indices);
        Box(new(0, 0.02f, 0), new(0.15f, 0.02f, 0.03f), positions, normals, indices);
        return Write(name, nodes, positions, normals, null, null, indices, subMeshes: 1, []);
    }

    static void Box(Vector3 center, Vector3 half, List<Vector3> positions, List<Vector3> normals, List<ushort> indices)
    {
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            int first = positions.Count;
            foreach (var c in new[] { n - u - v, n + u - v, n + u + v, n - u + v })
            {
                positions.Add(center + c * half);
                normals.Add(n);
            }
            indices.AddRange([(ushort)first, (ushort)(first + 1), (ushort)(first + 2), (ushort)first, (ushort)(first + 2), (ushort)(first + 3)]);
        }
    }

    /// <summary>The two bones a height lies between and the weight of the upper one.</summary>
    static (int, int, float) Blend(float y, float[] boneY)
    {
        if (y <= boneY[1]) return (0, 1, Math.Clamp(y / boneY[1], 0, 1));
        if (y <= boneY[2]) return (1, 2, (y - boneY[1]) / (boneY[2] - boneY[1]));
        return (2, 1, 0);
    }

    static string Write(string name, Node[] nodes, List<Vector3> positions, List<Vector3> normals, List<ushort>? joints, List<Vector4>? weights,
        List<ushort> indices, int subMeshes, (string name, float[] times, (int node, Vector3 axis, float[] degrees)[] swings)[] clips)
    {
        var buffer = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        int Accessor(ReadOnlySpan<byte> bytes, int componentType, int count, string type, int? target, JsonArray? min = null, JsonArray? max = null)
        {
            while (buffer.Length % 4 != 0) buffer.WriteByte(0);
            var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Length, ["byteLength"] = bytes.Length };
            if (target is { } t) view["target"] = t;
            buffer.Write(bytes);
            views.Add(view);
            var a = new JsonObject { ["bufferView"] = views.Count - 1, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
            if (min is not null) a["min"] = min;
            if (max is not null) a["max"] = max;
            accessors.Add(a);
            return accessors.Count - 1;
        }
        int Vectors<T>(T[] values, string type, int? target = 34962, JsonArray? min = null, JsonArray? max = null) where T : struct =>
            Accessor(MemoryMarshal.AsBytes(values.AsSpan()), 5126, values.Length, type, target, min, max);

        var lo = positions.Aggregate(Vector3.Min);
        var hi = positions.Aggregate(Vector3.Max);
        var attributes = new JsonObject
        {
            ["POSITION"] = Vectors(positions.ToArray(), "VEC3", min: new JsonArray(lo.X, lo.Y, lo.Z), max: new JsonArray(hi.X, hi.Y, hi.Z)),
            ["NORMAL"] = Vectors(normals.ToArray(), "VEC3"),
        };
        var jointNodes = nodes.Select((n, i) => (n, i)).Where(p => p.n.joint).Select(p => p.i).ToArray();
        if (joints is not null && weights is not null)
        {
            attributes["JOINTS_0"] = Accessor(MemoryMarshal.AsBytes(joints.ToArray().AsSpan()), 5123, positions.Count, "VEC4", 34962);
            attributes["WEIGHTS_0"] = Vectors(weights.ToArray(), "VEC4");
        }
        int index = Accessor(MemoryMarshal.AsBytes(indices.ToArray().AsSpan()), 5123, indices.Count, "SCALAR", 34963);

        var world = new Vector3[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) world[i] = nodes[i].offset + (nodes[i].parent >= 0 ? world[nodes[i].parent] : Vector3.Zero);

        var jsonNodes = new JsonArray();
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = new JsonObject { ["name"] = nodes[i].name };
            var o = nodes[i].offset;
            if (o != Vector3.Zero) node["translation"] = new JsonArray(o.X, o.Y, o.Z);
            var children = Enumerable.Range(0, nodes.Length).Where(c => nodes[c].parent == i).ToArray();
            if (children.Length > 0) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
            jsonNodes.Add(node);
        }
        var body = new JsonObject { ["name"] = "Body", ["mesh"] = 0 };
        bool skinned = joints is not null && jointNodes.Length > 0;
        if (skinned) body["skin"] = 0;
        jsonNodes.Add(body);

        var primitives = new JsonArray();
        for (int s = 0; s < subMeshes; s++)
            primitives.Add(new JsonObject { ["attributes"] = attributes.DeepClone(), ["indices"] = index, ["material"] = s });
        var materials = new JsonArray();
        for (int s = 0; s < subMeshes; s++)
            materials.Add(new JsonObject { ["name"] = s == 0 ? name + "_body" : name + "_shadow_slot", ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 1, 1, 1) } });

        var animations = new JsonArray();
        foreach (var clip in clips)
        {
            var samplers = new JsonArray();
            var channels = new JsonArray();
            var times = clip.times;
            int input = Accessor(MemoryMarshal.AsBytes(times.AsSpan()), 5126, times.Length, "SCALAR", null, new JsonArray(times[0]), new JsonArray(times[^1]));
            foreach (var (node, axis, degrees) in clip.swings)
            {
                var rotations = degrees.Select(d => { var q = Quaternion.CreateFromAxisAngle(axis, d * MathF.PI / 180); return new Vector4(q.X, q.Y, q.Z, q.W); }).ToArray();
                samplers.Add(new JsonObject { ["input"] = input, ["output"] = Vectors(rotations, "VEC4", target: null), ["interpolation"] = "LINEAR" });
                channels.Add(new JsonObject { ["sampler"] = samplers.Count - 1, ["target"] = new JsonObject { ["node"] = node, ["path"] = "rotation" } });
            }
            var animation = new JsonObject { ["name"] = clip.name, ["samplers"] = samplers, ["channels"] = channels };
            // The run's foot contacts fire footsteps; the death plays once.
            if (clip.name == "run")
                animation["extras"] = new JsonObject { ["events"] = new JsonArray(
                    new JsonObject { ["time"] = 0.15f, ["function"] = "PlayFootsteps", ["string"] = "left" },
                    new JsonObject { ["time"] = 0.45f, ["function"] = "PlayFootsteps", ["string"] = "right" }) };
            if (clip.name == "die") animation["extras"] = new JsonObject { ["loop"] = false };
            animations.Add(animation);
        }

        var gltf = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "tools/CharacterMaker" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0, nodes.Length) }),
            ["nodes"] = jsonNodes,
            ["materials"] = materials,
            ["meshes"] = new JsonArray(new JsonObject { ["name"] = name + "_mesh", ["primitives"] = primitives }),
            ["accessors"] = accessors,
            ["bufferViews"] = views,
        };
        if (skinned)
        {
            var inverseBind = jointNodes.Select(j => Matrix4x4.CreateTranslation(-world[j])).ToArray();
            gltf["skins"] = new JsonArray(new JsonObject
            {
                ["name"] = name + "_skin",
                ["joints"] = new JsonArray(jointNodes.Select(j => (JsonNode)j).ToArray()),
                ["skeleton"] = 0,
                ["inverseBindMatrices"] = Accessor(MemoryMarshal.AsBytes(inverseBind.AsSpan()), 5126, inverseBind.Length, "MAT4", null),
            });
        }
        if (animations.Count > 0) gltf["animations"] = animations;
        gltf["buffers"] = new JsonArray(new JsonObject
        {
            ["byteLength"] = buffer.Length,
            ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(buffer.ToArray()),
        });
        return gltf.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
    }
}
