using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using PhysicsQueries = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static T At<T>(string name, Vector3 position, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("box", 4.5f)]
    [InlineData("capsule", 4.5f)]
    public void Ray_HitsTheFrontOfEachShape_WithItsNormal(string kind, float expected)
    {
        Collider c = kind switch
        {
            "sphere" => At<SphereCollider>(kind, new Vector3(0, 0, 5)),
            "box" => At<BoxCollider>(kind, new Vector3(0, 0, 5)),
            _ => At<CapsuleCollider>(kind, new Vector3(0, 0, 5)),
        };

        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));

        Assert.Same(c, hit.collider);
        Assert.Equal(expected, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, expected), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    [Fact]
    public void Ray_TakesTheNearestHit_WithinItsLength()
    {
        At<SphereCollider>("far", new Vector3(0, 0, 9));
        var near = At<BoxCollider>("near", new Vector3(0, 0, 4));

        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.collider);
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 3f));
    }

    [Fact]
    public void Ray_SkipsLayersOutsideTheMask_IgnoreRaycastByDefault_AndDisabledColliders()
    {
        At<SphereCollider>("ignored", new Vector3(0, 0, 2), PhysicsQueries.IgnoreRaycastLayer);
        var wall = At<BoxCollider>("wall", new Vector3(0, 0, 4), 8);
        var last = At<BoxCollider>("last", new Vector3(0, 0, 6), 9);

        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(wall, hit.collider);
        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, layerMask: 1 << 9));
        Assert.Same(last, hit.collider);
        last.enabled = false;
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, layerMask: 1 << 9));
    }

    [Fact]
    public void Ray_StartingInsideACollider_DoesNotHitIt_AndMissesBesideIt()
    {
        At<SphereCollider>("around", Vector3.Zero).radius = 2;
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX));
        At<BoxCollider>("aside", new Vector3(3, 0, 5));
        Assert.False(PhysicsQueries.Raycast(new Vector3(3.6f, 0, -5), Vector3.UnitZ));
        Assert.True(PhysicsQueries.Raycast(new Vector3(3.4f, 0, -5), Vector3.UnitZ));
    }

    [Fact]
    public void Ray_CanLeaveTriggersOut()
    {
        At<SphereCollider>("zone", new Vector3(0, 0, 2)).isTrigger = true;
        var wall = At<BoxCollider>("wall", new Vector3(0, 0, 5));
        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, hitTriggers: false));
        Assert.Same(wall, hit.collider);
    }

    [Fact]
    public void OverlapSphere_FiltersByLayer_AndNonAllocStopsAtTheBufferSize()
    {
        var a = At<SphereCollider>("a", Vector3.Zero, 1);
        var b = At<SphereCollider>("b", new Vector3(0.5f, 0, 0), 3);
        At<SphereCollider>("far", new Vector3(10, 0, 0), 1);

        Assert.Equal([a, b], PhysicsQueries.OverlapSphere(Vector3.Zero, 1));
        Assert.Equal([b], PhysicsQueries.OverlapSphere(Vector3.Zero, 1, 1 << 3));
        var one = new Collider[1];
        Assert.Equal(1, PhysicsQueries.OverlapSphereNonAlloc(Vector3.Zero, 1, one));
    }
}
