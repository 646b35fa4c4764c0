using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using TQ;
using TQ.Core;
using TQ.Render;

namespace Bench;

/// <summary>
/// Terrain heights: a million queries over the map's 257 x 257 grid against the probe a map without a grid uses (a
/// sphere cast, then a ray, down onto a ground collider), per query; the memory column shows that the grid path
/// allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class TerrainHeightBench
{
    const int GridQueries = 1_000_000;
    const int ProbeQueries = 10_000;

    EngineLoop _loop = null!;
    MapCfgMgr _grid = null!;
    MapCfgMgr _probe = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = BenchEngine.Create(Path.Combine(Path.GetTempPath(), "terrain-bench-" + Guid.NewGuid().ToString("N")));
        var posts = new MapCfgData.MapHeightInfo[MapCfgData.GridSize * MapCfgData.GridSize];
        for (int i = 0; i < posts.Length; i++) posts[i].height = MathF.Sin(i * 0.01f) * 3;
        _grid = new GameObject("grid map").AddComponent<MapCfgMgr>();
        _grid.mapData = new MapCfgData { terrainHeight = posts };
        _grid.isInit = true;
        _probe = new GameObject("probed map").AddComponent<MapCfgMgr>();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(128, -0.5f, 128);
        ground.AddComponent<BoxCollider>().size = new Vector3(256, 1, 256);
        GlobalGenerator.mapCfgMgr = null;
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = ProbeQueries)]
    public float FallbackProbe()
    {
        float sum = 0;
        for (int i = 0; i < ProbeQueries; i++) sum += _probe.GetHeight(i % 251 + 0.37f, 1, i % 241 + 0.61f);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = GridQueries)]
    public float Grid()
    {
        float sum = 0;
        for (int i = 0; i < GridQueries; i++) sum += _grid.GetHeight(i % 251 + 0.37f, 1, i % 241 + 0.61f);
        return sum;
    }
}
