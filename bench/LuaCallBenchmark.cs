using BenchmarkDotNet.Attributes;
using Platform.Lua;

namespace Bench;

/// <summary>A Lua function of two arguments called from C#: the typed call against NLua's object-array call.</summary>
[MemoryDiagnoser]
public class LuaCallBenchmark
{
    LuaState _state = null!;
    LuaFunctionRef _typed = null!;
    NLua.LuaFunction _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        _state.DoString("function add(a, b) return a + b end");
        _typed = _state.GetFunction("add")!;
        _raw = _state.Interpreter.GetFunction("add");
    }

    [Benchmark(Baseline = true)]
    public long RawNLuaCall() => (long)_raw.Call(2, 3)[0];

    [Benchmark]
    public int TypedCall() => _typed.Invoke<int, int, int>(2, 3);

    [GlobalCleanup]
    public void Cleanup()
    {
        _typed.Dispose();
        _raw.Dispose();
        _state.Dispose();
    }
}
