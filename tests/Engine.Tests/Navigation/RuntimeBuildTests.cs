using System.Numerics;
using Engine.Graphics;
using Engine.Navigation;
using Engine.Physics;
using static Engine.Tests.Navigation.DemoMap;

namespace Engine.Tests.Navigation;

/// <summary>A surface on a new object building the mesh from the scene at run time, as a generated dungeon does.</summary>
public sealed class RuntimeBuildTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Ten 8 m rooms in a zigzag, each joined to the next by a 2 m wide corridor; floors as box colliders.</summary>
    internal static List<Vector3> RoomLayout(Action<Vector3, Vector3> floor)
    {
        var centres = new List<Vector3>();
        for (int i = 0; i < 10; i++) centres.Add(new Vector3(i * 14, 0, (i % 3) * 12));
        for (int i = 0; i < centres.Count; i++)
        {
            floor(centres[i], new Vector3(8, 0.2f, 8));
            if (i == 0) continue;
            var a = centres[i - 1];
            var b = centres[i];
            // An L of two corridor pieces: along x from room i-1 (to the far side of the bend), then along z into room i.
            floor(new Vector3((a.X + b.X + 1) / 2, 0, a.Z), new Vector3(b.X + 1 - a.X, 0.2f, 2));
            if (a.Z != b.Z) floor(new Vector3(b.X, 0, (a.Z + b.Z) / 2), new Vector3(2, 0.2f, MathF.Abs(b.Z - a.Z)));
        }
        return centres;
    }

    static void BoxFloor(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("floor");
        go.transform.position = centre - new Vector3(0, size.Y / 2, 0);
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void SurfaceBuiltOverGeneratedRooms_FindsAPathFromTheFirstRoomToTheLast()
    {
        var rooms = RoomLayout(BoxFloor);
        var surface = new GameObject("navmesh").AddComponent<NavMeshSurface>();
        surface.buildSettings = new NavMeshBuildSettings { cellSize = 0.2f };

        surface.BuildNavMesh();

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(rooms[0], rooms[^1], NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Near(rooms[^1], path.corners[^1]);
        Assert.True(path.length > Vector3.Distance(rooms[0], rooms[^1]), "the path follows the corridors");
    }

    [Fact]
    public void AgentOnTheBuiltMesh_WalksIntoTheNextRoom_AndLeavesTheMeshWhenTheSurfaceIsOff()
    {
        var rooms = RoomLayout(BoxFloor);
        var surface = new GameObject("navmesh").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var go = new GameObject("walker");
        go.transform.position = rooms[0];
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 6;
        agent.acceleration = 20;

        Assert.True(agent.SetDestination(rooms[1]));
        _engine.Step(60 * 5);
        Near(rooms[1], agent.transform.position, 0.1f, "arrived");

        surface.enabled = false;
        Assert.False(agent.isOnNavMesh);
        Assert.False(NavMesh.SamplePosition(rooms[1], out _, 1, NavMesh.AllAreas));
    }

    [Fact]
    public void Surface_TakesOnlyTheLayersAndChildrenItIsAskedFor()
    {
        var surface = new GameObject("navmesh").AddComponent<NavMeshSurface>();
        var mine = new GameObject("mine");
        mine.transform.SetParent(surface.transform, false);
        mine.AddComponent<BoxCollider>().size = new Vector3(4, 0.1f, 4);
        var other = new GameObject("elsewhere") { layer = 5 };
        other.transform.position = new Vector3(10, 0, 0);
        other.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
        other.AddComponent<MeshRenderer>();

        Assert.Equal(2, surface.CollectSources().Count);
        surface.layerMask = ~(1 << 5);
        Assert.Single(surface.CollectSources());
        surface.layerMask = -1;
        surface.collectObjects = CollectObjects.Children;
        Assert.Single(surface.CollectSources());
    }

    [Fact]
    public void BrokenGeometry_BuildsWhatIsUsable()
    {
        var good = NavMeshBuildSource.Box(Vector3.Zero, new Vector3(4, 0.2f, 4), Quaternion.Identity);
        var bad = new NavMeshBuildSource([new Vector3(float.NaN), Vector3.One], [0, 1, 7, 0, 0, 0], 40);

        var data = NavMeshBuilder.Build(new NavMeshBuildSettings { cellSize = -1, agentHeight = float.NaN }, [good, bad]);

        Assert.True(data.polygonCount > 0);
        Assert.Equal(0.1f, data.settings.cellSize);
        Assert.Equal(0, NavMeshBuilder.Build(new NavMeshBuildSettings(), []).polygonCount);
    }

    [Fact]
    public void GeometrySpreadTooWideForTheGrid_IsRefusedWithALogLine()
    {
        using var log = new Engine.Tests.Assets.LogCapture();
        var floor = NavMeshBuildSource.Box(Vector3.Zero, new Vector3(4, 0.2f, 4), Quaternion.Identity);
        var stray = new NavMeshBuildSource([new Vector3(20000, 0, 20000), new Vector3(20001, 0, 20000), new Vector3(20000, 0, 20001)], [0, 1, 2]);

        Assert.Equal(0, NavMeshBuilder.Build(new NavMeshBuildSettings(), [floor, stray]).polygonCount);

        Assert.Contains(log.Errors, e => e.Contains("NavMeshBuilder.Build"));
    }

    /// <summary>
    /// A large level's build allocates hundreds of megabytes, and what it throws away the collector pays for while the
    /// map plays: per cell of a flat ground it keeps a span (24 bytes), its four links (16), the mesh's working state
    /// (10) and its tile's list of spans (4), and throws away only the samples of the ground and of the underside
    /// below it (16 each) and the counts (4) they were made from.
    /// </summary>
    [Fact]
    public void BuildOfAWideFlatGround_AllocatesLittleBeyondWhatItKeeps()
    {
        var ground = NavMeshBuildSource.Box(new Vector3(0, -0.1f, 0), new Vector3(60, 0.2f, 60), Quaternion.Identity);
        NavMeshBuilder.Build(new NavMeshBuildSettings(), [NavMeshBuildSource.Box(Vector3.Zero, Vector3.One, Quaternion.Identity)]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var data = NavMeshBuilder.Build(new NavMeshBuildSettings(), [ground]);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(data.polygonCount > 0);
        const int Cells = 600 * 600;
        Assert.True(used < 100L * Cells, $"{used / (double)Cells:0.0} bytes a cell");
    }
}
