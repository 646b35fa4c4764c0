using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CharacterMaker;

/// <summary>
/// The sample character as glTF 2.0 text with its buffer inline: a figure of boxes (pelvis, torso, head, two-part
/// arms and legs) skinned rigidly to a biped skeleton named as the game's rigs are ("Bip001 ..."), hang points
/// "HP_head1", "HP_Effect_body_0" and the riding seat "HP_ride" / "HP_ride_run", one material, a blend shape "Fat"
/// that widens the torso, and the clips idle, walk, run (looping), attack, jump, swim, fly, ride and skill. The
/// sample mount (<see cref="WriteMount"/>) is a four-legged figure of the same kind with the seat bones on its back
/// and the clips idle, run and jump. Bones carry no rest rotation, so bind poses are plain translations.
/// </summary>
public static class CharacterGltf
{
    sealed record Bone(string name, int parent, Vector3 offset, bool joint = true);

    /// <summary>A figure to write: skeleton, boxes, clips, and the names of its material and mesh.</summary>
    sealed record Figure(string name, Bone[] bones, Box[] boxes, Clip[] clips, string? blendBone);

    static readonly Bone[] Bones =
    [
        new("Bip001", -1, Vector3.Zero),
        new("Bip001 Pelvis", 0, new(0, 1.0f, 0)),
        new("Bip001 Spine", 1, new(0, 0.15f, 0)),
        new("Bip001 Head", 2, new(0, 0.55f, 0)),
        new("HP_head1", 3, new(0, 0.35f, 0), joint: false),
        new("HP_Effect_body_0", 2, new(0, 0.25f, 0.15f), joint: false),
        new("Bip001 L UpperArm", 2, new(0.3f, 0.5f, 0)),
        new("Bip001 L Forearm", 6, new(0, -0.35f, 0)),
        new("Bip001 R UpperArm", 2, new(-0.3f, 0.5f, 0)),
        new("Bip001 R Forearm", 8, new(0, -0.35f, 0)),
        new("Bip001 L Thigh", 1, new(0.12f, 0, 0)),
        new("Bip001 L Calf", 10, new(0, -0.5f, 0)),
        new("Bip001 R Thigh", 1, new(-0.12f, 0, 0)),
        new("Bip001 R Calf", 12, new(0, -0.5f, 0)),
        new("HP_ride", 1, new(0, -0.05f, 0), joint: false),
        new("HP_ride_run", 1, new(0, -0.05f, 0), joint: false),
    ];

    /// <summary>A box of the figure: its bone, centre and half size in the bind pose, and colour.</summary>
    sealed record Box(string bone, Vector3 center, Vector3 half, Vector4 color);

    static readonly Vector4 Skin = new(0.95f, 0.75f, 0.6f, 1), Shirt = new(0.85f, 0.2f, 0.15f, 1), Trousers = new(0.2f, 0.3f, 0.75f, 1);

    static readonly Box[] Boxes =
    [
        new("Bip001 Pelvis", new(0, 1.05f, 0), new(0.2f, 0.1f, 0.12f), Trousers),
        new("Bip001 Spine", new(0, 1.45f, 0), new(0.22f, 0.3f, 0.13f), Shirt),
        new("Bip001 Head", new(0, 1.9f, 0), new(0.14f, 0.15f, 0.14f), Skin),
        new("Bip001 L UpperArm", new(0.33f, 1.47f, 0), new(0.06f, 0.18f, 0.06f), Shirt),
        new("Bip001 L Forearm", new(0.33f, 1.12f, 0), new(0.05f, 0.18f, 0.05f), Skin),
        new("Bip001 R UpperArm", new(-0.33f, 1.47f, 0), new(0.06f, 0.18f, 0.06f), Shirt),
        new("Bip001 R Forearm", new(-0.33f, 1.12f, 0), new(0.05f, 0.18f, 0.05f), Skin),
        new("Bip001 L Thigh", new(0.12f, 0.75f, 0), new(0.08f, 0.25f, 0.08f), Trousers),
        new("Bip001 L Calf", new(0.12f, 0.25f, 0), new(0.07f, 0.25f, 0.07f), Trousers),
        new("Bip001 R Thigh", new(-0.12f, 0.75f, 0), new(0.08f, 0.25f, 0.08f), Trousers),
        new("Bip001 R Calf", new(-0.12f, 0.25f, 0), new(0.07f, 0.25f, 0.07f), Trousers),
    ];

    /// <summary>
/// A clip: key times, and per bone its rotation about x in degrees at those times. The figure faces +z, so a
/// positive angle swings a limb backwards.
/// </summary>
    sealed record Clip(string name, float[] times, (string bone, float[] degrees)[] swings);

