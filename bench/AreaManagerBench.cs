using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using TQ.Core;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// One frame of the area manager: 100 listeners walking over an exclusive layer of 20 polygon areas (each listener
/// crosses into another area every few frames), against the same frame with the listeners' layer removed (the pass
/// over the listeners alone). The memory column shows that a warm frame allocates nothing while no callback runs.
/// </summary>
[MemoryDiagnoser]
public class AreaManagerBench
{
    const int Listeners = 100;
    const int Areas = 20;

    EngineLoop _loop = null!;
    AreaManager _areas = null!;
    readonly List<Transform> _walkers = new();
    int _frame;

    [GlobalSetup(Target = nameof(ListenersOverPolygons))]
    public void SetupLayer() => Setup(withLayer: true);

    [GlobalSetup(Target = nameof(ListenersWithoutLayer))]
    public void SetupEmpty() => Setup(withLayer: false);

    void Setup(bool withLayer)
    {
        _loop = BenchEngine.Create(Path.Combine(Path.GetTempPath(), "area-bench-" + Guid.NewGuid().ToString("N")));
        var holder = new GameObject("GameManager");
        var host = holder.AddComponent<LuaManager>();
        LuaResManager.initialized = true;
        _areas = holder.AddComponent<AreaManager>();
        var areas = string.Join(",", Enumerable.Range(0, Areas).Select(i =>
            $"{{ shape = 2, content = 'a{i}', points = {{ {{ {i * 4}, 0 }}, {{ {i * 4 + 4}, 0 }}, {{ {i * 4 + 4}, 3 }}, {{ {i * 4 + 2}, 1.5 }}, {{ {i * 4}, 3 }} }} }}"));
        var data = (LuaTable)host.lua!.DoString($"return {{ name = 'bench', areas = {{ {areas} }} }}")![0]!;
        if (withLayer) _areas.CreateAreaLayer(1, data);
        int heard = 0;
        for (int i = 0; i < Listeners; i++)
        {
            var walker = new GameObject("walker" + i).transform;
            _walkers.Add(walker);
            _areas.RegisterListener(1, walker, _ => heard++, _ => heard++, (_, _) => heard++, null);
        }
        for (int f = 0; f < 100; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    /// <summary>Every listener moves a tenth of a unit a frame along the row of areas, so a crossing comes about every 40 frames.</summary>
    void Frame()
    {
        _frame++;
        for (int i = 0; i < _walkers.Count; i++)
            _walkers[i].position = new Vector3((i * 0.8f + _frame * 0.1f) % (Areas * 4), 0, 1);
        _loop.Step(1f / 60);
    }

    [Benchmark(Baseline = true)]
    public void ListenersWithoutLayer() => Frame();

    [Benchmark]
    public void ListenersOverPolygons() => Frame();
}
