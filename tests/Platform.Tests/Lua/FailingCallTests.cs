using Engine;
using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

public sealed class FailingCallTests : IDisposable
{
    readonly LuaState _lua = new();
    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("Gauge.Fail()")]
    [InlineData("Gauge.NoSuchMember()")]
    [InlineData("Gauge.Add('x', {})")]
    [InlineData("local g = Gauge() g:Scaled()")]
    [InlineData("local g = Gauge() g:NoSuchMember()")]
    [InlineData("local g = Gauge() g.nosuch = 1")]
    [InlineData("Gauge.nosuch = 1")]
    [InlineData("local g = Gauge() g.Fragile = 1")]
    [InlineData("Gauge(1, 2, 3)")]
    [InlineData("local g = Gauge() local n = g.Broken")]
    public void CaughtFailure_ThenALog_KeepsTheProcess(string failing)
    {
        _lua.classes.Register(typeof(Gauge));
        _lua.classes.Register(typeof(Reporter));
        var results = _lua.DoString($$"""
            local caught = 0
            for i = 1, 1000 do
              local ok, e = pcall(function() {{failing}} end)
              if not ok then caught = caught + 1 end
              Reporter.Error("after " .. tostring(e))
            end
            return caught
            """);
        Assert.Equal(1000L, results[0]);
    }

    [Fact]
    public void Failure_IsLoggedOnce_AndAnErrorHandedBackIsNoFailure()
    {
        _lua.classes.Register(typeof(Gauge));
        _lua.classes.Register(typeof(Reporter));
        using var log = new CapturedLog();
        var results = _lua.DoString("local ok, e = pcall(Gauge.Fail) local back = Reporter.Echo(e) return ok, back == e");
        Assert.Equal([false, true], results);
        Assert.Single(log.Entries, m => m.text.Contains("bound call failed") && m.text.Contains("gauge broke"));
    }

    [Fact]
    public void ObjectHandedInFromCSharp_IsGuardedBeforeItsFirstRead()
    {
        _lua.classes.Register(typeof(Reporter));
        _lua.SetGlobal("handed", new Gauge());
        var results = _lua.DoString("""
            local n = 0
            for i = 1, 1000 do
              if not pcall(function() handed.nosuch = 1 end) then n = n + 1 end
              Reporter.Error("after")
            end
            return n
            """);
        Assert.Equal(1000L, results[0]);
    }

    [Fact]
    public void RoutineStartWithoutAFunction_IsACatchableError()
    {
        using var engine = new TestEngine();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        LuaRoutines.Register(_lua, host);
        var results = _lua.DoString("local ok, e = pcall(routine.start, 5) return ok, e");
        Assert.Equal(false, results[0]);
        Assert.Contains("a function is expected", (string)results[1]!);
    }
}
