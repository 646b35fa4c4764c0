using System.Numerics;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>
/// A surface building its mesh on a worker thread: the frames keep stepping while the worker samples the ground,
/// and the mesh joins the world on the main thread when the frame loop picks it up.
/// </summary>
public sealed class WorkerBuildTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static List<Vector3> Rooms() => RuntimeBuildTests.RoomLayout(static (centre, size) =>
    {
        var go = new GameObject("floor");
        go.transform.position = centre - new Vector3(0, size.Y / 2, 0);
        go.AddComponent<BoxCollider>().size = size;
    });

    static NavMeshSurface Surface() => new GameObject("navmesh").AddComponent<NavMeshSurface>();

    [Fact]
    public void FramesStepWhileTheWorkerBuilds_AndTheMeshArrivesOnTheMainThread()
    {
        Rooms();
        var sources = Surface().CollectSources();
        using var gate = new ManualResetEventSlim();
        int builtOn = -1, appliedOn = -1;
        NavMeshData? applied = null;
        var operation = new NavMeshBuildOperation(() =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            gate.Wait();
            return NavMeshBuilder.Build(new NavMeshBuildSettings(), sources);
        }, (_, data) =>
        {
            appliedOn = Environment.CurrentManagedThreadId;
            applied = data;
        });

        _engine.Step(30);
        Assert.False(operation.isDone);
        Assert.Null(applied);

        gate.Set();
        _engine.StepUntil(() => operation.isDone, "the worker's build");
        Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
        Assert.Equal(Environment.CurrentManagedThreadId, appliedOn);
        Assert.NotNull(applied);
        Assert.Same(applied, operation.navMeshData);
        Assert.True(applied.polygonCount > 0);
    }

    [Fact]
    public void SurfaceBuildingOnAWorker_HasNoMeshUntilDone_ThenFindsTheSamePathAsABuildOnTheSpot()
    {
        var rooms = Rooms();
        var surface = Surface();

        var operation = surface.BuildNavMeshAsync();

        Assert.False(NavMesh.SamplePosition(rooms[0], out _, 1, NavMesh.AllAreas));
        _engine.StepUntil(() => operation.isDone, "the surface's build");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(rooms[0], rooms[^1], NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;

        surface.BuildNavMesh();
        Assert.True(NavMesh.CalculatePath(rooms[0], rooms[^1], NavMesh.AllAreas, path));
        Assert.Equal(corners, path.corners);
    }

    [Fact]
    public void ReadingTheMeshEarly_WaitsForTheWorkerAndHandsItToTheSurfaceAtOnce()
    {
        var rooms = Rooms();
        var surface = Surface();

        var operation = surface.BuildNavMeshAsync();
        var data = operation.navMeshData;

        Assert.True(operation.isDone);
        Assert.Same(data, surface.navMeshData);
        Assert.True(NavMesh.SamplePosition(rooms[0], out _, 1, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData("a later build")]
    [InlineData("a build on the spot")]
    [InlineData("the surface destroyed")]
    public void AnOutdatedBuild_LeavesTheSurfaceAlone(string overtaken)
    {
        Rooms();
        var surface = Surface();
        var first = surface.BuildNavMeshAsync();
        NavMeshBuildOperation? second = null;
        switch (overtaken)
        {
            case "a later build": second = surface.BuildNavMeshAsync(); break;
            case "a build on the spot": surface.BuildNavMesh(); break;
            default: EngineObject.DestroyNow(surface.gameObject); break;
        }
        var kept = surface.navMeshData;

        var stale = first.navMeshData;

        Assert.NotNull(stale);
        if (second is null) Assert.Same(kept, surface.navMeshData);
        else
        {
            Assert.Null(kept);
            Assert.NotSame(stale, surface.navMeshData);
            Assert.Same(second.navMeshData, surface.navMeshData);
        }
    }

    [Fact]
    public void AFailingBuild_IsLoggedAndTheOperationStillEnds()
    {
        using var logged = new CapturedLog();
        NavMeshData? applied = null;
        bool called = false;
        var operation = new NavMeshBuildOperation(() => throw new InvalidOperationException("broken ground"), (_, data) =>
        {
            called = true;
            applied = data;
        });

        _engine.StepUntil(() => operation.isDone, "the failing build");

        Assert.True(called);
        Assert.Null(applied);
        Assert.True(logged.Has(LogType.Error, "navigation mesh not built: broken ground"));
    }
}
