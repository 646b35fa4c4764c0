using BenchmarkDotNet.Attributes;
using Platform.Lua;

namespace Bench;

/// <summary>Calls from Lua into C# through the guarded binding layer (a static method, an instance property, an instance method), against a plain Lua call.</summary>
[MemoryDiagnoser]
public class BoundCallBenchmark
{
    const int Calls = 1000;
    LuaState _state = null!;
    LuaFunctionRef _luaOnly = null!, _static = null!, _property = null!, _method = null!;

    public static int Twice(int n) => n * 2;

    public sealed class Holder
    {
        public int value { get; set; } = 3;

        public int Scaled(int n) => n * value;
    }

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        _state.classes.Register(typeof(BoundCallBenchmark));
        _state.SetGlobal("holder", new Holder());
        _state.DoString($$"""
            local function twice(n) return n * 2 end
            function luaOnly() local s = 0 for i = 1, {{Calls}} do s = s + twice(i) end return s end
            function staticCalls() local s = 0 for i = 1, {{Calls}} do s = s + BoundCallBenchmark.Twice(i) end return s end
            function propertyReads() local s = 0 for i = 1, {{Calls}} do s = s + holder.value end return s end
            function methodCalls() local s = 0 for i = 1, {{Calls}} do s = s + holder:Scaled(i) end return s end
            """);
        _luaOnly = _state.GetFunction("luaOnly")!;
        _static = _state.GetFunction("staticCalls")!;
        _property = _state.GetFunction("propertyReads")!;
        _method = _state.GetFunction("methodCalls")!;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public long LuaFunction() => _luaOnly.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long StaticMethod() => _static.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long InstanceProperty() => _property.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long InstanceMethod() => _method.Invoke<long>();

    [GlobalCleanup]
    public void Cleanup()
    {
        _luaOnly.Dispose();
        _static.Dispose();
        _property.Dispose();
        _method.Dispose();
        _state.Dispose();
    }
}
