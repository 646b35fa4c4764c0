using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Which shapes touch, seen through a sphere probe and through trigger pairs of every shape kind.</summary>
public sealed class ShapeOverlapTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static Collider Make(string kind, Vector3 at, float yawDegrees = 0)
    {
        var go = new GameObject(kind);
        go.transform.position = at;
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        return kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),                                   // 1 × 1 × 1
            "sphere" => go.AddComponent<SphereCollider>(),                             // radius 0.5
            "capsule" => go.AddComponent<CapsuleCollider>(),                           // radius 0.5, 2 tall along y
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [InlineData("sphere", 0.95f, true)]
    [InlineData("sphere", 1.05f, false)]
    [InlineData("box", 0.95f, true)]
    [InlineData("box", 1.05f, false)]
    [InlineData("capsule", 0.95f, true)]
    [InlineData("capsule", 1.05f, false)]
    public void SphereProbeBesideAShape_TouchesOnlyWithinBothRadii(string kind, float distance, bool touches)
    {
        var c = Make(kind, Vector3.Zero);
        Assert.Equal(touches, Engine.Physics.Physics.OverlapSphere(new Vector3(distance, 0, 0), 0.5f).Contains(c));
    }

    [Theory]
    [InlineData(0f, 1.05f, false)]
    [InlineData(45f, 1.05f, true)]    // the turned box's corner reaches 0.707 towards the probe
    [InlineData(45f, 1.25f, false)]
    public void TurnedBox_ReachesAsFarAsItsCorners(float yaw, float distance, bool touches)
    {
        var box = Make("box", Vector3.Zero, yaw);
        Assert.Equal(touches, Engine.Physics.Physics.OverlapSphere(new Vector3(distance, 0, 0), 0.4f).Contains(box));
    }

    [Fact]
    public void CapsuleReachesAlongItsAxis_ButSphereCornersOfABoxDoNot()
    {
        var capsule = Make("capsule", Vector3.Zero);
        Assert.Contains(capsule, Engine.Physics.Physics.OverlapSphere(new Vector3(0, 1.4f, 0), 0.5f));
        Assert.DoesNotContain(capsule, Engine.Physics.Physics.OverlapSphere(new Vector3(0, 1.6f, 0), 0.5f));
        var box = Make("box", new Vector3(10, 0, 0));
        // The box corner (10.5, 0.5, 0.5) is 0.866 from the centre; a probe diagonally out at 1.2 misses it by 0.33.
        var diagonal = new Vector3(10, 0, 0) + Vector3.Normalize(Vector3.One) * 1.2f;
        Assert.DoesNotContain(box, Engine.Physics.Physics.OverlapSphere(diagonal, 0.3f));
        Assert.Contains(box, Engine.Physics.Physics.OverlapSphere(diagonal, 0.36f));
    }

    [Theory]
    [InlineData("box", "box", 0f, 0.95f, true)]
    [InlineData("box", "box", 0f, 1.05f, false)]
    [InlineData("box", "box", 45f, 1.15f, true)]   // the turned box's corner reaches 0.707
    [InlineData("box", "box", 45f, 1.25f, false)]
    [InlineData("box", "capsule", 0f, 0.95f, true)]
    [InlineData("box", "capsule", 0f, 1.05f, false)]
    [InlineData("capsule", "capsule", 0f, 0.95f, true)]
    [InlineData("capsule", "sphere", 0f, 1.05f, false)]
    public void TriggerPairsOfEveryKind_OverlapAsTheirShapesDo(string first, string second, float secondYaw, float distance, bool overlaps)
    {
        var a = Make(first, Vector3.Zero);
        a.isTrigger = true;
        a.gameObject.AddComponent<Rigidbody>();
        var events = a.gameObject.AddComponent<TriggerRecorder>();
        Make(second, new Vector3(distance, 0, 0), secondYaw);

        _engine.Step(1, 0.02f);

        Assert.Equal(overlaps, events.Events.Count == 1);
    }

    [Fact]
    public void Bounds_FollowTheScaleAndTheTurn()
    {
        var box = (BoxCollider)Make("box", new Vector3(1, 2, 3), 90);
        box.size = new Vector3(2, 1, 1);
        box.transform.localScale = new Vector3(1, 3, 1);
        var b = box.bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Assert.Equal(0.5f, b.extents.X, 4);   // the 2-wide side now lies along z
        Assert.Equal(1.5f, b.extents.Y, 4);
        Assert.Equal(1f, b.extents.Z, 4);
    }
}
