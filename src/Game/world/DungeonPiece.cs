using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Mgr;

/// <summary>
/// A floor or wall of a dungeon template, whose mesh a template cannot hold: when the object wakes it gives its
/// <see cref="MeshFilter"/> a box of <see cref="size"/> centred on the object (a floor is a box of height 0: one
/// upward quad) with a second UV set spanning the piece's top for a light map, and its <see cref="MeshRenderer"/>
/// the <see cref="material"/>.
/// </summary>
public class DungeonPiece : Script
{
    public Vector3 size = Vector3.One;
    public Material? material;

    protected override void OnWake()
    {
        var filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (filter.sharedMesh is null) filter.sharedMesh = size.Y <= 0 ? Floor(size) : Box(size);
        var renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (material is not null) renderer.sharedMaterial = material;
    }

    /// <summary>An upward quad of size.X by size.Z; its second UV set runs 0..1 over it.</summary>
    public static Mesh Floor(Vector3 size)
    {
        float x = size.X / 2, z = size.Z / 2;
        return new Mesh
        {
            name = "dungeon floor",
            vertices = [new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 0), new(0, size.Z), new(size.X, size.Z), new(size.X, 0)],
            uv2 = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>A box of the size, six faces of four corners each.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int start = vertices.Count;
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            vertices.AddRange([centre - du - dv, centre - du + dv, centre + du + dv, centre + du - dv]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh
        {
            name = "dungeon wall",
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            uv2 = uv.ToArray(),
            triangles = triangles.ToArray(),
        };
    }
}
