using System.Numerics;

namespace Engine.Assets;

/// <summary>Vertex data with sub-meshes of triangle indices and, for skinned meshes, bone weights and bind poses.</summary>
public sealed class Mesh : Asset, ICopyable, Graphics.ISkinnedMeshData
{
    int[][] _subMeshes = [[]];

    public Mesh(string name = "") : base(name) { }

    public Vector3[] vertices { get; set; } = [];
    public Vector3[] normals { get; set; } = [];
    public Vector4[] tangents { get; set; } = [];
    public Color[] colors { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public Vector2[] uv2 { get; set; } = [];
    /// <summary>The third texture-coordinate channel: per-vertex data of effect meshes (a flare element's size).</summary>
    public Vector2[] uv3 { get; set; } = [];
    public BoneWeight[] boneWeights { get; set; } = [];

    /// <summary>Inverse bind matrices, one per bone of the skin.</summary>
    public Matrix4x4[] bindposes { get; set; } = [];

    readonly List<Graphics.BlendShape> _blendShapes = new();

    public IReadOnlyList<Graphics.BlendShape> blendShapes => _blendShapes;
    public int blendShapeCount => _blendShapes.Count;

    public string GetBlendShapeName(int index) => _blendShapes[index].name;

    /// <summary>The index of the blend shape called <paramref name="shapeName"/>, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName) => _blendShapes.FindIndex(b => b.name == shapeName);

    /// <summary>Adds a blend shape with one offset per vertex (normal offsets may be empty).</summary>
    public void AddBlendShape(string shapeName, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != vertices.Length || deltaNormals is { Length: > 0 } n && n.Length != vertices.Length)
            throw new ArgumentException($"mesh {name}: blend shape {shapeName} has {deltaVertices.Length} offsets for {vertices.Length} vertices");
        if (GetBlendShapeIndex(shapeName) >= 0) throw new ArgumentException($"mesh {name}: a blend shape {shapeName} exists already");
        _blendShapes.Add(new Graphics.BlendShape(shapeName, deltaVertices, deltaNormals ?? []));
        MarkChanged();
    }

    public int vertexCount => vertices.Length;
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (int i = 0; i < value; i++) _subMeshes[i] = i < old.Length ? old[i] : [];
        }
    }

    /// <summary>Grows with every change of the data so an uploaded copy knows it is stale.</summary>
    public int version { get; private set; }

    public int[] triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set { _subMeshes = [value]; MarkChanged(); }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh {name}: index {i} outside {vertices.Length} vertices");
        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    public void MarkChanged()
    {
        version++;
        if (IndexedBy is { } watching) Graphics.RendererIndex.MarkAll(watching);
    }

    /// <summary>The renderers whose boxes the culling index keeps from this mesh's box; they hear of every change.</summary>
    internal List<Graphics.Renderer>? IndexedBy;

    public int vertexVersion { get; private set; }

    /// <summary>
    /// Copies <paramref name="positions"/> over the vertex positions, which must be as many, and marks only the
    /// positions changed: the uploaded copy rewrites its position buffer in place and nothing else.
    /// </summary>
    public void SetVertexPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != vertices.Length)
            throw new ArgumentException($"mesh {name}: {positions.Length} positions for {vertices.Length} vertices");
        positions.CopyTo(vertices);
        vertexVersion++;
        if (_bounds is null && IndexedBy is { } watching) Graphics.RendererIndex.MarkAll(watching);
    }

    (Vector3 min, Vector3 max)? _bounds;

    /// <summary>
    /// The smallest box around the vertices (min, max), or the box set here until <see cref="RecalculateBounds"/>:
    /// code that moves the vertices itself (baked vertex animation) sets a box that holds every frame.
    /// </summary>
    public (Vector3 min, Vector3 max) bounds
    {
        set { _bounds = value; MarkChanged(); }
        get
        {
            if (_bounds is { } set) return set;
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the normalised sum of the face normals (cross of the edges from
    /// its first corner, area weighted) of the triangles that use it; a vertex of no triangle gets zero.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var indices in _subMeshes)
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        for (int i = 0; i < sums.Length; i++)
            if (sums[i].LengthSquared() > 0) sums[i] = Vector3.Normalize(sums[i]);
        normals = sums;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        _bounds = null;
        MarkChanged();
    }

    /// <summary>A destroyed mesh gives its GPU buffers back at once: meshes made per object come and go with them.</summary>
    protected override void OnTeardown() => Graphics.GpuMesh.Release(this);

    public EngineObject Copy()
    {
        var copy = new Mesh(name)
        {
            vertices = (Vector3[])vertices.Clone(), normals = (Vector3[])normals.Clone(), tangents = (Vector4[])tangents.Clone(),
            colors = (Color[])colors.Clone(), uv = (Vector2[])uv.Clone(), uv2 = (Vector2[])uv2.Clone(), uv3 = (Vector2[])uv3.Clone(),
            boneWeights = (BoneWeight[])boneWeights.Clone(), bindposes = (Matrix4x4[])bindposes.Clone(),
        };
        copy._subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray();
        copy._bounds = _bounds;
        foreach (var b in _blendShapes) copy._blendShapes.Add(b with { deltaVertices = (Vector3[])b.deltaVertices.Clone(), deltaNormals = (Vector3[])b.deltaNormals.Clone() });
        return copy;
    }
}

/// <summary>Up to four bones that move a vertex, with their weights.</summary>
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
}
