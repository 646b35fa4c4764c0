using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.DemoMap;

namespace Engine.Tests.Navigation;

/// <summary>Path queries over the sample map: corners round the wall, partial and invalid ends, the ramp's slope.</summary>
public sealed class PathQueryTests : IDisposable
{
    readonly DemoMap _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void PathAroundTheWall_TurnsAtTheWallsCornersWidenedByTheRadius()
    {
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(V(1, 0, -4), V(1, 0, 4), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.True(corners.Length == 4, string.Join(" ", corners));
        Near(V(1, 0, -4), corners[0], what: "start");
        Near(V(3.5f, 0, -1), corners[1], what: "first corner");
        Near(V(3.5f, 0, 1), corners[2], what: "second corner");
        Near(V(1, 0, 4), corners[3], what: "end");
    }

    public static TheoryData<string, Vector3, NavMeshPathStatus, Vector3?> Ends => new()
    {
        { "open ground in a straight line", V(-5, 0, -8), NavMeshPathStatus.PathComplete, V(-5, 0, -8) },
        { "inside the pit: the nearest rim point", V(5, 0, -6), NavMeshPathStatus.PathPartial, V(3.5f, 0, -6) },
        { "on the island beyond the gap", V(16, 0, 0), NavMeshPathStatus.PathInvalid, null },
        { "far off the map: the nearest edge point", V(1, 0, -40), NavMeshPathStatus.PathPartial, V(1, 0, -11.5f) },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void PathEnds_AreCompletePartialOrInvalid(string what, Vector3 end, NavMeshPathStatus status, Vector3? last)
    {
        var path = new NavMeshPath();

        bool found = NavMesh.CalculatePath(V(1, 0, -4), end, NavMesh.AllAreas, path);

        Assert.True(status == path.status, what);
        Assert.Equal(status != NavMeshPathStatus.PathInvalid, found);
        if (last is { } expected) Near(expected, path.corners[^1], what: what);
        else Assert.Equal(0, path.cornerCount);
    }

    [Theory]
    [InlineData(45f, NavMeshPathStatus.PathComplete)]
    [InlineData(20f, NavMeshPathStatus.PathInvalid)]
    public void PathUpTheRamp_ExistsOnlyWhenTheSlopeLimitAllowsIt(float slope, NavMeshPathStatus expected)
    {
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(new NavMeshBuildSettings { agentSlope = slope }, _map.Surface.CollectSources()));
        var path = new NavMeshPath();
        var top = V(-8.5f, 2, 7.5f);

        NavMesh.CalculatePath(V(-8.5f, 0, -2), top, NavMesh.AllAreas, path);

        Assert.Equal(expected, path.status);
        if (expected == NavMeshPathStatus.PathComplete) Near(top, path.corners[^1]);
    }

    [Fact]
    public void BadPoints_FindNoPath()
    {
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(float.NaN), V(1, 0, 4), NavMesh.AllAreas, path));
        Assert.False(NavMesh.CalculatePath(V(1, 0, -4), new Vector3(float.PositiveInfinity), NavMesh.AllAreas, path));
        Assert.False(NavMesh.CalculatePath(V(1, 0, -40), V(1, 0, 4), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }
}
