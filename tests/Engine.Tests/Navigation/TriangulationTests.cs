using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>The navigation mesh as triangles: every polygon's area is covered once, on the walkable ground.</summary>
public sealed class TriangulationTests : IDisposable
{
    readonly DemoMap _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void Triangulation_CoversEveryPolygonWithTwoUpFacingTriangles()
    {
        var t = NavMesh.CalculateTriangulation();
        Assert.NotEmpty(t.vertices);
        Assert.Equal(t.vertices.Length / 4 * 6, t.indices.Length);
        Assert.All(t.indices, i => Assert.InRange(i, 0, t.vertices.Length - 1));
        for (int k = 0; k < t.indices.Length; k += 3)
        {
            var a = t.vertices[t.indices[k]];
            var n = Vector3.Cross(t.vertices[t.indices[k + 1]] - a, t.vertices[t.indices[k + 2]] - a);
            Assert.True(n.Y > 0, $"triangle {k / 3} faces up in the left-handed world");
        }
        // A point the path queries walk over lies inside some triangle's ground footprint.
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0, -4), out var hit, 0.5f, NavMesh.AllAreas));
        Assert.Contains(Enumerable.Range(0, t.indices.Length / 3), k => Inside(hit.position, t.vertices[t.indices[3 * k]], t.vertices[t.indices[3 * k + 1]], t.vertices[t.indices[3 * k + 2]]));
        NavMesh.RemoveAllNavMeshData();
        Assert.Empty(NavMesh.CalculateTriangulation().vertices);
    }

    static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }
}
