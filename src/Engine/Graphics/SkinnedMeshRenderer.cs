using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Draws a skinned mesh whose vertices follow a skeleton of transforms. Each frame the bone matrices (bone
/// local-to-world × bind pose, relative to the renderer) go to the shader's skinned variant, which moves the
/// vertices on the GPU. Bones are known by name, so the renderer can be rebound to another skeleton of the same
/// names. Blend-shape weights (0 to 100 per shape) are mixed into the vertices on the CPU, into a copy of the
/// mesh kept by the renderer and rewritten only when a weight or the mesh changes; the GPU then skins that copy.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const string SkinnedKeyword = "SKINNED";
    public const string BoneMatricesName = "_BoneMatrices";
    /// <summary>The length of the shader's bone matrix array; meshes with more bones are not drawn.</summary>
    public const int MaxBones = 64;

    [SerializeField] ISkinnedMeshData? _mesh;
    [SerializeField] Transform?[] _bones = [];
    [SerializeField] string[] _boneNames = [];
    [SerializeField] Transform? _rootBone;
    Matrix4x4[] _boneMatrices = [];
    readonly SkinCheck _check = new();

    float[] _blendWeights = [];
    BlendedMesh? _blended;

    public ISkinnedMeshData? sharedMesh { get => _mesh; set => _mesh = value; }

    /// <summary>The weight of blend shape <paramref name="index"/>; 0 for an index the mesh does not have.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_blendWeights.Length ? _blendWeights[index] : 0;

    /// <summary>Sets blend shape <paramref name="index"/> (0 rest, 100 full); an index outside the mesh's shapes is logged once.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = _mesh?.blendShapes.Count ?? 0;
        if ((uint)index >= (uint)count)
        {
            if (!_reportedShape) Log.Warning($"skinned mesh renderer {name}: no blend shape {index} (the mesh has {count}); ignored");
            _reportedShape = true;
            return;
        }
        if (_blendWeights.Length != count) Array.Resize(ref _blendWeights, count);
        _blendWeights[index] = weight;
    }

    bool _reportedShape;

    /// <summary>The transforms matching the mesh's bind poses, in order; a missing bone leaves its vertices in the bind pose.</summary>
    public Transform?[] bones
    {
        get => _bones;
        set
        {
            var old = _boneNames;
            _bones = value ?? [];
            _boneNames = new string[_bones.Length];
            for (int i = 0; i < _bones.Length; i++) _boneNames[i] = _bones[i]?.name ?? (i < old.Length ? old[i] : "");
        }
    }

    /// <summary>The name of each bone, kept when a bone goes missing so a later rebinding can still find it.</summary>
    public IReadOnlyList<string> boneNames => _boneNames;

    public Transform? rootBone { get => _rootBone; set => _rootBone = value; }

    /// <summary>The index of the bone called <paramref name="boneName"/>, or -1.</summary>
    public int BoneIndex(string boneName) => Array.IndexOf(_boneNames, boneName);

    public Transform? GetBone(string boneName) => BoneIndex(boneName) is >= 0 and var i ? Alive(_bones[i]) : null;

    /// <summary>
    /// Binds every bone (and the root bone) to the transform of the same name under <paramref name="skeletonRoot"/>.
    /// A name not found there is logged and its bone left empty. Returns whether every bone was found.
    /// </summary>
    public bool RebindTo(Transform skeletonRoot)
    {
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var queue = new Queue<Transform>();
        queue.Enqueue(skeletonRoot);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            byName.TryAdd(t.name, t);
            for (int c = 0; c < t.childCount; c++) queue.Enqueue(t.GetChild(c));
        }

        bool all = true;
        var rebound = new Transform?[_boneNames.Length];
        for (int i = 0; i < _boneNames.Length; i++)
        {
            if (byName.TryGetValue(_boneNames[i], out var bone)) { rebound[i] = bone; continue; }
            Log.Warning($"skinned mesh renderer {name}: bone \"{_boneNames[i]}\" not found under {skeletonRoot.name}");
            all = false;
        }
        _bones = rebound;
        if (_rootBone is { } root) _rootBone = byName.GetValueOrDefault(root.name);
        return all;
    }

    /// <summary>Computes this frame's bone matrices: bind pose × bone local-to-world × the renderer's world-to-local.</summary>
    public ReadOnlySpan<Matrix4x4> UpdateBoneMatrices()
    {
        var poses = _mesh?.bindposes ?? [];
        if (_boneMatrices.Length != poses.Length) _boneMatrices = new Matrix4x4[poses.Length];
        var toRenderer = transform.worldToLocalMatrix;
        for (int i = 0; i < poses.Length; i++)
            _boneMatrices[i] = i < _bones.Length && Alive(_bones[i]) is { } bone
                ? poses[i] * bone.localToWorldMatrix * toRenderer
                : Matrix4x4.Identity;
        return _boneMatrices;
    }

    /// <summary>
    /// Writes the current pose into <paramref name="mesh"/> as a plain mesh in the renderer's own space, as it would be
    /// drawn now (blend shapes mixed in, each vertex moved by its weighted bones, normals and tangents turned with it):
    /// no bone weights or bind poses. The mesh's arrays are reused when their lengths fit, so baking again into the same
    /// mesh allocates nothing; the sub-meshes share the source's index arrays. Without a usable mesh the target is left
    /// as it is and false is returned.
    /// </summary>
    public bool BakeMesh(Assets.Mesh mesh)
    {
        if (drawnMesh is not ISkinnedMeshData source) return false;
        var rest = source.vertices;
        int n = rest.Length;
        var vertices = mesh.vertices.Length == n ? mesh.vertices : new Vector3[n];
        var restNormals = source.normals;
        var normals = restNormals.Length == n ? (mesh.normals.Length == n ? mesh.normals : new Vector3[n]) : [];
        var restTangents = source.tangents;
        var tangents = restTangents.Length == n ? (mesh.tangents.Length == n ? mesh.tangents : new Vector4[n]) : [];
        var weights = source.boneWeights;
        bool skinned = drawKeyword == SkinnedKeyword && weights.Length == n;
        var matrices = skinned ? UpdateBoneMatrices() : default;
        for (int i = 0; i < n; i++)
        {
            var m = skinned ? Skin(matrices, weights[i]) : Matrix4x4.Identity;
            vertices[i] = Vector3.Transform(rest[i], m);
            if (normals.Length == n)
            {
                var normal = Vector3.TransformNormal(restNormals[i], m);
                normals[i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normal;
            }
            if (tangents.Length == n)
            {
                var t = restTangents[i];
                var turned = Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m);
                if (turned.LengthSquared() > 1e-12f) turned = Vector3.Normalize(turned);
                tangents[i] = new Vector4(turned, t.W);
            }
        }
        mesh.vertices = vertices;
        mesh.normals = normals;
        mesh.tangents = tangents;
        mesh.colors = source.colors;
        mesh.uv = source.uv;
        mesh.uv2 = source.uv2;
        if (mesh.boneWeights.Length > 0) mesh.boneWeights = [];
        if (mesh.bindposes.Length > 0) mesh.bindposes = [];
        mesh.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++) mesh.SetTriangles(source.GetTriangles(s), s);
        mesh.RecalculateBounds();
        return true;
    }

    // The same weighted sum of bone matrices the skinned shader variant takes (weights used as given).
    static Matrix4x4 Skin(ReadOnlySpan<Matrix4x4> bones, Assets.BoneWeight w)
    {
        var sum = default(Matrix4x4);
        Add(ref sum, bones, w.boneIndex0, w.weight0);
        Add(ref sum, bones, w.boneIndex1, w.weight1);
        Add(ref sum, bones, w.boneIndex2, w.weight2);
        Add(ref sum, bones, w.boneIndex3, w.weight3);
        return sum;
    }

    static void Add(ref Matrix4x4 sum, ReadOnlySpan<Matrix4x4> bones, int index, float weight)
    {
        if (weight != 0 && (uint)index < (uint)bones.Length) sum += bones[index] * weight;
    }

    public override IMeshData? drawnMesh => _mesh is { } mesh && _check.Usable(mesh, name) ? Blended(mesh) : null;

    ISkinnedMeshData Blended(ISkinnedMeshData mesh)
    {
        bool any = false;
        for (int i = 0; i < _blendWeights.Length && !any; i++) any = _blendWeights[i] != 0;
        if (!any || mesh.blendShapes.Count == 0) return mesh;
        _blended ??= new BlendedMesh();
        _blended.Update(mesh, _blendWeights);
        return _blended.mesh;
    }

    // A mesh without a weight per vertex draws unskinned, as its bounds assume.
    internal override string? drawKeyword =>
        _mesh is { bindposes.Length: > 0 } mesh && mesh.boneWeights.Length == mesh.vertices.Length ? SkinnedKeyword : null;

    internal override void SetDrawValues(ShaderProgram program)
    {
        if (drawKeyword is null) return;
        UpdateBoneMatrices();
        program.SetMatrixArray(BoneMatricesName, _boneMatrices);
    }

    /// <summary>The union of each bone's vertices, in their bind-space box, moved by that bone.</summary>
    public override Bounds bounds
    {
        get
        {
            if (drawnMesh is not ISkinnedMeshData mesh) return new Bounds(transform.position, default);
            var toWorld = localToWorldMatrix;
            var boxes = _check.BoneBoxes;
            if (boxes.Length == 0)
            {
                var (lo, hi) = mesh.bounds;
                return Bounds.FromMinMax(lo, hi).Transformed(toWorld);
            }
            var matrices = UpdateBoneMatrices();
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < boxes.Length; i++)
            {
                if (boxes[i] is not { } box) continue;
                var moved = box.Transformed(matrices[i] * toWorld);
                min = Vector3.Min(min, moved.min);
                max = Vector3.Max(max, moved.max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    static Transform? Alive(Transform? t) => t is { IsDestroyed: false } ? t : null;
}
