using System.Numerics;

namespace Engine.Graphics;

/// <summary>Vertex arrays and sub-meshes the GPU layer uploads; <see cref="version"/> grows with every change.</summary>
public interface IMeshData
{
    string name { get; }
    int version { get; }

    /// <summary>
    /// Grows when only the vertex positions changed (same count, same everything else), so the GPU copy rewrites
    /// that one buffer in place: how baked vertex animation shows a new frame every tick.
    /// </summary>
    int vertexVersion => 0;
    Vector3[] vertices { get; }
    Vector3[] normals { get; }
    Vector4[] tangents { get; }
    Color[] colors { get; }
    Vector2[] uv { get; }
    Vector2[] uv2 { get; }
    /// <summary>The third texture-coordinate channel; meshes without one give none.</summary>
    Vector2[] uv3 => [];
    int subMeshCount { get; }
    int[] GetTriangles(int subMesh);
    (Vector3 min, Vector3 max) bounds { get; }
}
