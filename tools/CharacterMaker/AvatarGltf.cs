using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace CharacterMaker;

/// <summary>
/// The sample avatar of physique 1001 as glTF 2.0 texts: a skeleton of twenty-odd nodes with the game's hang points
/// and the clips idle and run, and five part models (trunk, head, hand, leg, foot), each carrying the same node
/// tree and a mesh of boxes skinned rigidly to those bone names, so the game can re-bind a part onto any skeleton of
/// the same names. The head has the blend shapes "Smile" and "Wide". Bones carry no rest rotation.
/// </summary>
public static class AvatarGltf
{
    sealed record Bone(string name, int parent, Vector3 offset, bool joint = true);

    static readonly Bone[] Bones =
    [
        new("Bip001", -1, Vector3.Zero),
        new("Bip001 Pelvis", 0, new(0, 1.0f, 0)),
        new("Bip001 Spine", 1, new(0, 0.15f, 0)),
        new("Bip001 Head", 2, new(0, 0.55f, 0)),
        new("HP_head1", 3, new(0, 0.45f, 0), joint: false),
        new("HP_team_info", 3, new(0, 0.7f, 0), joint: false),
        new("HP_camera_target", 2, new(0, 0.4f, 0), joint: false),
        new("HP_body_hit", 2, new(0, 0.2f, 0.1f), joint: false),
        new("HP_back", 2, new(0, 0.3f, -0.2f), joint: false),
        new("HP_Effect_body_0", 2, new(0, 0.25f, 0.15f), joint: false),
        new("Bip001 L UpperArm", 2, new(0.3f, 0.5f, 0)),
        new("Bip001 L Forearm", 10, new(0, -0.35f, 0)),
        new("HP_Effect_arm_0", 11, new(0, -0.2f, 0), joint: false),
        new("Bip001 R UpperArm", 2, new(-0.3f, 0.5f, 0)),
        new("Bip001 R Forearm", 13, new(0, -0.35f, 0)),
        new("HP_Effect_arm_1", 14, new(0, -0.2f, 0), joint: false),
        new("HP_weapon_R", 14, new(0, -0.3f, 0.05f), joint: false),
        new("Bip001 L Thigh", 1, new(0.12f, 0, 0)),
        new("Bip001 L Calf", 17, new(0, -0.5f, 0)),
        new("Bip001 R Thigh", 1, new(-0.12f, 0, 0)),
        new("Bip001 R Calf", 19, new(0, -0.5f, 0)),
        new("HP_reborn", 0, Vector3.Zero, joint: false),
        new("HP_mount_sit", 0, new(0, 0.9f, 0), joint: false),
        new("HP_special_mountpoint", 0, new(0, 1.2f, 0.3f), joint: false),
    ];

    public sealed record Box(string bone, Vector3 center, Vector3 half, Vector4 color);

    static readonly Vector4 Skin = new(0.95f, 0.75f, 0.6f, 1), Shirt = new(0.2f, 0.55f, 0.3f, 1), Trousers = new(0.25f, 0.25f, 0.6f, 1),
        Boot = new(0.3f, 0.2f, 0.1f, 1), Glove = new(0.8f, 0.7f, 0.2f, 1);

