using System.Numerics;
using Engine.Physics;
using PhysicsQueries = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>The cached world shapes follow every change that moves or reshapes a collider, and the tree stays balanced.</summary>
public sealed class BroadPhaseTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static bool HitsAhead(out RaycastHit hit) => PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);

    [Theory]
    [InlineData("move the object", 7f)]
    [InlineData("move the parent", 8f)]
    [InlineData("grow the radius", 3.5f)]
    [InlineData("move the centre", 6.5f)]
    [InlineData("scale the parent", 5f - 1f)]
    [InlineData("disable it", -1f)]
    [InlineData("deactivate the parent", -1f)]
    [InlineData("destroy it", -1f)]
    public void QueryAfterAChange_SeesTheColliderWhereItIsNow(string change, float expected)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("ball");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0, 0, 5);
        var ball = go.AddComponent<SphereCollider>();
        Assert.True(HitsAhead(out var before));
        Assert.Equal(4.5f, before.distance, 3);

        switch (change)
        {
            case "move the object": go.transform.position = new Vector3(0, 0, 7.5f); break;
            case "move the parent": parent.transform.position = new Vector3(0, 0, 3.5f); break;
            case "grow the radius": ball.radius = 1.5f; break;
            case "move the centre": ball.center = new Vector3(0, 0, 2); break;
            case "scale the parent": parent.transform.localScale = new Vector3(1, 1, 1); go.transform.localScale = new Vector3(2); break;
            case "disable it": ball.enabled = false; break;
            case "deactivate the parent": parent.SetActive(false); break;
            default: EngineObject.Destroy(go); break;
        }

        bool hit = HitsAhead(out var after);
        Assert.Equal(expected >= 0, hit);
        if (hit) Assert.Equal(expected, after.distance, 3);
    }

    [Fact]
    public void ColliderPlacedAtNaN_IsLeftOut_AndComesBackWhenPlacedAgain()
    {
        var go = new GameObject("ball");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<SphereCollider>();
        Assert.True(HitsAhead(out _));

        go.transform.position = new Vector3(float.NaN, 0, 5);
        Assert.False(HitsAhead(out _));
        Assert.Empty(PhysicsQueries.OverlapSphere(Vector3.Zero, 100));

        go.transform.position = new Vector3(0, 0, 6);
        Assert.True(HitsAhead(out var hit));
        Assert.Equal(5.5f, hit.distance, 3);
    }

    [Fact]
    public void ManyColliders_KeepTheTreeShallow_AndRemovalsKeepItConsistent()
    {
        var system = World.Current.GetSystem<PhysicsSystem>();
        var all = new List<GameObject>();
        for (int i = 0; i < 1024; i++)
        {
            var go = new GameObject($"c{i}");
            go.transform.position = new Vector3(i % 32 * 2, 0, i / 32 * 2);
            go.AddComponent<SphereCollider>();
            all.Add(go);
        }
        Assert.True(PhysicsQueries.Raycast(new Vector3(-5, 0, 10), Vector3.UnitX, out var hit));
        Assert.Equal("c160", hit.collider.name);
        Assert.InRange(system.Tree.Height, 10, 20);

        for (int i = 0; i < all.Count; i += 2) EngineObject.DestroyNow(all[i]);
        Assert.True(PhysicsQueries.Raycast(new Vector3(-5, 0, 10), Vector3.UnitX, out hit));
        Assert.Equal("c161", hit.collider.name);
        Assert.Equal(512, system.Tree.LeafCount);
        Assert.Equal(512, PhysicsQueries.OverlapSphere(new Vector3(31, 0, 31), 60).Length);
    }

    [Fact]
    public void FrustumQuery_GivesExactlyTheLeavesWhoseBoxesMeetTheFrustum_WholeSubtreesInsideIncluded()
    {
        var tree = new BoundsTree();
        var boxes = new List<(Vector3 min, Vector3 max)>();
        var random = new System.Random(11);
        for (int i = 0; i < 2000; i++)
        {
            var at = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 20, random.NextSingle() * 200 - 100);
            var size = new Vector3(random.NextSingle() * 3);
            boxes.Add((at, at + size));
            tree.Add(at, at + size, i);
        }
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, -30), new Vector3(10, 0, 20), Vector3.UnitY);
        foreach (var projection in new[] { Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.6f, 0.3f, 90), Matrix4x4.CreateOrthographic(40, 30, 0.1f, 200) })
        {
            var frustum = new Engine.Graphics.Frustum(view * projection);
            var found = new List<int>();
            tree.Query(frustum, found);
            // The tree holds boxes grown by its margin of 0.1.
            var expected = Enumerable.Range(0, boxes.Count)
                .Where(i => frustum.Intersects(Engine.Graphics.Bounds.FromMinMax(boxes[i].min - new Vector3(0.1f), boxes[i].max + new Vector3(0.1f)))).ToList();
            Assert.NotEmpty(expected);
            Assert.Equal(expected, found.Order());
        }
    }
}
