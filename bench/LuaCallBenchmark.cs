using BenchmarkDotNet.Attributes;
using Engine;
using KeraLua;
using Platform.Lua;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// A Lua function of two arguments called from C#, against raw KeraLua doing the same pushes and protected call
/// (without, and with the traceback handler that the host's calls carry):
/// by a held reference (the typed call), and by its dotted path "tq.add" through the Lua host, the way the bus and
/// the scene views call scripts by name, against raw KeraLua looking the path up on the stack each call.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmark
{
    EngineLoop _engine = null!;
    LuaManager _host = null!;
    LuaState _state = null!;
    LuaFunctionRef _typed = null!;
    int _rawRef;

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "lua-bench-" + Guid.NewGuid().ToString("N"));
        _engine = BenchEngine.Create(root);
        _host = new GameObject("GameManager").AddComponent<LuaManager>();
        _state = _host.lua!;
        _state.DoString("tq = { add = function(a, b) return a + b end }");
        LuaResManager.initialized = true;
        _typed = _state.GetFunction("tq.add")!;
        _state.L.GetGlobal("tq");
        _state.L.GetField(-1, "add");
        _rawRef = _state.L.Ref(LuaRegistry.Index);
        _state.L.Pop(1);
    }

    [Benchmark(Baseline = true)]
    public long RawKeraLuaByReference()
    {
        var L = _state.L;
        L.RawGetInteger(LuaRegistry.Index, _rawRef);
        L.PushInteger(2);
        L.PushInteger(3);
        L.PCall(2, 1, 0);
        long r = L.ToInteger(-1);
        L.Pop(1);
        return r;
    }

    /// <summary>The same with the traceback handler every protected call of the host runs with: what the typed call does.</summary>
    [Benchmark]
    public long RawKeraLuaByReferenceWithTraceback()
    {
        var L = _state.L;
        int top = L.GetTop();
        L.RawGetInteger(LuaRegistry.Index, _state.ErrorHandlerRef);
        L.RawGetInteger(LuaRegistry.Index, _rawRef);
        L.PushInteger(2);
        L.PushInteger(3);
        L.PCall(2, 1, top + 1);
        long r = L.ToInteger(-1);
        L.SetTop(top);
        return r;
    }

    [Benchmark]
    public int TypedCall() => _typed.Invoke<int, int, int>(2, 3);

    [Benchmark]
    public long RawKeraLuaByPath()
    {
        var L = _state.L;
        L.GetGlobal("tq");
        L.GetField(-1, "add");
        L.Remove(-2);
        L.PushInteger(2);
        L.PushInteger(3);
        L.PCall(2, 1, 0);
        long r = L.ToInteger(-1);
        L.Pop(1);
        return r;
    }

    [Benchmark]
    public int HostCallByPath() => _host.CallFunction<int, int, int>("tq.add", 2, 3);

    [GlobalCleanup]
    public void Cleanup()
    {
        _typed.Dispose();
        _engine.Dispose();
    }
}
