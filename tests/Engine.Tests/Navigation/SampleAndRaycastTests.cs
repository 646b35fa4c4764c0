using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.DemoMap;

namespace Engine.Tests.Navigation;

/// <summary>Nearest points on the sample map's mesh and rays along its surface.</summary>
public sealed class SampleAndRaycastTests : IDisposable
{
    readonly DemoMap _map = new();

    public void Dispose() => _map.Dispose();

    public static TheoryData<string, Vector3, float, Vector3?> Samples => new()
    {
        { "0.5 beside the eroded edge snaps onto it", V(-12, 0, 0), 1f, V(-11.5f, 0, 0) },
        { "a distance too small finds nothing", V(-12, 0, 0), 0.4f, null },
        { "on the mesh stays put", V(-5, 0, -5), 0.1f, V(-5, 0, -5) },
        { "unlimited distance from far away", V(1, 40, -60), float.PositiveInfinity, V(1, 0, -11.5f) },
        { "inside the wall comes out at its widened side", V(0, 0, 0.9f), 2f, V(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_FindsTheNearestMeshPointWithinTheDistance(string what, Vector3 point, float maxDistance, Vector3? expected)
    {
        bool found = NavMesh.SamplePosition(point, out var hit, maxDistance, NavMesh.AllAreas);

        Assert.True(found == expected.HasValue, what);
        Assert.Equal(found, hit.hit);
        if (expected is not { } at) return;
        Near(at, hit.position, what: what);
        Assert.Equal(Vector3.Distance(point, hit.position), hit.distance, 3);
        Assert.Equal(1, hit.mask);
    }

    [Fact]
    public void PointAboveTheRamp_LandsOnTheSlope_WithItsNormal()
    {
        // The ramp rises 2 m over 4 m along z: y = (z - 2) / 2; its normal leans back against the rise.
        var above = V(-8.5f, 3, 4);

        Assert.True(NavMesh.SamplePosition(above, out var hit, 3, NavMesh.AllAreas));

        var normal = Vector3.Normalize(V(0, 1, -0.5f));
        Near(normal, hit.normal, 1e-3f, "normal");
        Assert.Equal((hit.position.Z - 2) / 2, hit.position.Y, 3);
        Assert.Equal(-8.5f, hit.position.X, 3);
        Assert.Equal(2 * Vector3.Dot(V(0, 1, 0), normal), hit.distance, 2);
    }

    [Fact]
    public void Raycast_StopsAtTheFirstEdgeInTheWay_AndPassesOverOpenGround()
    {
        Assert.True(NavMesh.Raycast(V(1, 0, -4), V(1, 0, 4), out var hit, NavMesh.AllAreas));
        Near(V(1, 0, -1), hit.position, what: "the wall's widened face");
        Near(V(0, 0, -1), hit.normal, 1e-3f, "normal");
        Assert.Equal(3, hit.distance, 2);

        Assert.False(NavMesh.Raycast(V(-5, 0, -5), V(5, 0, -2), out hit, NavMesh.AllAreas));
        Near(V(5, 0, -2), hit.position, what: "clear ray ends at its target");
    }

    [Fact]
    public void AreaMask_WithoutTheMeshsArea_FindsNothing()
    {
        Assert.False(NavMesh.SamplePosition(V(-5, 0, -5), out _, 1, 1 << 3));
        Assert.False(NavMesh.CalculatePath(V(-5, 0, -5), V(-5, 0, 5), 1 << 3, new NavMeshPath()));
    }
}