    static readonly Clip[] Clips =
    [
        new("idle", [0, 1, 2], [("Bip001 Spine", [0, 4, 0]), ("Bip001 L UpperArm", [0, 6, 0]), ("Bip001 R UpperArm", [0, -6, 0]), ("Bip001 Head", [0, -5, 0])]),
        new("walk", [0, 0.6f, 1.2f], [("Bip001 L Thigh", [25, -25, 25]), ("Bip001 R Thigh", [-25, 25, -25]),
            ("Bip001 L Calf", [30, 0, 30]), ("Bip001 R Calf", [0, 30, 0]),
            ("Bip001 L UpperArm", [-20, 20, -20]), ("Bip001 R UpperArm", [20, -20, 20])]),
        new("run", [0, 0.3f, 0.6f], [("Bip001 L Thigh", [45, -45, 45]), ("Bip001 R Thigh", [-45, 45, -45]),
            ("Bip001 L Calf", [70, 10, 70]), ("Bip001 R Calf", [10, 70, 10]),
            ("Bip001 L UpperArm", [-40, 40, -40]), ("Bip001 R UpperArm", [40, -40, 40]),
            ("Bip001 L Forearm", [-60, -60, -60]), ("Bip001 R Forearm", [-60, -60, -60]), ("Bip001 Spine", [10, 10, 10])]),
        new("attack", [0, 0.3f, 0.5f, 0.8f], [("Bip001 R UpperArm", [0, -160, -40, 0]), ("Bip001 R Forearm", [0, -30, 0, 0]), ("Bip001 Spine", [0, -10, 15, 0])]),
        new("jump", [0, 0.3f, 0.6f], [("Bip001 L Thigh", [-20, -70, -20]), ("Bip001 R Thigh", [-20, -70, -20]),
            ("Bip001 L Calf", [30, 100, 30]), ("Bip001 R Calf", [30, 100, 30]),
            ("Bip001 L UpperArm", [-30, -150, -30]), ("Bip001 R UpperArm", [-30, -150, -30])]),
        new("swim", [0, 0.5f, 1], [("Bip001 Spine", [60, 60, 60]), ("Bip001 Head", [-50, -50, -50]),
            ("Bip001 L UpperArm", [-170, -20, -170]), ("Bip001 R UpperArm", [-20, -170, -20]),
            ("Bip001 L Thigh", [15, -15, 15]), ("Bip001 R Thigh", [-15, 15, -15])]),
        new("fly", [0, 1, 2], [("Bip001 Spine", [25, 30, 25]), ("Bip001 L UpperArm", [60, 75, 60]), ("Bip001 R UpperArm", [60, 75, 60]),
            ("Bip001 L Thigh", [20, 25, 20]), ("Bip001 R Thigh", [20, 25, 20]), ("Bip001 L Calf", [30, 40, 30]), ("Bip001 R Calf", [30, 40, 30])]),
        new("ride", [0, 1], [("Bip001 L Thigh", [-80, -80]), ("Bip001 R Thigh", [-80, -80]), ("Bip001 L Calf", [80, 80]), ("Bip001 R Calf", [80, 80]),
            ("Bip001 L UpperArm", [-30, -30]), ("Bip001 R UpperArm", [-30, -30])]),
        new("skill", [0, 0.25f, 0.5f, 0.9f], [("Bip001 L UpperArm", [0, -175, -60, 0]), ("Bip001 R UpperArm", [0, -175, -60, 0]),
            ("Bip001 Spine", [0, -15, 35, 0]), ("Bip001 L Forearm", [0, -20, 0, 0]), ("Bip001 R Forearm", [0, -20, 0, 0])]),
    ];

    static readonly Vector4 Coat = new(0.55f, 0.35f, 0.2f, 1), Hoof = new(0.25f, 0.18f, 0.12f, 1), Mane = new(0.15f, 0.1f, 0.08f, 1);

    static readonly Bone[] MountBones =
    [
        new("Mount", -1, Vector3.Zero),
        new("Mount Body", 0, new(0, 1.0f, 0)),
        new("Mount Neck", 1, new(0, 0.15f, 0.7f)),
        new("Mount Head", 2, new(0, 0.45f, 0.1f)),
        new("Mount FL Leg", 1, new(0.22f, -0.15f, 0.6f)),
        new("Mount FR Leg", 1, new(-0.22f, -0.15f, 0.6f)),
        new("Mount BL Leg", 1, new(0.22f, -0.15f, -0.6f)),
        new("Mount BR Leg", 1, new(-0.22f, -0.15f, -0.6f)),
        new("HP_ride", 1, new(0, 0.3f, 0), joint: false),
        new("HP_ride_run", 1, new(0, 0.25f, -0.05f), joint: false),
        new("HP_head1", 3, new(0, 0.2f, 0.2f), joint: false),
    ];

