using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The mesh a graphic builds: vertices and triangle indices, reused between rebuilds so a warm rebuild allocates nothing.
/// Mesh modifiers read and rewrite it after the graphic has filled it.
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> _vertices = new();
    readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;
    internal List<UIVertex> Vertices => _vertices;
    internal List<int> Indices => _indices;

    public void Clear() { _vertices.Clear(); _indices.Clear(); }

    public void AddVert(UIVertex v) => _vertices.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds four vertices in the order given and the two triangles (0,1,2) and (2,3,0) over them.</summary>
    public void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        int start = _vertices.Count;
        _vertices.Add(v0); _vertices.Add(v1); _vertices.Add(v2); _vertices.Add(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => _vertices[index];
    public void SetVertex(int index, UIVertex v) => _vertices[index] = v;

    /// <summary>The mesh as a triangle list: three vertices per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }

    /// <summary>Replaces the mesh with a triangle list.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException($"a triangle stream needs a multiple of three vertices, got {stream.Count}");
        Clear();
        for (int i = 0; i < stream.Count; i++) { _vertices.Add(stream[i]); _indices.Add(i); }
    }
}
