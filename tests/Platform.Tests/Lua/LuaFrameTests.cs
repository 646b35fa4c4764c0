using Engine;
using Platform.Lua;

namespace Platform.Tests.Lua;

/// <summary>An empty script that hosts routines in the tests.</summary>
public sealed class RoutineHost : Script;

public sealed class LuaFrameTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();
    readonly List<Exception> _errors = new();
    readonly GameObject _holder;

    public LuaFrameTests()
    {
        _lua.ReportError = _errors.Add;
        _lua.classes.RegisterAssembly(typeof(GameObject).Assembly);
        _holder = new GameObject("lua");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    long Global(string name) => (long)(_lua.DoString($"return {name}")[0] ?? -1L);

    [Fact]
    public void FrameDriver_RaisesUpdateLateUpdateAndFixedUpdateEachFrame()
    {
        _lua.DoString("""
            ups, lates, fixeds, lastDt = 0, 0, 0, 0
            FrameEvents = {
              update = function(dt, unscaled) ups = ups + 1 lastDt = dt end,
              lateUpdate = function() lates = lates + 1 end,
              fixedUpdate = function(step) fixeds = fixeds + 1 end,
            }
            """);
        _holder.AddComponent<LuaFrameDriver>().Attach(_lua);
        _engine.Step(3, 0.02f);
        Assert.Equal(3, Global("ups"));
        Assert.Equal(3, Global("lates"));
        Assert.InRange(Global("fixeds"), 2, 3);
        Assert.Equal(0.02, (double)_lua.DoString("return lastDt")[0]!, 3);
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void FrameDriver_SkipsMissingHandlersAndReportsFailingOnes()
    {
        _holder.AddComponent<LuaFrameDriver>().Attach(_lua);
        _engine.Step();
        Assert.Empty(_errors);

        _lua.DoString("n = 0 FrameEvents = { update = function() n = n + 1 error('update broke') end }");
        _engine.Step(2);
        Assert.Equal(2, _errors.Count);
        Assert.Contains("FrameEvents.update", _errors[0].Message);
        Assert.Equal(2, Global("n"));
    }

    [Fact]
    public void Routine_RunsToItsFirstWaitInsideStartThenWaitsFramesAndSeconds()
    {
        var host = _holder.AddComponent<RoutineHost>();
        LuaRoutines.Register(_lua, host);
        _lua.DoString("""
            step = 0
            r = routine.start(function(a)
              step = a
              coroutine.yield()
              step = step + 1
              coroutine.yield(0.5)
              step = step + 1
            end, 10)
            """);
        Assert.Equal(10, Global("step"));
        _engine.Step();
        Assert.Equal(11, Global("step"));
        _engine.Step(10, 0.02f);
        Assert.Equal(11, Global("step"));
        _engine.Step(30, 0.02f);
        Assert.Equal(12, Global("step"));
        Assert.True((bool)_lua.DoString("return r.IsDone")[0]!);
    }

    [Fact]
    public void Routine_WaitsOnEngineWaitObjects()
    {
        var host = _holder.AddComponent<RoutineHost>();
        LuaRoutines.Register(_lua, host);
        _lua.DoString("done = 0 routine.start(function() coroutine.yield(WaitRealSeconds(0.1)) done = 1 end)");
        _engine.Step(3, 0.02f);
        Assert.Equal(0, Global("done"));
        _engine.Step(10, 0.02f);
        Assert.Equal(1, Global("done"));
    }

    [Fact]
    public void Routine_StopsOnRequestAndWithItsHost()
    {
        var host = _holder.AddComponent<RoutineHost>();
        var routines = LuaRoutines.Register(_lua, host);
        _lua.DoString("""
            a, b = 0, 0
            ra = routine.start(function() while true do a = a + 1 coroutine.yield() end end)
            rb = routine.start(function() while true do b = b + 1 coroutine.yield() end end)
            """);
        _engine.Step(2);
        _lua.DoString("routine.stop(ra)");
        _engine.Step(2);
        Assert.Equal(3, Global("a"));
        Assert.Equal(5, Global("b"));
        Assert.Equal(1, routines.RunningCount);

        EngineObject.Destroy(_holder);
        _engine.Step();
        long atDestroy = Global("b");
        _engine.Step(2);
        Assert.Equal(atDestroy, Global("b"));
        Assert.Equal(0, routines.RunningCount);
    }

    [Fact]
    public void Routine_EndsWhenTheSceneItStartedInIsLeft_AKeptOneRunsOn()
    {
        foreach (var name in new[] { "Map", "Level", "Tiles" }) Scenes.RegisterBuiltIn(name, _ => { });
        EngineObject.KeepAcrossScenes(_holder);
        var routines = LuaRoutines.Register(_lua, _holder.AddComponent<RoutineHost>());
        _lua.DoString("""
            counts = { map = 0, kept = 0, level = 0 }
            function counter(name) return function() while true do counts[name] = counts[name] + 1 coroutine.yield() end end end
            """);
        long Count(string name) => (long)(_lua.DoString($"return counts.{name}")[0] ?? -1L);
        Scenes.Load("Map");
        _lua.DoString("""routine.start(counter("map")) routine.keep(counter("kept"))""");
        _engine.Step(2);
        Assert.Equal((3L, 3L), (Count("map"), Count("kept")));

        // A single load leaves the map: its routine ends there; the kept one goes on in the level.
        Scenes.Load("Level");
        _lua.DoString("""routine.start(counter("level"))""");
        _engine.Step(2);
        Assert.Equal((3L, 5L, 3L), (Count("map"), Count("kept"), Count("level")));
        Assert.Equal(2, routines.RunningCount);

        // Another scene added and unloaded again ends none of the level's.
        Scenes.Load("Tiles", LoadMode.Additive);
        Scenes.UnloadAsync("Tiles")!.Finish();
        _engine.Step();
        Assert.Equal((6L, 4L), (Count("kept"), Count("level")));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Routine_FailureIsReportedAndEndsOnlyThatRoutine()
    {
        var host = _holder.AddComponent<RoutineHost>();
        LuaRoutines.Register(_lua, host);
        _lua.DoString("ok = 0 routine.start(function() coroutine.yield() error('routine broke') end) routine.start(function() coroutine.yield() coroutine.yield() ok = 1 end)");
        _engine.Step(3);
        Assert.Contains("routine broke", Assert.Single(_errors).Message);
        Assert.Equal(1, Global("ok"));
        Assert.Throws<LuaCallException>(() => _lua.DoString("routine.start(42)"));
    }
}