    static readonly Box[] MountBoxes =
    [
        new("Mount Body", new(0, 1.05f, 0), new(0.28f, 0.24f, 0.8f), Coat),
        new("Mount Neck", new(0, 1.45f, 0.78f), new(0.12f, 0.3f, 0.14f), Mane),
        new("Mount Head", new(0, 1.65f, 1.0f), new(0.11f, 0.12f, 0.26f), Coat),
        new("Mount FL Leg", new(0.22f, 0.42f, 0.6f), new(0.07f, 0.42f, 0.07f), Hoof),
        new("Mount FR Leg", new(-0.22f, 0.42f, 0.6f), new(0.07f, 0.42f, 0.07f), Hoof),
        new("Mount BL Leg", new(0.22f, 0.42f, -0.6f), new(0.07f, 0.42f, 0.07f), Hoof),
        new("Mount BR Leg", new(-0.22f, 0.42f, -0.6f), new(0.07f, 0.42f, 0.07f), Hoof),
    ];

    static readonly Clip[] MountClips =
    [
        new("idle", [0, 1.5f, 3], [("Mount Neck", [0, 8, 0])]),
        new("run", [0, 0.25f, 0.5f], [("Mount FL Leg", [-45, 45, -45]), ("Mount FR Leg", [-30, 50, -30]),
            ("Mount BL Leg", [45, -45, 45]), ("Mount BR Leg", [30, -50, 30]), ("Mount Neck", [10, -5, 10])]),
        new("jump", [0, 0.3f, 0.6f], [("Mount FL Leg", [-20, -80, -20]), ("Mount FR Leg", [-20, -80, -20]),
            ("Mount BL Leg", [20, 60, 20]), ("Mount BR Leg", [20, 60, 20]), ("Mount Body", [0, -10, 0])]),
    ];

    static readonly Figure Character = new("character", Bones, Boxes, Clips, "Bip001 Spine");
    static readonly Figure MountFigure = new("mount", MountBones, MountBoxes, MountClips, null);

    public static string Write() => Write(Character);

    public static string WriteMount() => Write(MountFigure);

