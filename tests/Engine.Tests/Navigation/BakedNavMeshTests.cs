using System.Numerics;
using Engine.Assets;
using Engine.Navigation;
using Engine.Tests.Assets;
using static Engine.Tests.Navigation.DemoMap;

namespace Engine.Tests.Navigation;

/// <summary>Meshes baked by the bundle builder into a level's bundle and read back when the level loads.</summary>
public sealed class BakedNavMeshTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    // A 20 m floor, and a wall 6 m long set 2 m forward by its parent; the surface collects the whole scene.
    const string Arena = """
        { "objects": [
          { "id": 1, "name": "floor", "transform": { "id": 2, "position": [0, -0.1, 0] },
            "components": [ { "id": 3, "type": "BoxCollider", "fields": { "size": [20, 0.2, 20] } } ] },
          { "id": 4, "name": "walls", "transform": { "id": 5, "position": [0, 0, 2] }, "children": [
            { "id": 6, "name": "wall", "transform": { "id": 7, "position": [0, 1.5, 0] },
              "components": [ { "id": 8, "type": "BoxCollider", "fields": { "size": [6, 3, 1] } } ] } ] },
          { "id": 9, "name": "navmesh", "components": [ { "id": 10, "type": "NavMeshSurface", "fields": { "buildSettings": { "cellSize": 0.1 } } } ] }
        ] }
        """;

    static void AssertPathRoundTheWall()
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(V(1, 0, -4), V(1, 0, 8), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.Equal(4, corners.Length);
        Near(V(3.5f, 0, 1), corners[1]);
        Near(V(3.5f, 0, 3), corners[2]);
    }

    [Fact]
    public void LevelWithASurface_CarriesItsBakedMesh_AndLoadsIt()
    {
        var content = new ContentFixture(_engine).Text("level/arena/arena.scene", Arena);
        content.Build();
        var bundle = content.Open("level/arena.bundle");
        Assert.Contains("arena_navmesh", bundle.GetAllAssetNames());

        Assert.NotNull(Scenes.Load("arena"));

        var surface = GameObject.Find("navmesh")!.GetComponent<NavMeshSurface>()!;
        Assert.NotNull(surface.bakedData);
        Assert.NotNull(surface.navMeshData);
        AssertPathRoundTheWall();
    }

    [Fact]
    public void StoredMesh_ReadsBackTheSame_AndStillCarves()
    {
        var content = new ContentFixture(_engine).Text("level/arena/arena.scene", Arena);
        content.Build();
        content.Open("level/arena.bundle");
        Scenes.Load("arena");
        var built = GameObject.Find("navmesh")!.GetComponent<NavMeshSurface>()!;
        var fresh = new GameObject("fresh").AddComponent<NavMeshSurface>();
        fresh.enabled = false;
        fresh.BuildNavMesh();

        var bytes = NavMeshDataFile.Write(fresh.navMeshData!);
        Assert.Equal(bytes, built.bakedData!.bytes);
        using (new LogCapture()) Assert.Null(NavMeshDataFile.Read([.. bytes, 0], "test"));
        var read = NavMeshDataFile.Read(bytes, "test")!;
        Assert.Equal(fresh.navMeshData!.polygonCount, read.polygonCount);

        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(read);
        AssertPathRoundTheWall();
        var crate = new GameObject("crate").AddComponent<NavMeshObstacle>();
        crate.transform.position = V(3, 0.5f, -4);
        crate.size = V(6, 1, 1);
        crate.carving = true;
        _engine.Step();
        Assert.False(NavMesh.SamplePosition(V(3, 0, -4), out _, 0.5f, NavMesh.AllAreas), "carved away");
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "other magic", "NOPE\u0001\0\0\0"u8.ToArray() },
        { "later format", [.. "NAVM"u8, 9, 0, 0, 0] },
        { "cut short", [.. "NAVM"u8, 1, 0, 0, 0, 0, 0, 0, 63] },
        { "a vast grid with no ground", Header(8192, 8192, spans: 0) },
        { "a vast grid with a little ground", [.. Header(8192, 8192, spans: 1), .. new byte[21]] },
    };

    /// <summary>A stored mesh's header with the default settings, a grid of that size and that many spans.</summary>
    static byte[] Header(int width, int depth, int spans)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            var s = new NavMeshBuildSettings();
            w.Write("NAVM"u8); w.Write(1);
            w.Write(s.agentRadius); w.Write(s.agentHeight); w.Write(s.agentSlope); w.Write(s.agentClimb); w.Write(s.cellSize);
            w.Write(0f); w.Write(0f); w.Write(width); w.Write(depth); w.Write(spans);
        }
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenStoredMesh_IsRefusedWithALogLine(string what, byte[] bytes)
    {
        using var log = new LogCapture();

        Assert.True(NavMeshDataFile.Read(bytes, "level/arena:arena_navmesh") is null, what);

        Assert.Contains(log.Errors, e => e.Contains("level/arena:arena_navmesh") && e.Contains("NavMeshDataFile.Read"));
        if (what.StartsWith("a vast grid")) Assert.Contains(log.Errors, e => e.Contains("8192 x 8192 cells"));
    }
}
