using System.Numerics;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using PhysicsQueries = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>Rays, sweeps and overlaps against a small scene in front of the origin, looking along +z.</summary>
public sealed class QueryTests : IDisposable
{
    const int PostLayer = 8;
    readonly TestEngine _engine = new();

    public QueryTests()
    {
        // A wall whose face is 1.0 ahead, a small post on layer 8 whose face is 0.7 ahead, a trigger zone 0.3 ahead.
        Box("wall", new Vector3(0, 0, 1.5f), new Vector3(4, 4, 1));
        Box("post", new Vector3(0, 0, 0.8f), new Vector3(0.2f, 0.2f, 0.2f)).gameObject.layer = PostLayer;
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(0, 0, 0.5f);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.radius = 0.2f;
        sphere.isTrigger = true;
    }

    public void Dispose() => _engine.Dispose();

    static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    const int All = PhysicsQueries.AllLayers, NoPost = ~(1 << PostLayer);

    public static TheoryData<string, int, bool, string, float> Casts => new()
    {
        { "ray", All, true, "zone", 0.3f },
        { "ray", All, false, "post", 0.7f },
        { "ray", NoPost, false, "wall", 1.0f },
        { "ray", 1 << PostLayer, true, "post", 0.7f },
        // A sphere of 0.25 stops that much short of each face.
        { "sphere", All, true, "zone", 0.05f },
        { "sphere", All, false, "post", 0.45f },
        { "sphere", NoPost, false, "wall", 0.75f },
        { "capsule", All, true, "zone", 0.05f },
        { "capsule", All, false, "post", 0.45f },
        { "capsule", NoPost, false, "wall", 0.75f },
    };

    static bool Cast(string kind, Vector3 origin, float maxDistance, int mask, bool triggers, out RaycastHit hit) => kind switch
    {
        "ray" => PhysicsQueries.Raycast(new Ray(origin, Vector3.UnitZ), out hit, maxDistance, mask, triggers),
        "sphere" => PhysicsQueries.SphereCast(origin, 0.25f, Vector3.UnitZ, out hit, maxDistance, mask, triggers),
        _ => PhysicsQueries.CapsuleCast(origin - new Vector3(1, 0, 0), origin + new Vector3(1, 0, 0), 0.25f, Vector3.UnitZ, out hit, maxDistance, mask, triggers),
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Casts_FindTheFirstColliderTheirMaskAndTriggerSwitchAllow(string kind, int mask, bool triggers, string expected, float distance)
    {
        Assert.True(Cast(kind, Vector3.Zero, float.PositiveInfinity, mask, triggers, out var hit));
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 2);
    }

    [Theory]
    [InlineData("ray", 0.99f, false)]
    [InlineData("ray", 1.01f, true)]
    [InlineData("sphere", 0.7f, false)]
    [InlineData("sphere", 0.8f, true)]
    [InlineData("capsule", 0.7f, false)]
    public void SweepTowardsTheWall_StopsShortOfIt_AndMissesWhenTooShort(string kind, float length, bool hits)
    {
        Assert.Equal(hits, Cast(kind, Vector3.Zero, length, NoPost, false, out var hit));
        if (!hits) return;
        // Where the swept shape comes to rest, it touches the face but does not cross it.
        float radius = kind == "ray" ? 0 : 0.25f;
        Assert.Equal(1.0f - radius, hit.distance, 3);
        Assert.Equal(1.0f, hit.point.Z, 3);
    }

    [Fact]
    public void CapsuleCast_HitsWhatItsLengthReaches_WhereASphereCastPassesBeside()
    {
        Box("pillar", new Vector3(0.8f, 0, -3), new Vector3(0.2f, 0.2f, 0.2f));
        var from = new Vector3(0, 0, -5);

        Assert.False(PhysicsQueries.SphereCast(from, 0.25f, Vector3.UnitZ, out _, 3));
        Assert.True(PhysicsQueries.CapsuleCast(from - Vector3.UnitX, from + Vector3.UnitX, 0.25f, Vector3.UnitZ, out var hit, 3));
        Assert.Equal("pillar", hit.collider.name);
        Assert.Equal(1.65f, hit.distance, 3);
    }

