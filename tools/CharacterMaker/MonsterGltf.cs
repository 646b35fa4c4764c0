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
/// shadow material. A monster figure stands on the same bones, hang points and clips with legs, arms, a horned head
/// and the same two sub-meshes. An item is a rigid blade of two boxes with one sub-mesh.
/// </summary>
public static class MonsterGltf
{
    sealed record Node(string name, int parent, Vector3 offset, bool joint);

    static readonly (string name, float[] times, (int node, Vector3 axis, float[] degrees)[] swings)[] CreatureClips =
    [
        ("idle", [0, 1, 2], [(1, Vector3.UnitZ, [0, 5, 0]), (2, Vector3.UnitX, [0, -6, 0])]),
        ("run", [0, 0.3f, 0.6f], [(1, Vector3.UnitX, [18, 8, 18]), (2, Vector3.UnitZ, [-8, 8, -8])]),
        ("die", [0, 0.6f, 1.2f], [(0, Vector3.UnitX, [0, 50, 88]), (2, Vector3.UnitX, [0, 20, 30])]),
    ];

    /// <summary>The three bones and the hang points of a creature of that size, with the bones' heights.</summary>
    static (Node[] nodes, float[] boneY) CreatureNodes(float radius, float height)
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
        return (nodes, [0f, height * 0.35f, height * 0.75f]);
    }

    public static string Creature(string name, float radius, float height)
    {
        var (nodes, boneY) = CreatureNodes(radius, height);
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

        return Write(name, nodes, positions, normals, joints, weights, indices, subMeshes: 2, CreatureClips);
    }

    /// <summary>
    /// A monster of the given width (radius) and height on the creature's bones, hang points and clips: two legs on
    /// the root, a round trunk with two hanging arms on the spine, and on the head bone a head with a snout, two eyes
    /// and two horns bent outwards. Each part follows its one bone rigidly, so the clips swing the figure part by part.
    /// </summary>
    public static string Figure(string name, float radius, float height)
    {
        var (nodes, _) = CreatureNodes(radius, height);
        var mesh = new Parts();
        float legTop = height * 0.3f, trunkTop = height * 0.74f;
        float trunkMid = (legTop + trunkTop) / 2, trunkHalf = (trunkTop - legTop) / 2 + radius * 0.1f;
        float headR = Math.Min(radius * 0.62f, (height - trunkTop) * 0.62f);
        // The horns' tips are the figure's top, at its full height.
        var head = new Vector3(0, height - headR * 1.45f, radius * 0.08f);
        foreach (float side in new[] { -1f, 1f })
        {
            mesh.Limb(new(side * radius * 0.45f, legTop + radius * 0.1f, 0), new(side * radius * 0.5f, radius * 0.2f, 0.02f),
                radius * 0.24f, radius * 0.2f, 0);
            mesh.Ellipsoid(new(side * radius * 0.5f, radius * 0.1f, radius * 0.14f), new(radius * 0.24f, radius * 0.1f, radius * 0.3f), 0);
            var shoulder = new Vector3(side * radius * 0.98f, trunkTop - trunkHalf * 0.25f, 0);
            var hand = new Vector3(side * radius * 1.3f, legTop + trunkHalf * 0.2f, radius * 0.3f);
            mesh.Limb(shoulder, hand, radius * 0.2f, radius * 0.16f, 1);
            mesh.Ellipsoid(hand, new(radius * 0.2f, radius * 0.2f, radius * 0.2f), 1);
            var hornBase = head + new Vector3(side * headR * 0.55f, headR * 0.7f, 0);
            mesh.Cone(hornBase, hornBase + new Vector3(side * headR * 0.55f, headR * 0.75f, -headR * 0.1f), headR * 0.22f, 2);
            mesh.Ellipsoid(head + new Vector3(side * headR * 0.38f, headR * 0.25f, headR * 0.86f), new(headR * 0.16f, headR * 0.16f, headR * 0.1f), 2);
        }
        mesh.Ellipsoid(new(0, trunkMid, 0), new(radius, trunkHalf, radius * 0.82f), 1);
        mesh.Ellipsoid(head, new(headR, headR, headR), 2);
        mesh.Ellipsoid(head + new Vector3(0, -headR * 0.3f, headR * 0.8f), new(headR * 0.55f, headR * 0.36f, headR * 0.4f), 2);
        return Write(name, nodes, mesh.positions, mesh.normals, mesh.joints, mesh.weights, mesh.indices, subMeshes: 2, CreatureClips);
    }

    /// <summary>The figure's vertices, each on one bone, built part by part.</summary>
    sealed class Parts
    {
        public readonly List<Vector3> positions = new(), normals = new();
        public readonly List<ushort> joints = new(), indices = new();
        public readonly List<Vector4> weights = new();

        void Vertex(Vector3 p, Vector3 n, int joint)
        {
            positions.Add(p);
            normals.Add(Vector3.Normalize(n));
            joints.AddRange([(ushort)joint, 0, 0, 0]);
            weights.Add(new Vector4(1, 0, 0, 0));
        }

        /// <summary>Quads between consecutive rings of <paramref name="around"/> + 1 vertices, from <paramref name="first"/> on.</summary>
        void Stitch(int first, int rings, int around)
        {
            for (int ring = 0; ring < rings; ring++)
                for (int k = 0; k < around; k++)
                {
                    int a = first + ring * (around + 1) + k, b = a + around + 1;
                    indices.AddRange([(ushort)a, (ushort)(a + 1), (ushort)b, (ushort)(a + 1), (ushort)(b + 1), (ushort)b]);
                }
        }

        public void Ellipsoid(Vector3 centre, Vector3 radii, int joint)
        {
            const int Rings = 10, Around = 14;
            int first = positions.Count;
            for (int ring = 0; ring <= Rings; ring++)
            {
                float lat = MathF.PI * ((float)ring / Rings - 0.5f);
                for (int k = 0; k <= Around; k++)
                {
                    float a = 2 * MathF.PI * k / Around;
                    var unit = new Vector3(MathF.Cos(lat) * MathF.Sin(a), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(a));
                    Vertex(centre + unit * radii, unit / radii, joint);
                }
            }
            Stitch(first, Rings, Around);
        }

        /// <summary>A tube from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb), its ends closed by balls.</summary>
        public void Limb(Vector3 a, Vector3 b, float ra, float rb, int joint)
        {
            Tube(a, b, ra, rb, joint);
            Ellipsoid(a, new(ra, ra, ra), joint);
            Ellipsoid(b, new(rb, rb, rb), joint);
        }

        public void Cone(Vector3 a, Vector3 tip, float r, int joint) => Tube(a, tip, r, 0.002f, joint);

        void Tube(Vector3 a, Vector3 b, float ra, float rb, int joint)
        {
            const int Around = 12;
            var axis = Vector3.Normalize(b - a);
            var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var v = Vector3.Cross(axis, u);
            float slope = (ra - rb) / Vector3.Distance(a, b);
            int first = positions.Count;
            foreach (var (centre, r) in new[] { (a, ra), (b, rb) })
                for (int k = 0; k <= Around; k++)
                {
                    float t = 2 * MathF.PI * k / Around;
                    var out_ = u * MathF.Cos(t) + v * MathF.Sin(t);
                    Vertex(centre + out_ * r, out_ + axis * slope, joint);
                }
            Stitch(first, 1, Around);
        }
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
