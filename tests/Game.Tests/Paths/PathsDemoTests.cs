using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;

namespace Game.Tests.Paths;

/// <summary>The developers' path scene as the game opens it, with a keyboard a test can press.</summary>
public sealed class PathsDemoTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
    readonly ToolDevice _keys = new(640, 360);
    readonly EngineLoop _loop;
    readonly CapturedLog _log = new();

    public PathsDemoTests()
    {
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"), ManualClock = true,
        }, _keys);
        PathsDemo.Register();
    }

    public void Dispose()
    {
        _log.Dispose();
        _loop.Dispose();
    }

    static void AssertPathJoins(GridSearchDemo grid)
    {
        var walls = grid.blocked.Select(v => new Vector2Int((int)v.X, (int)v.Y)).ToHashSet();
        Assert.Equal(new Vector2Int(0, 0), grid.path[0]);
        if (grid.found) Assert.Equal(new Vector2Int(29, 29), grid.path[^1]);
        for (int i = 0; i < grid.path.Length; i++)
        {
            Assert.DoesNotContain(grid.path[i], walls);
            if (i == 0) continue;
            var step = grid.path[i] - grid.path[i - 1];
            Assert.True(Math.Abs(step.x) <= 1 && Math.Abs(step.y) <= 1 && step != Vector2Int.zero, $"step {step}");
        }
    }

    [Fact]
    public void Scene_DrawsTheFoundPath_AndGRerunsItWithNewWalls()
    {
        Assert.NotNull(Scenes.Load(PathsDemo.SceneName));
        _loop.Step(1 / 60f);
        var grid = GameObject.Find("grid search")!.GetComponent<GridSearchDemo>()!;
        Assert.True(grid.found);
        AssertPathJoins(grid);
        var line = grid.GetComponent<LineRenderer>()!;
        Assert.Equal(grid.path.Length, line.positionCount);
        Assert.Equal(grid.CellCentre(grid.path[^1]), line.GetPosition(line.positionCount - 1));
        Assert.InRange(grid.blocked.Count, 30 * 30 * 0.1, 30 * 30 * 0.3);

        var mesh = GameObject.Find("ribbon")!.GetComponent<MeshFilter>()!.sharedMesh as Mesh;
        Assert.Equal(2 * (3 * 8 + 1), mesh!.vertexCount);
        Assert.NotNull(GameObject.Find("flight path")!.GetComponent<Curve3DMeshBuilder>());

        var before = grid.blocked.ToList();
        _keys.Held.Add(Key.G);
        _loop.Step(1 / 60f);
        _keys.Held.Clear();
        _loop.Step(1 / 60f);
        Assert.NotEqual(before, grid.blocked);
        AssertPathJoins(grid);
        Assert.Equal(2, _log.Texts(LogType.Info).Count(t => t.StartsWith("GridSearchDemo: ")));
        Assert.Equal(grid.path.Length, line.positionCount);
    }
}