    [Fact]
    public void RayIntoABuffer_GivesTheNearestHitsInDistanceOrder_AndNoMoreThanFit()
    {
        for (int i = 59; i >= 0; i--) Box($"slab {i}", new Vector3(0, 10, 2 + i), new Vector3(1, 1, 0.1f));
        var buffer = new RaycastHit[50];
        var ray = new Ray(new Vector3(0, 10, 0), Vector3.UnitZ);

        int n = PhysicsQueries.RaycastNonAlloc(ray, buffer);
        Assert.Equal(50, n);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"slab {i}"), buffer.Select(h => h.collider.name));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => 1.95f + i), buffer.Select(h => MathF.Round(h.distance, 3)));

        // Up to a little beyond the first hit plus one: two slabs.
        Assert.Equal(2, PhysicsQueries.RaycastNonAlloc(ray, buffer, buffer[0].distance + 1.2f));
    }

    [Theory]
    [InlineData(0.5f, -0.5f, 1f, 0.75f, 0.25f)]
    [InlineData(-0.9f, 0.9f, 1f, 0.05f, 0.95f)]
    [InlineData(1f, -1f, 2f, 0.75f, 0.25f)]    // scaled twice: the same spot of the texture lies twice as far out
    public void MeshCollider_HitGivesTheTextureCoordinateThere(float x, float y, float scale, float u, float v)
    {
        var go = new GameObject("screen");
        go.transform.position = new Vector3(0, 20, 3);
        go.transform.localScale = new Vector3(scale);
        var quad = new Mesh("quad")
        {
            vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        quad.triangles = [0, 1, 2, 0, 2, 3];
        go.AddComponent<MeshCollider>().sharedMesh = quad;

        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(x, 20 + y, -2), Vector3.UnitZ), out var hit, layerMask: 1 << 0, hitTriggers: false));

        Assert.Equal("screen", hit.collider.name);
        Assert.Equal(5, hit.distance, 3);
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    [Fact]
    public void MeshCollider_StopsASphereCast_AndOverlapsABoxTouchingItsFace()
    {
        var go = new GameObject("floor");
        var mesh = new Mesh("floor") { vertices = [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)] };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        var floor = go.AddComponent<MeshCollider>();
        floor.sharedMesh = mesh;
        go.transform.position = new Vector3(0, -10, 0);

        Assert.True(PhysicsQueries.SphereCast(new Vector3(2, -5, 2), 0.5f, -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        var found = new Collider[4];
        Assert.Equal(1, PhysicsQueries.OverlapBoxNonAlloc(new Vector3(3, -9.6f, 3), new Vector3(0.5f), found, Quaternion.Identity));
        Assert.Equal(0, PhysicsQueries.OverlapBoxNonAlloc(new Vector3(3, -9.4f, 3), new Vector3(0.5f), found, Quaternion.Identity));
    }

    [Theory]
    [InlineData(1f, 1f, 2f, 0.5f, 0.5f)]      // on the middle sample
    [InlineData(0.5f, 0.5f, 1f, 0.25f, 0.25f)] // halfway up the slope of the first cell
    [InlineData(1.25f, 0.5f, 0.5f, 0.625f, 0.25f)]
    public void HeightField_DownRayMeetsTheGroundBetweenSamples(float x, float z, float height, float u, float v)
    {
        var go = new GameObject("ground");
        go.transform.position = new Vector3(10, 0, 10);
        // 3 × 3 samples one apart, a peak of 2 in the middle.
        go.AddComponent<HeightFieldCollider>().SetHeights(3, 3, [0, 0, 0, 0, 2, 0, 0, 0, 0], 1);

        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(10 + x, 20, 10 + z), -Vector3.UnitY), out var hit, 50, 1 << 0, false));

        Assert.Equal("ground", hit.collider.name);
        Assert.Equal(height, hit.point.Y, 3);
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
    }

    [Fact]
    public void HeightField_SlantedRayWalksTheCellsToTheFirstRise()
    {
        var go = new GameObject("ground");
        var heights = new float[10 * 10];
        heights[5 * 10 + 7] = 3;    // one tall sample at x = 7, z = 5
        go.AddComponent<HeightFieldCollider>().SetHeights(10, 10, heights, 1);

        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(0, 1, 5), Vector3.UnitX), out var hit, 50, 1 << 0, false));
        Assert.Equal(1, hit.point.Y, 3);
        Assert.InRange(hit.point.X, 6.3f, 6.7f);
        Assert.False(PhysicsQueries.Raycast(new Ray(new Vector3(0, 4, 5), Vector3.UnitX), out _, 50, 1 << 0, false));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(float.NaN, 0, 1)]
    [InlineData(0, float.PositiveInfinity, 1)]
    public void BadQueryArguments_FindNothing(float dirX, float originX, float dirZ)
    {
        Assert.False(PhysicsQueries.Raycast(new Vector3(originX, 0, 0), new Vector3(dirX, 0, dirZ), out _));
        Assert.False(PhysicsQueries.SphereCast(new Vector3(originX, 0, 0), 0.1f, new Vector3(dirX, 0, dirZ), out _));
        Assert.False(PhysicsQueries.CapsuleCast(new Vector3(originX, 0, 0), Vector3.Zero, 0.1f, new Vector3(dirX, 0, dirZ), out _));
    }
}
