using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// The triangle strip a <see cref="LineRenderer"/> draws: two vertices per point, spread sideways across the
/// line as seen from a camera, in world space. Its arrays are made again only when the point count changes.
/// </summary>
internal sealed class LineMesh : IMeshData
{
    Vector3[] _vertices = [], _normals = [];
    Color[] _colors = [];
    Vector2[] _uv = [];
    int[] _triangles = [];
    float[] _along = [];
    float[] _widths = [];
    Color[] _pointColors = [];

    public string name { get; set; } = "Line";
    public int version { get; private set; }
    public Vector3[] vertices => _vertices;
    public Vector3[] normals => _normals;
    public Vector4[] tangents => [];
    public Color[] colors => _colors;
    public Vector2[] uv => _uv;
    public Vector2[] uv2 => [];
    public int subMeshCount => 1;
    public int[] GetTriangles(int subMesh) => _triangles;
    public (Vector3 min, Vector3 max) bounds { get; private set; }

    /// <summary>
    /// Rebuilds the strip through <paramref name="points"/> facing an eye at <paramref name="eye"/> (or looking along
    /// <paramref name="viewDirection"/> for an orthographic view): width and colour go from the start values to the
    /// end values along the line's length.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> points, Vector3 eye, Vector3? viewDirection, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int n = points.Length;
        if (_vertices.Length != n * 2) Allocate(n);
        if (_widths.Length < n) { _widths = new float[n]; _pointColors = new Color[n]; }
        float total = MeasureAlong(points);
        for (int i = 0; i < n; i++)
        {
            float f = Fraction(i, n, total);
            _widths[i] = startWidth + (endWidth - startWidth) * f;
            _pointColors[i] = Color.Lerp(startColor, endColor, f);
        }
        Build(points, eye, viewDirection, _widths.AsSpan(0, n), _pointColors.AsSpan(0, n));
    }

    /// <summary>Rebuilds the strip with a width and a colour of its own at each point.</summary>
    public void Build(ReadOnlySpan<Vector3> points, Vector3 eye, Vector3? viewDirection, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors)
    {
        int n = points.Length;
        if (_vertices.Length != n * 2) Allocate(n);
        float total = MeasureAlong(points);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            float f = Fraction(i, n, total);
            var p = points[i];
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var view = viewDirection ?? p - eye;
            var side = Vector3.Cross(tangent, view);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            side *= widths[i] * 0.5f;
            var normal = view.LengthSquared() > 1e-12f ? -Vector3.Normalize(view) : -Vector3.UnitZ;
            var color = colors[i];
            for (int k = 0; k < 2; k++)
            {
                var v = k == 0 ? p - side : p + side;
                _vertices[2 * i + k] = v;
                _normals[2 * i + k] = normal;
                _colors[2 * i + k] = color;
                _uv[2 * i + k] = new Vector2(f, k);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        bounds = (min, max);
        version++;
    }

    float MeasureAlong(ReadOnlySpan<Vector3> points)
    {
        float total = 0;
        _along[0] = 0;
        for (int i = 1; i < points.Length; i++) _along[i] = total += Vector3.Distance(points[i - 1], points[i]);
        return total;
    }

    float Fraction(int i, int n, float total) => total > 0 ? _along[i] / total : (n > 1 ? i / (float)(n - 1) : 0);

    void Allocate(int n)
    {
        _vertices = new Vector3[n * 2];
        _normals = new Vector3[n * 2];
        _colors = new Color[n * 2];
        _uv = new Vector2[n * 2];
        _along = new float[n];
        _triangles = new int[Math.Max(n - 1, 0) * 6];
        // Clockwise as the camera sees it: the first vertex of a point lies on the left of the line's direction.
        for (int s = 0; s < n - 1; s++)
        {
            int l0 = 2 * s, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3, t = s * 6;
            (_triangles[t], _triangles[t + 1], _triangles[t + 2]) = (l0, l1, r0);
            (_triangles[t + 3], _triangles[t + 4], _triangles[t + 5]) = (r0, l1, r1);
        }
    }
}
