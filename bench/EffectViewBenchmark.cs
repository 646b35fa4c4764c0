using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Lua;
using Platform.Pools;
using TQ;
using TQ.FwGame;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// The effect view with 200 looping effects alive: 1,000 <see cref="EffectView.PlayEffect"/> and
/// <see cref="EffectView.StopEffect"/> cycles of a pooled effect, against instantiating and destroying the template
/// each time, in the same run. <see cref="WarmFrame"/> is one frame of the view over its 200 records: its memory
/// column must stay empty. The tables the cycles hand over (each is owned and disposed by its record) are made
/// before each iteration.
/// </summary>
[MemoryDiagnoser]
public class EffectViewBenchmark
{
    const int Cycles = 1000, Live = 200;
    const string PoolKey = "effect/prefabs/bench.prefab";

    string _root = "";
    EngineLoop? _loop;
    LuaState? _lua;
    EffectView? _view;
    GameObject? _template;
    readonly Stack<NLua.LuaTable> _tables = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "effect-view-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        EngineObject.KeepAcrossScenes(new GameObject("GameManager"));
        AppFacade.instance!.AddManager(typeof(SpawnPool), null);
        _template = new GameObject("bench");
        for (int i = 0; i < 4; i++) new GameObject("part" + i).transform.SetParent(_template.transform, false);
        _template.SetActive(false);
        AppFacade.spawnPool!.CreatePrefabPool(new PrefabPool(_template, PoolKey) { preloadAmount = 0 });
        _lua = new LuaState();
        var owner = new GameObject("Owner");
        var model = new GameObject("Model");
        model.transform.SetParent(owner.transform, false);
        _view = owner.AddComponent<EffectView>();
        _view.InitEffect(model.transform, null, null, null);
        for (int i = 0; i < Live; i++) _view.PlayEffect("live" + i, Table(), null);
        for (int i = 0; i < 3; i++) _loop.Step(1f / 60f);
    }

    NLua.LuaTable Table() => (NLua.LuaTable)_lua!.DoString("return { effect = 'bench', path = 'bench', mountType = 1, duration = 0 }")[0]!;

    [IterationSetup(Target = nameof(PlayAndStopFromThePool))]
    public void MakeTables()
    {
        using var all = (NLua.LuaTable)_lua!.DoString($$"""
            local all = {}
            for i = 1, {{Cycles}} do all[i] = { effect = 'bench', path = 'bench', mountType = 1, duration = 0 } end
            return all
            """)[0]!;
        for (long i = 1; i <= Cycles; i++) _tables.Push((NLua.LuaTable)all[i]!);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        for (int i = 0; i < Cycles; i++)
        {
            var copy = EngineObject.Instantiate(_template!);
            copy.SetActive(true);
            EngineObject.Destroy(copy);
        }
        _loop!.Step(1f / 60f);
    }

    [Benchmark]
    public void PlayAndStopFromThePool()
    {
        for (int i = 0; i < Cycles; i++)
        {
            _view!.PlayEffect("cycle", _tables.Pop(), null);
            _view.StopEffect("cycle");
        }
        _loop!.Step(1f / 60f);
    }

    [Benchmark]
    public void WarmFrame() => _loop!.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua?.Dispose();
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