    static string Write(Figure figure)
    {
        var (Bones, Boxes, Clips) = (figure.bones, figure.boxes, figure.clips);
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
        int Floats(float[] values, int count, string type, int? target = 34962, bool bounds = false)
        {
            JsonArray? min = null, max = null;
            if (bounds)
            {
                int w = values.Length / count;
                min = new JsonArray(); max = new JsonArray();
                for (int c = 0; c < w; c++)
                {
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int i = 0; i < count; i++) { lo = MathF.Min(lo, values[i * w + c]); hi = MathF.Max(hi, values[i * w + c]); }
                    min.Add(lo); max.Add(hi);
                }
            }
            return Accessor(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()), 5126, count, type, target, min, max);
        }

        var joints = Bones.Select((b, i) => (b, i)).Where(p => p.b.joint).Select(p => p.i).ToArray();
        var world = new Vector3[Bones.Length];
        for (int i = 0; i < Bones.Length; i++) world[i] = Bones[i].offset + (Bones[i].parent >= 0 ? world[Bones[i].parent] : Vector3.Zero);

        var positions = new List<float>();
        var normals = new List<float>();
        var colors = new List<float>();
        var jointIndices = new List<ushort>();
        var weights = new List<float>();
        var fat = new List<float>();
        var indices = new List<ushort>();
        foreach (var box in Boxes)
        {
            int joint = Array.IndexOf(joints, Array.FindIndex(Bones, b => b.name == box.bone));
            foreach (var (normal, corners) in Faces())
            {
                int first = positions.Count / 3;
                foreach (var c in corners)
                {
                    var p = box.center + c * box.half;
                    positions.AddRange([p.X, p.Y, p.Z]);
                    normals.AddRange([normal.X, normal.Y, normal.Z]);
                    colors.AddRange([box.color.X, box.color.Y, box.color.Z, box.color.W]);
                    jointIndices.AddRange([(ushort)joint, 0, 0, 0]);
                    weights.AddRange([1, 0, 0, 0]);
                    var widen = box.bone == figure.blendBone ? new Vector3(c.X * box.half.X * 0.6f, 0, c.Z * box.half.Z * 0.8f) : Vector3.Zero;
                    fat.AddRange([widen.X, widen.Y, widen.Z]);
                }
                indices.AddRange([(ushort)first, (ushort)(first + 1), (ushort)(first + 2), (ushort)first, (ushort)(first + 2), (ushort)(first + 3)]);
            }
        }
        int vertexCount = positions.Count / 3;
        int position = Floats(positions.ToArray(), vertexCount, "VEC3", bounds: true);
        int normalAccessor = Floats(normals.ToArray(), vertexCount, "VEC3");
        int color = Floats(colors.ToArray(), vertexCount, "VEC4");
        int jointAccessor = Accessor(System.Runtime.InteropServices.MemoryMarshal.AsBytes(jointIndices.ToArray().AsSpan()), 5123, vertexCount, "VEC4", 34962);
        int weight = Floats(weights.ToArray(), vertexCount, "VEC4");
        int fatAccessor = Floats(fat.ToArray(), vertexCount, "VEC3", bounds: true);
        int index = Accessor(System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices.ToArray().AsSpan()), 5123, indices.Count, "SCALAR", 34963);

        var inverseBind = new List<float>();
        foreach (var j in joints) inverseBind.AddRange([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -world[j].X, -world[j].Y, -world[j].Z, 1]);
        int bind = Floats(inverseBind.ToArray(), joints.Length, "MAT4", target: null);

        var animations = new JsonArray();
        foreach (var clip in Clips)
        {
            var samplers = new JsonArray();
            var channels = new JsonArray();
            int input = Accessor(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.times.AsSpan()), 5126, clip.times.Length, "SCALAR", null,
                new JsonArray(clip.times[0]), new JsonArray(clip.times[^1]));
            foreach (var (bone, degrees) in clip.swings)
            {
                var rotations = degrees.SelectMany(d => { var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, d * MathF.PI / 180); return new[] { q.X, q.Y, q.Z, q.W }; }).ToArray();
                int output = Floats(rotations, degrees.Length, "VEC4", target: null);
                samplers.Add(new JsonObject { ["input"] = input, ["output"] = output, ["interpolation"] = "LINEAR" });
                channels.Add(new JsonObject { ["sampler"] = samplers.Count - 1, ["target"] = new JsonObject { ["node"] = Array.FindIndex(Bones, b => b.name == bone), ["path"] = "rotation" } });
            }
            animations.Add(new JsonObject { ["name"] = clip.name, ["samplers"] = samplers, ["channels"] = channels });
        }

        var nodes = new JsonArray();
        for (int i = 0; i < Bones.Length; i++)
        {
            var node = new JsonObject { ["name"] = Bones[i].name };
            var o = Bones[i].offset;
            if (o != Vector3.Zero) node["translation"] = new JsonArray(o.X, o.Y, o.Z);
            var children = Enumerable.Range(0, Bones.Length).Where(c => Bones[c].parent == i).ToArray();
            if (children.Length > 0) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
            nodes.Add(node);
        }
        nodes.Add(new JsonObject { ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0 });

        var gltf = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "tools/CharacterMaker" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0, Bones.Length) }),
            ["nodes"] = nodes,
            ["materials"] = new JsonArray(new JsonObject { ["name"] = figure.name, ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 1, 1, 1) } }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = figure.name + "_body",
                ["extras"] = new JsonObject { ["targetNames"] = new JsonArray("Fat") },
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = position, ["NORMAL"] = normalAccessor, ["COLOR_0"] = color, ["JOINTS_0"] = jointAccessor, ["WEIGHTS_0"] = weight },
                    ["indices"] = index,
                    ["material"] = 0,
                    ["targets"] = new JsonArray(new JsonObject { ["POSITION"] = fatAccessor }),
                }),
            }),
            ["skins"] = new JsonArray(new JsonObject
            {
                ["name"] = figure.name + "_skin",
                ["joints"] = new JsonArray(joints.Select(j => (JsonNode)j).ToArray()),
                ["skeleton"] = 0,
                ["inverseBindMatrices"] = bind,
            }),
            ["animations"] = animations,
            ["accessors"] = accessors,
            ["bufferViews"] = views,
            ["buffers"] = new JsonArray(new JsonObject
            {
                ["byteLength"] = buffer.Length,
                ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(buffer.ToArray()),
            }),
        };
        return gltf.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
    }

    /// <summary>The six faces of a unit box: outward normal and four corners counter-clockwise seen from outside.</summary>
    static IEnumerable<(Vector3 normal, Vector3[] corners)> Faces()
    {
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            yield return (n, [n - u - v, n + u - v, n + u + v, n - u + v]);
        }
    }
}
