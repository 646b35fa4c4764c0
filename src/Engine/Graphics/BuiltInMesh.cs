using System.Numerics;

namespace Engine.Graphics;

/// <summary>A shape the engine needs itself (full-screen quad, sky cube, test and benchmark geometry), made in code.</summary>
public sealed class BuiltInMesh : IMeshData
{
    readonly int[] _triangles;

    BuiltInMesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        _triangles = triangles;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = (min, max);
    }

    public string name { get; }
    public int version => 0;
    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public Vector4[] tangents => [];
    public Color[] colors => [];
    public Vector2[] uv { get; }
    public Vector2[] uv2 => [];
    public int subMeshCount => 1;
    public int[] GetTriangles(int subMesh) => _triangles;
    public (Vector3 min, Vector3 max) bounds { get; }

    /// <summary>A 1x1 square in the xy plane facing -z (towards a camera looking along +z), clockwise front faces.</summary>
    /// <summary>The built-in mesh of that name ("Quad", "Cube", "Sphere"), or null.</summary>
    public static BuiltInMesh? Find(string name) => name switch { "Quad" => Quad, "Cube" => Cube, "Sphere" => Sphere, _ => null };

    public static readonly BuiltInMesh Quad = new("Quad",
        [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        [0, 1, 2, 0, 2, 3]);

    /// <summary>A unit cube centred on the origin, clockwise front faces seen from outside.</summary>
    public static readonly BuiltInMesh Cube = MakeCube();

    static BuiltInMesh MakeCube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // Left-handed: a viewer outside the face, looking along -n with "up" up, has n × up on the right.
            var right = Vector3.Cross(n, up);
            int b = vertices.Count;
            vertices.Add((n - right - up) * 0.5f); vertices.Add((n - right + up) * 0.5f);
            vertices.Add((n + right + up) * 0.5f); vertices.Add((n + right - up) * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new BuiltInMesh("Cube", vertices.ToArray(), normals.ToArray(), uv.ToArray(), tris.ToArray());
    }

    /// <summary>
    /// A sphere of diameter 1 centred on the origin (16 rings of 24 segments, 720 triangles, about the density engines
    /// commonly give theirs), clockwise front faces seen from outside. Scenes scatter it by the hundred as props, and a
    /// software GL pays for every triangle of each.
    /// </summary>
    public static readonly BuiltInMesh Sphere = MakeSphere(16, 24);

    static BuiltInMesh MakeSphere(int rings, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2(s / (float)segments, 1 - r / (float)rings));
            }
        }
        var tris = new List<int>();
        void Triangle(int a, int b, int c)
        {
            var (va, vb, vc) = (vertices[a], vertices[b], vertices[c]);
            var centre = (va + vb + vc) / 3;
            // Front faces: the cross product of the first two edges points outwards, as on the cube.
            if (Vector3.Dot(Vector3.Cross(vb - va, vc - va), centre) < 0) (b, c) = (c, b);
            tris.AddRange([a, b, c]);
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                if (r > 0) Triangle(i, i + 1, i + row);
                if (r < rings - 1) Triangle(i + 1, i + row + 1, i + row);
            }
        return new BuiltInMesh("Sphere", vertices.ToArray(), normals.ToArray(), uv.ToArray(), tris.ToArray());
    }
}
