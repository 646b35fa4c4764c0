using System.Numerics;
using Engine.Assets;

namespace MeshBaker;

/// <summary>A skinned model as the baker reads it: its node tree, the mesh to bake and the skin that moves it, and its clips.</summary>
public sealed record BakeSource(
    IReadOnlyList<(string name, int parent, Vector3 position, Quaternion rotation, Vector3 scale)> Nodes,
    Mesh Mesh, int MeshNode, int[] Joints, IReadOnlyList<AnimationClip> Clips);

/// <summary>One baked clip: every frame's vertex positions and exposed matrices.</summary>
public sealed record BakedClip(string Name, List<Vector3[]> Frames, List<Matrix4x4[]> Matrices, string[] Exposed);

/// <summary>
/// Turns skinned clips into baked vertex frames: for each frame it samples the source clip's curves onto the node
/// tree, skins the mesh's vertices on the CPU (bind pose × joint, weighted, in the model root's space), lays the
/// clip's whole-figure placement over them, and records the exposed nodes' matrices in the same space. The base
/// mesh is the bind pose in that space without its skin.
/// </summary>
public static class Baker
{
    public static Mesh BaseMesh(BakeSource source, string name)
    {
        var worlds = Worlds(source, null, 0);
        var mesh = (Mesh)source.Mesh.Copy();
        mesh.name = name;
        var placed = new Vector3[mesh.vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = Vector3.Transform(source.Mesh.vertices[i], worlds[source.MeshNode]);
        mesh.vertices = placed;
        mesh.boneWeights = [];
        mesh.bindposes = [];
        mesh.RecalculateNormals();
        return mesh;
    }

    public static BakedClip Bake(BakeSource source, BakeClip clip, float fps, IReadOnlyList<string> exposed)
    {
        var from = source.Clips.FirstOrDefault(c => c.name == clip.source)
            ?? throw new ArgumentException($"the model has no clip \"{clip.source}\" (it has {string.Join(", ", source.Clips.Select(c => c.name))})");
        float seconds = clip.seconds ?? Math.Max(from.length, 1 / fps);
        int frames = Math.Max(2, (int)MathF.Round(seconds * fps) + (clip.loop ? 0 : 1));
        var exposedNodes = exposed.Select(e => IndexOf(source, e)).ToArray();
        var mesh = source.Mesh;
        var bindposes = mesh.bindposes;
        var weights = mesh.boneWeights;
        var result = new BakedClip(clip.name, new List<Vector3[]>(frames), new List<Matrix4x4[]>(frames), exposed.ToArray());
        var skin = new Matrix4x4[source.Joints.Length];
        for (int f = 0; f < frames; f++)
        {
            float u = clip.loop ? f / (float)frames : f / (float)(frames - 1);
            float time = u * seconds;
            float sourceTime = from.length > 0 ? (clip.loop ? time % from.length : Math.Min(time, from.length)) : 0;
            var worlds = Worlds(source, from, sourceTime);
            var place = Placement(clip, u);
            for (int j = 0; j < skin.Length; j++)
                skin[j] = (j < bindposes.Length ? bindposes[j] : Matrix4x4.Identity) * worlds[source.Joints[j]];
            var positions = new Vector3[mesh.vertices.Length];
            for (int v = 0; v < positions.Length; v++)
            {
                var p = mesh.vertices[v];
                Vector3 skinned;
                if (v < weights.Length && weights[v].weight0 + weights[v].weight1 + weights[v].weight2 + weights[v].weight3 > 0)
                {
                    var w = weights[v];
                    skinned = Weighted(p, skin, w.boneIndex0, w.weight0) + Weighted(p, skin, w.boneIndex1, w.weight1)
                        + Weighted(p, skin, w.boneIndex2, w.weight2) + Weighted(p, skin, w.boneIndex3, w.weight3);
                }
                else skinned = Vector3.Transform(p, worlds[source.MeshNode]);
                positions[v] = Vector3.Transform(skinned, place);
            }
            result.Frames.Add(positions);
            result.Matrices.Add(exposedNodes.Select(n => worlds[n] * place).ToArray());
        }
        return result;
    }

    static Vector3 Weighted(Vector3 p, Matrix4x4[] skin, int bone, float weight) =>
        weight == 0 || (uint)bone >= (uint)skin.Length ? Vector3.Zero : Vector3.Transform(p, skin[bone]) * weight;

    static int IndexOf(BakeSource source, string node)
    {
        for (int i = 0; i < source.Nodes.Count; i++) if (source.Nodes[i].name == node) return i;
        throw new ArgumentException($"the model has no node \"{node}\" to expose");
    }

    /// <summary>The whole-figure placement at fraction <paramref name="u"/> of the clip.</summary>
    static Matrix4x4 Placement(BakeClip clip, float u)
    {
        var a = clip.from;
        var b = clip.to ?? clip.from;
        float k = clip.there_and_back ? 1 - MathF.Abs(2 * u - 1) : u;
        float L(float x, float y) => x + (y - x) * k;
        var rotation = Quaternion.CreateFromYawPitchRoll(L(a.yaw, b.yaw) * MathF.PI / 180, L(a.pitch, b.pitch) * MathF.PI / 180, 0);
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(L(a.x, b.x), L(a.y, b.y), L(a.z, b.z));
    }

    /// <summary>Every node's matrix in the model root's space with <paramref name="clip"/> sampled at <paramref name="time"/> (the rest pose without a clip).</summary>
    static Matrix4x4[] Worlds(BakeSource source, AnimationClip? clip, float time)
    {
        var nodes = source.Nodes;
        var paths = new string[nodes.Count];
        var worlds = new Matrix4x4[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            paths[i] = n.parent < 0 ? n.name : paths[n.parent] + "/" + n.name;
            Vector3 position = n.position, scale = n.scale;
            var rotation = n.rotation;
            if (clip is not null)
                foreach (var curve in clip.curves)
                {
                    if (curve.path != paths[i]) continue;
                    var v = Sample(curve, time);
                    switch (curve.property)
                    {
                        case "position": position = new Vector3(v.X, v.Y, v.Z); break;
                        case "scale": scale = new Vector3(v.X, v.Y, v.Z); break;
                        case "rotation": rotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)); break;
                    }
                }
            var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            worlds[i] = n.parent < 0 ? local : local * worlds[n.parent];
        }
        return worlds;
    }

    /// <summary>A curve's value at <paramref name="time"/>: held outside its keys, stepped or joined linearly (rotations by slerp) between them.</summary>
    internal static Vector4 Sample(AnimationCurveData curve, float time)
    {
        var times = curve.times;
        int width = curve.width;
        if (times.Length == 0) return default;
        Vector4 Key(int i)
        {
            var s = curve.values.AsSpan(i * width, width);
            return new Vector4(s[0], width > 1 ? s[1] : 0, width > 2 ? s[2] : 0, width > 3 ? s[3] : 0);
        }
        if (time <= times[0]) return Key(0);
        if (time >= times[^1]) return Key(times.Length - 1);
        int hi = 1;
        while (times[hi] < time) hi++;
        int lo = hi - 1;
        if (curve.interpolation == "step") return Key(lo);
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        var a = Key(lo);
        var b = Key(hi);
        if (curve.property == "rotation")
        {
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a, b, t);
    }
}
