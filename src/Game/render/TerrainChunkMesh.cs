using System.Numerics;
using Engine.Assets;

namespace TQ.Render;

/// <summary>
/// The flat meshes a terrain chunk draws, which the terrain shader lifts by the height map at each post's world
/// position: a chunk of width x depth quads with a post every <c>step</c> units, and a skirt hanging from each edge.
/// Chunks side by side at different steps meet in edges that bend differently; the skirts, lifted with their edge and
/// drawn from both sides, close the gaps between them.
/// </summary>
public static class TerrainChunkMesh
{
    /// <summary>How far a skirt hangs below its edge: more than the bend between a chunk and a coarser neighbour.</summary>
    public const float SkirtDepth = 2;

    /// <summary>A chunk of <paramref name="width"/> x <paramref name="depth"/> quads from its corner, a post every <paramref name="step"/> units (which divides both), with skirts.</summary>
    public static Mesh Chunk(int width, int depth, int step)
    {
        int columns = width / step + 1, rows = depth / step + 1;
        var vertices = new List<Vector3>(columns * rows + 2 * (columns + rows));
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++) vertices.Add(new Vector3(x * step, 0, z * step));
        var triangles = new List<int>();
        AddGrid(triangles, columns, rows);
        // The four edges, each as a run of grid posts; a skirt post under each.
        AddSkirt(vertices, triangles, Enumerable.Range(0, columns).Select(x => x));
        AddSkirt(vertices, triangles, Enumerable.Range(0, columns).Select(x => x + (rows - 1) * columns));
        AddSkirt(vertices, triangles, Enumerable.Range(0, rows).Select(z => z * columns));
        AddSkirt(vertices, triangles, Enumerable.Range(0, rows).Select(z => z * columns + columns - 1));
        return Finish($"terrain chunk {width}x{depth} step {step}", vertices, triangles, width, depth);
    }

    static void AddGrid(List<int> triangles, int columns, int rows)
    {
        for (int z = 0; z < rows - 1; z++)
            for (int x = 0; x < columns - 1; x++)
            {
                int a = x + z * columns, b = a + 1, c = a + columns, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
    }

    static void AddSkirt(List<Vector3> vertices, List<int> triangles, IEnumerable<int> edge)
    {
        int previousTop = -1, previousBottom = -1;
        foreach (int top in edge)
        {
            int bottom = vertices.Count;
            vertices.Add(vertices[top] - new Vector3(0, SkirtDepth, 0));
            if (previousTop >= 0)
                triangles.AddRange([previousTop, top, previousBottom, top, bottom, previousBottom,
                                    previousTop, previousBottom, top, top, previousBottom, bottom]);
            (previousTop, previousBottom) = (top, bottom);
        }
    }

    static Mesh Finish(string name, List<Vector3> vertices, List<int> triangles, float width, float depth)
    {
        var uv = vertices.Select(v => new Vector2(v.X / width, v.Z / depth)).ToArray();
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        var mesh = new Mesh(name) { vertices = vertices.ToArray(), uv = uv, normals = normals, triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