    /// <summary>The boxes of each part model, by its resource key.</summary>
    public static readonly Dictionary<string, Box[]> Parts = new()
    {
        ["trunk"] = [new("Bip001 Pelvis", new(0, 1.05f, 0), new(0.2f, 0.1f, 0.12f), Trousers), new("Bip001 Spine", new(0, 1.45f, 0), new(0.22f, 0.3f, 0.13f), Shirt)],
        ["head"] = [new("Bip001 Head", new(0, 1.9f, 0), new(0.14f, 0.15f, 0.14f), Skin)],
        ["hand"] = [new("Bip001 L UpperArm", new(0.33f, 1.47f, 0), new(0.06f, 0.18f, 0.06f), Shirt), new("Bip001 L Forearm", new(0.33f, 1.12f, 0), new(0.05f, 0.18f, 0.05f), Skin),
            new("Bip001 R UpperArm", new(-0.33f, 1.47f, 0), new(0.06f, 0.18f, 0.06f), Shirt), new("Bip001 R Forearm", new(-0.33f, 1.12f, 0), new(0.05f, 0.18f, 0.05f), Skin)],
        ["leg"] = [new("Bip001 L Thigh", new(0.12f, 0.75f, 0), new(0.08f, 0.25f, 0.08f), Trousers), new("Bip001 R Thigh", new(-0.12f, 0.75f, 0), new(0.08f, 0.25f, 0.08f), Trousers)],
        ["foot"] = [new("Bip001 L Calf", new(0.12f, 0.25f, 0), new(0.07f, 0.25f, 0.07f), Boot), new("Bip001 R Calf", new(-0.12f, 0.25f, 0), new(0.07f, 0.25f, 0.07f), Boot)],
    };

    /// <summary>The second arm model: gloved forearms.</summary>
    public static readonly Box[] GlovedHand =
    [
        new("Bip001 L UpperArm", new(0.33f, 1.47f, 0), new(0.07f, 0.18f, 0.07f), Shirt), new("Bip001 L Forearm", new(0.33f, 1.12f, 0), new(0.08f, 0.18f, 0.08f), Glove),
        new("Bip001 R UpperArm", new(-0.33f, 1.47f, 0), new(0.07f, 0.18f, 0.07f), Shirt), new("Bip001 R Forearm", new(-0.33f, 1.12f, 0), new(0.08f, 0.18f, 0.08f), Glove),
    ];

    sealed record Clip(string name, float[] times, (string bone, float[] degrees)[] swings);

    static readonly Clip[] Clips =
    [
        new("idle", [0, 1, 2], [("Bip001 Spine", [0, 4, 0]), ("Bip001 L UpperArm", [0, 8, 0]), ("Bip001 R UpperArm", [0, -8, 0]), ("Bip001 Head", [0, -6, 0])]),
        new("run", [0, 0.3f, 0.6f], [("Bip001 L Thigh", [45, -45, 45]), ("Bip001 R Thigh", [-45, 45, -45]), ("Bip001 L Calf", [70, 10, 70]), ("Bip001 R Calf", [10, 70, 10]),
            ("Bip001 L UpperArm", [-40, 40, -40]), ("Bip001 R UpperArm", [40, -40, 40])]),
    ];

    /// <summary>The skeleton: the node tree and the clips, no mesh.</summary>
    public static string Skeleton() => Write(null, false, true, "");

    /// <summary>
    /// A part of model <paramref name="id"/>: the node tree and its boxes skinned to it; the head gets its two blend
    /// shapes. Its material is named "1001_{id}_{part}", whose level materials the game finds as "1001_{id}_{level}".
    /// </summary>
    public static string Part(string resKey, int id = 1, Box[]? boxes = null) => Write(boxes ?? Parts[resKey], resKey == "head", false, $"1001_{id}_{resKey}");

