using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// What a <see cref="SkinnedMeshRenderer"/> learns once per mesh version: whether the skin fits the shader (at most
/// <see cref="SkinnedMeshRenderer.MaxBones"/> bones, indices inside the bind poses) and each bone's box of vertices
/// in bind space. An unusable mesh is logged once.
/// </summary>
internal sealed class SkinCheck
{
    ISkinnedMeshData? _mesh;
    int _version = -1;
    bool _usable;

    /// <summary>Per bone, the bind-space box of the vertices it moves, or null when it moves none.</summary>
    public Bounds?[] BoneBoxes { get; private set; } = [];

    public bool Usable(ISkinnedMeshData mesh, string rendererName)
    {
        if (mesh == _mesh && mesh.version == _version) return _usable;
        _mesh = mesh;
        _version = mesh.version;
        _usable = Check(mesh, rendererName);
        return _usable;
    }

    bool Check(ISkinnedMeshData mesh, string rendererName)
    {
        BoneBoxes = [];
        int boneCount = mesh.bindposes.Length;
        if (boneCount > SkinnedMeshRenderer.MaxBones)
        {
            Log.Error($"skinned mesh renderer {rendererName}: mesh {mesh.name} has {boneCount} bones, more than {SkinnedMeshRenderer.MaxBones}; not drawn");
            return false;
        }
        var weights = mesh.boneWeights;
        var vertices = mesh.vertices;
        if (boneCount == 0 || weights.Length != vertices.Length) return true;

        var min = new Vector3[boneCount];
        var max = new Vector3[boneCount];
        var seen = new bool[boneCount];
        for (int v = 0; v < weights.Length; v++)
        {
            var w = weights[v];
            if (!Add(w.boneIndex0, w.weight0, v) || !Add(w.boneIndex1, w.weight1, v) ||
                !Add(w.boneIndex2, w.weight2, v) || !Add(w.boneIndex3, w.weight3, v))
            {
                Log.Error($"skinned mesh renderer {rendererName}: mesh {mesh.name} vertex {v} names a bone outside its {boneCount} bones; not drawn");
                return false;
            }
        }
        var boxes = new Bounds?[boneCount];
        for (int b = 0; b < boneCount; b++) if (seen[b]) boxes[b] = Bounds.FromMinMax(min[b], max[b]);
        BoneBoxes = boxes;
        return true;

        bool Add(int bone, float weight, int vertex)
        {
            if (weight == 0) return true;
            if ((uint)bone >= (uint)boneCount) return false;
            var p = vertices[vertex];
            if (!seen[bone]) { seen[bone] = true; min[bone] = max[bone] = p; }
            else { min[bone] = Vector3.Min(min[bone], p); max[bone] = Vector3.Max(max[bone], p); }
            return true;
        }
    }
}
