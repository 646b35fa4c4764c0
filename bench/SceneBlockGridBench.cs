using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using TQ.SceneLoad;

namespace Bench;

/// <summary>
/// A trigger pass of the block grid over 20,000 placements on a 256 × 256 map of 16-unit blocks, against a linear
/// scan of every placement for those in the nine blocks around the detector (the same count, checked in the setup);
/// and a warm refresh of the loader, the detector stepping inside one block so that nothing is shown or hidden,
/// which should allocate nothing.
/// Run: dotnet run -c Release --project bench -- --filter '*SceneBlockGridBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class SceneBlockGridBench
{
    const int Placements = 20_000, MapSize = 256, Cell = 16;
    string _root = "";
    EngineLoop _loop = null!;
    SceneBlockList<SceneObject> _grid = null!;
    readonly List<SceneObject> _all = new();
    readonly Detector _detector = new();
    TriggerHandle<SceneObject> _count = null!;
    int _met;
    SceneLoadHungry _loader = null!;
    SceneDectectorPos _follow = null!;
    Transform _player = null!;
    int _step;

    sealed class Detector : IDetector
    {
        public Vector3 At;
        public bool UseCameraCulling => false;
        public bool IsDetected(Bounds bounds) => bounds.Contains(At);
        public int GetDetectedCode(float x, float y, float z, bool ignoreY) => -1;
        public Vector3 Position => At;
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("bench-blockgrid-").FullName;
        _loop = BenchEngine.Create(_root);
        _loop.Step(0.1f);
        var map = new SceneObjectsMap { mapSize = new(MapSize, MapSize), cellSize = new(Cell, Cell) };
        _grid = new SceneBlockList<SceneObject>(map);
        var random = new System.Random(5);
        for (int i = 0; i < Placements; i++)
        {
            var p = new Vector3((float)random.NextDouble() * MapSize, 0, (float)random.NextDouble() * MapSize);
            var obj = new SceneObject(new SceneInfo(new Bounds(p, new Vector3(0.5f)), "1", p, default, Vector3.One, i));
            _grid.Add(obj);
            _all.Add(obj);
        }
        _count = _ => _met++;
        _detector.At = new Vector3(120, 0, 72);
        if (GridTrigger() != LinearScan()) throw new InvalidOperationException("the grid and the scan disagree");

        // The loader over the same map, every placement of one kind, with enough instances for the nine blocks.
        _loader = new SceneLoadHungry { m_MaxCreateCount = 5, m_MinCreateCount = 0, m_MaxRefreshTime = 0, m_MaxDestroyTime = 1 };
        var tree = new SceneBlockList<SceneObject>(map);
        _loader.Init(tree);
        var pool = new List<GameObject?>();
        for (int i = 0; i < 1500; i++) pool.Add(new GameObject("prop " + i));
        _loader.CacheInit(new Dictionary<string, CacheBase> { ["1"] = new ResCacehHungry(pool) });
        foreach (var obj in _all) _loader.AddSceneBlockObject(obj.TargetInfo);
        _player = new GameObject("player").transform;
        _follow = new SceneDectectorPos { detectorTrans = _player };
        _player.position = new Vector3(120, 0, 72);
        for (int i = 0; i < 4; i++) WarmRefresh();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public int LinearScan()
    {
        var (bx, bz) = ((int)MathF.Floor(_detector.At.X / Cell), (int)MathF.Floor(_detector.At.Z / Cell));
        int met = 0;
        foreach (var obj in _all)
        {
            var c = obj.TargetInfo.Bounds.center;
            int x = (int)MathF.Floor(c.X / Cell), z = (int)MathF.Floor(c.Z / Cell);
            if (Math.Abs(x - bx) <= 1 && Math.Abs(z - bz) <= 1) met++;
        }
        return met;
    }

    [Benchmark]
    public int GridTrigger()
    {
        _met = 0;
        _grid.Trigger(_detector, _count);
        return _met;
    }

    /// <summary>One refresh of the loader with the detector a little further along inside its block.</summary>
    [Benchmark]
    public int WarmRefresh()
    {
        _step = (_step + 1) % 8;
        _player.position = new Vector3(118 + _step * 0.5f, 0, 72);
        _loader.RefreshDetector(_follow);
        return _loader.LoadedCount;
    }
}
