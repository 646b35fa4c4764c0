using Engine;
using Framework;
using Game.Tests.Core;

namespace Game.Tests.Paths;

/// <summary>
/// Work whose size a script chooses (a search grid, a curve's segments): too large is refused with an error the
/// script can catch, and a large search leaves the main thread free while it runs.
/// </summary>
public sealed class ScriptSizedWorkTests : ScriptHostFixture
{
    [Theory]
    [InlineData("BezierUtil.GetBezierArray(Vector3.Zero, Vector3.One, Vector3.UnitX, 20000000, true)")]
    [InlineData("BezierUtil.GetBezierArray(Vector3.Zero, Vector3.One, Vector3.UnitX, 2147483647, false)")]
    [InlineData("BezierUtil.GetBezierList(Vector3.Zero, Vector3.One, Vector3.UnitX, 20000000, true)")]
    [InlineData("local g = GameObject('g'):AddComponent(luanet.ctype(GridSearchDemo)) g.width = 1500 g.height = 1500 g:Run()")]
    [InlineData("local g = GameObject('g'):AddComponent(luanet.ctype(GridSearchDemo)) g.width = -3 g:Run()")]
    [InlineData("local g = GameObject('g'):AddComponent(luanet.ctype(GridSearchDemo)) g.width = 300 g.height = 300 return g:HasWayThrough()")]
    public void TooMuchWork_IsAnErrorTheScriptCatches(string chunk)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var results = Host.DoString($"return pcall(function() {chunk} end)");
        Assert.Equal(false, results[0]);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 << 20);
    }

    [Fact]
    public void ALargeSearch_RunsOffTheMainThread_AndIsDrawnWhenDone()
    {
        Lua("grid = GameObject('g'):AddComponent(luanet.ctype(GridSearchDemo))");
        Engine.Step();
        var grid = (GridSearchDemo)Lua("return grid")[0]!;
        var line = grid.GetComponent<Engine.Graphics.LineRenderer>()!;
        Lua("grid.width = 400 grid.height = 400 grid.goal = Vector2(399, 399)");

        var started = DateTime.UtcNow;
        Lua("grid:Run()");
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromMilliseconds(100), "Run waited for the search");
        Engine.StepUntil(() => grid.path.Length > 0 && grid.path[^1] == new Vector2Int(399, 399), "the worker's search drawn");
        Assert.True(grid.found);
        Assert.Equal(grid.path.Length, line.positionCount);
    }
}
