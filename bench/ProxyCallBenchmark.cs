using BenchmarkDotNet.Attributes;
using Platform.Lua;

namespace Bench;

/// <summary>
/// A function of an actor's proxy table called as a method with two value arguments, as the entities call their
/// proxies: the typed call on the stack against NLua's field read and object-array call. The typed call should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ProxyCallBenchmark
{
    LuaState _state = null!;
    NLua.LuaTable _proxy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        _proxy = (NLua.LuaTable)_state.DoString("""
            local proxy = { hp = 10 }
            function proxy:hit(amount, crit) self.hp = self.hp - amount return crit end
            return proxy
            """)[0]!;
    }

    [Benchmark(Baseline = true)]
    public object? NLuaFieldAndCall() => ((NLua.LuaFunction)_proxy["hit"]).Call(_proxy, 1, true)[0];

    [Benchmark]
    public bool TypedMethodCall()
    {
        if (!LuaTables.BeginMethod(_proxy, "hit", out var state, out int b)) return false;
        LuaValues.Push(state, 1);
        LuaValues.Push(state, true);
        return LuaTables.EndMethod<bool>(state, b, "hit");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _proxy.Dispose();
        _state.Dispose();
    }
}