    static string Write(Box[]? boxes, bool blendShapes, bool clips, string material)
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
            return Accessor(MemoryMarshal.AsBytes(values.AsSpan()), 5126, count, type, target, min, max);
        }

        var joints = Bones.Select((b, i) => (b, i)).Where(p => p.b.joint).Select(p => p.i).ToArray();
        var world = new Vector3[Bones.Length];
        for (int i = 0; i < Bones.Length; i++) world[i] = Bones[i].offset + (Bones[i].parent >= 0 ? world[Bones[i].parent] : Vector3.Zero);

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
        var gltf = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "tools/CharacterMaker" },
            ["scene"] = 0,
        };
        var sceneNodes = new JsonArray(0);

        if (boxes is not null)
        {
            var positions = new List<float>();
            var normals = new List<float>();
            var colors = new List<float>();
            var jointIndices = new List<ushort>();
            var weights = new List<float>();
            var smile = new List<float>();
            var wide = new List<float>();
            var indices = new List<ushort>();
            foreach (var box in boxes)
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
                        smile.AddRange([0, c.Y < 0 ? 0.04f : 0, 0]);
                        wide.AddRange([c.X * box.half.X * 0.5f, 0, 0]);
                    }
                    indices.AddRange([(ushort)first, (ushort)(first + 1), (ushort)(first + 2), (ushort)first, (ushort)(first + 2), (ushort)(first + 3)]);
                }
            }
            int vertexCount = positions.Count / 3;
            var attributes = new JsonObject
            {
                ["POSITION"] = Floats(positions.ToArray(), vertexCount, "VEC3", bounds: true),
                ["NORMAL"] = Floats(normals.ToArray(), vertexCount, "VEC3"),
                ["COLOR_0"] = Floats(colors.ToArray(), vertexCount, "VEC4"),
                ["JOINTS_0"] = Accessor(MemoryMarshal.AsBytes(jointIndices.ToArray().AsSpan()), 5123, vertexCount, "VEC4", 34962),
                ["WEIGHTS_0"] = Floats(weights.ToArray(), vertexCount, "VEC4"),
            };
            int index = Accessor(MemoryMarshal.AsBytes(indices.ToArray().AsSpan()), 5123, indices.Count, "SCALAR", 34963);
            var primitive = new JsonObject { ["attributes"] = attributes, ["indices"] = index, ["material"] = 0 };
            var mesh = new JsonObject { ["name"] = "part", ["primitives"] = new JsonArray(primitive) };
            if (blendShapes)
            {
                primitive["targets"] = new JsonArray(
                    new JsonObject { ["POSITION"] = Floats(smile.ToArray(), vertexCount, "VEC3", bounds: true) },
                    new JsonObject { ["POSITION"] = Floats(wide.ToArray(), vertexCount, "VEC3", bounds: true) });
                mesh["extras"] = new JsonObject { ["targetNames"] = new JsonArray("Smile", "Wide") };
            }
            var inverseBind = new List<float>();
            foreach (var j in joints) inverseBind.AddRange([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -world[j].X, -world[j].Y, -world[j].Z, 1]);
            int bind = Floats(inverseBind.ToArray(), joints.Length, "MAT4", target: null);
            nodes.Add(new JsonObject { ["name"] = "Part", ["mesh"] = 0, ["skin"] = 0 });
            sceneNodes.Add(Bones.Length);
            gltf["meshes"] = new JsonArray(mesh);
            gltf["materials"] = new JsonArray(new JsonObject { ["name"] = material, ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 1, 1, 1) } });
            gltf["skins"] = new JsonArray(new JsonObject
            {
                ["joints"] = new JsonArray(joints.Select(j => (JsonNode)j).ToArray()), ["skeleton"] = 0, ["inverseBindMatrices"] = bind,
            });
        }

        if (clips)
        {
            var animations = new JsonArray();
            foreach (var clip in Clips)
            {
                var samplers = new JsonArray();
                var channels = new JsonArray();
                int input = Accessor(MemoryMarshal.AsBytes(clip.times.AsSpan()), 5126, clip.times.Length, "SCALAR", null,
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
            gltf["animations"] = animations;
        }

        gltf["scenes"] = new JsonArray(new JsonObject { ["nodes"] = sceneNodes });
        gltf["nodes"] = nodes;
        if (accessors.Count > 0)
        {
            gltf["accessors"] = accessors;
            gltf["bufferViews"] = views;
            gltf["buffers"] = new JsonArray(new JsonObject
            {
                ["byteLength"] = buffer.Length, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(buffer.ToArray()),
            });
        }
        return gltf.ToJsonString() + "\n";
    }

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
