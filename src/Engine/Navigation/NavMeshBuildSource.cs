using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Geometry the builder walks on: triangles in world space (three indices each into the vertices), all of one area.
/// Triangles face the side from which their corners run clockwise; the ground is what faces up.
/// </summary>
public sealed class NavMeshBuildSource
{
    public NavMeshBuildSource(Vector3[] vertices, int[] triangles, int area = 0)
    {
        this.vertices = vertices;
        this.triangles = triangles;
        this.area = area;
    }

    public Vector3[] vertices { get; }
    public int[] triangles { get; }

    /// <summary>The area the walkable triangles get (0 to 31); it selects the mask bit that queries filter by.</summary>
    public int area { get; }

    /// <summary>The triangles of <paramref name="mesh"/> placed by <paramref name="localToWorld"/>.</summary>
    public static NavMeshBuildSource FromMesh(Graphics.IMeshData mesh, Matrix4x4 localToWorld, int area = 0)
    {
        var local = mesh.vertices;
        var world = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) world[i] = Vector3.Transform(local[i], localToWorld);
        var triangles = new List<int>();
        for (int s = 0; s < mesh.subMeshCount; s++) triangles.AddRange(mesh.GetTriangles(s));
        return new NavMeshBuildSource(world, triangles.ToArray(), area);
    }

    /// <summary>A solid box: its top is ground, its inside is closed.</summary>
    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, Quaternion rotation, int area = 0)
    {
        var h = size / 2;
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            v[i] = center + Vector3.Transform(corner, rotation);
        }
        // Corners: bit 0 x, bit 1 y, bit 2 z. Each face runs clockwise seen from outside.
        int[] t =
        [
            2, 6, 7, 2, 7, 3, // top (+y)
            0, 1, 5, 0, 5, 4, // bottom (-y)
            0, 2, 3, 0, 3, 1, // front (-z)
            4, 5, 7, 4, 7, 6, // back (+z)
            0, 4, 6, 0, 6, 2, // left (-x)
            1, 3, 7, 1, 7, 5, // right (+x)
        ];
        return new NavMeshBuildSource(v, t, area);
    }
}
