using Engine;
using Platform.Lua;

namespace Platform.Tests.Lua;

/// <summary>
/// Exported values in routines started from routines and in coroutines inside them: the binding finds its object
/// translator through the main state on every thread, so their metamethods work there as on the main thread.
/// </summary>
public sealed class NestedThreadTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();
    readonly List<Exception> _errors = new();
    readonly GameObject _holder;

    public NestedThreadTests()
    {
        _lua.ReportError = _errors.Add;
        _lua.classes.RegisterAssembly(typeof(GameObject).Assembly);
        _holder = new GameObject("lua");
        LuaRoutines.Register(_lua, _holder.AddComponent<RoutineHost>());
    }

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    /// <summary>A plain coroutine made and resumed inside the routine, giving an enum's text.</summary>
    const string InCoroutine = "select(2, coroutine.resume(coroutine.create(function() return tostring(Key.A) end)))";

    [Theory]
    [InlineData("tostring(Key.A)", "A: 65", 1)]
    [InlineData("tostring(Key.A)", "A: 65", 2)]
    [InlineData("tostring(Key.A)", "A: 65", 3)]
    [InlineData("tostring(luanet.ctype(Key))", "Engine.Key: ", 2)]
    [InlineData("tostring(GameObject('made'))", "made (GameObject): ", 2)]
    [InlineData("GameObject('made').name", "made", 3)]
    [InlineData(InCoroutine, "A: 65", 2)]
    public void ExportedValues_WorkInRoutinesStartedFromRoutines(string expression, string expected, int depth)
    {
        var body = $"text = {expression}";
        // Each level waits a frame, then starts the next from inside its own routine.
        for (int i = 1; i < depth; i++) body = $"coroutine.yield() routine.start(function() {body} end)";
        _lua.DoString($"text = nil routine.start(function() {body} end)");
        _engine.Step(depth + 1);

        Assert.Empty(_errors);
        Assert.StartsWith(expected, (string?)_lua.DoString("return text")[0] ?? "(nil)");
    }
}
