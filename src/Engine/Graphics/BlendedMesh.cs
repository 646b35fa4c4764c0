using System.Numerics;
using Engine.Assets;

namespace Engine.Graphics;

/// <summary>
/// A skinned renderer's copy of its mesh with the blend shapes mixed in: rest vertices plus each shape's offsets
/// times its weight / 100. Rebuilt only when the weights or the source mesh change.
/// </summary>
internal sealed class BlendedMesh
{
    ISkinnedMeshData? _source;
    int _sourceVersion = -1;
    float[] _weights = [];
    Vector3[] _vertices = [], _normals = [];

    public Mesh mesh { get; } = new("blended");

    public void Update(ISkinnedMeshData source, float[] weights)
    {
        if (source == _source && source.version == _sourceVersion && weights.AsSpan().SequenceEqual(_weights)) return;
        if (source != _source || source.version != _sourceVersion)
        {
            _source = source;
            _sourceVersion = source.version;
            mesh.name = source.name;
            mesh.subMeshCount = source.subMeshCount;
            _vertices = new Vector3[source.vertices.Length];
            _normals = new Vector3[source.normals.Length];
            mesh.vertices = _vertices;
            mesh.normals = _normals;
            mesh.tangents = source.tangents;
            mesh.colors = source.colors;
            mesh.uv = source.uv;
            mesh.uv2 = source.uv2;
            mesh.uv3 = source.uv3;
            mesh.boneWeights = source.boneWeights;
            mesh.bindposes = source.bindposes;
            for (int i = 0; i < source.subMeshCount; i++) mesh.SetTriangles(source.GetTriangles(i), i);
        }
        if (_weights.Length != weights.Length) _weights = new float[weights.Length];
        weights.CopyTo(_weights, 0);

        source.vertices.CopyTo(_vertices, 0);
        source.normals.CopyTo(_normals, 0);
        var shapes = source.blendShapes;
        for (int s = 0; s < shapes.Count && s < weights.Length; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0) continue;
            var dv = shapes[s].deltaVertices;
            for (int v = 0; v < _vertices.Length && v < dv.Length; v++) _vertices[v] += w * dv[v];
            var dn = shapes[s].deltaNormals;
            for (int v = 0; v < _normals.Length && v < dn.Length; v++) _normals[v] += w * dn[v];
        }
        for (int v = 0; v < _normals.Length; v++) if (_normals[v] != Vector3.Zero) _normals[v] = Vector3.Normalize(_normals[v]);
        mesh.MarkChanged();
    }
}
