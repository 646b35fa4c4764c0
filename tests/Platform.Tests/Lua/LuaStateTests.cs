using Engine;
using KeraLua;
using Platform.Lua;

namespace Platform.Tests.Lua;

public sealed class LuaStateTests : IDisposable
{
    readonly LuaState _lua = new();
    readonly string _scripts = Path.Combine(Path.GetTempPath(), "lua-state-tests", Guid.NewGuid().ToString("N"));

    public LuaStateTests()
    {
        Directory.CreateDirectory(Path.Combine(_scripts, "cfg"));
        Directory.CreateDirectory(Path.Combine(_scripts, "share"));
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_scripts, true);
    }

    [Fact]
    public void DoString_GivesEveryResultOfTheChunk()
    {
        var results = _lua.DoString("return 1, 'two', true, nil, 2.5");
        Assert.Equal(new object?[] { 1L, "two", true, null, 2.5 }, results);
    }

    [Fact]
    public void DoString_FailureNamesTheChunkAndCarriesTraceback()
    {
        var e = Assert.Throws<LuaCallException>(() => _lua.DoString("local x = nil\nreturn x.y"));
        Assert.Contains("[string \"LuaState.cs\"]:2:", e.Message);
        Assert.Contains("stack traceback", e.Message);
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void DoFile_FindsFilesWithAndWithoutExtensionThroughTheSearchPaths()
    {
        File.WriteAllText(Path.Combine(_scripts, "cfg", "cfg_call_iphone"), "return { memory = 2 }");
        File.WriteAllText(Path.Combine(_scripts, "share", "util.lua"), "return 'shared'");
        _lua.AddSearchPath(_scripts);
        _lua.AddSearchPath(Path.Combine(_scripts, "share"));

        Assert.IsType<NLua.LuaTable>(_lua.DoFile("cfg/cfg_call_iphone")[0]);
        Assert.Equal("shared", _lua.DoFile("util")[0]);
        Assert.Equal("shared", _lua.DoFile("util.lua")[0]);
        Assert.Throws<FileNotFoundException>(() => _lua.DoFile("absent.lua"));
    }

    [Theory]
    [InlineData("../outside.lua")]
    [InlineData("/etc/passwd")]
    public void DoFile_RefusesNamesThatLeaveTheScriptFolder(string name)
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_scripts)!, "outside.lua"), "return 1");
        _lua.AddSearchPath(_scripts);
        using var log = new CapturedLog();
        Assert.Throws<FileNotFoundException>(() => _lua.DoFile(name));
        Assert.True(log.Has(LogType.Error, "leaves the script folder"));
    }

    [Fact]
    public void Start_LetsRequireFindModulesInTheSearchPaths()
    {
        File.WriteAllText(Path.Combine(_scripts, "share", "mod.lua"), "return { answer = 42 }");
        _lua.AddSearchPath(Path.Combine(_scripts, "share"));
        _lua.Start();
        Assert.Equal(42L, _lua.DoString("return require('mod').answer")[0]);
    }

    [Theory]
    [InlineData("tq.onMessageOld", true)]
    [InlineData("tq.SceneAdapter.start", true)]
    [InlineData("tq.missing", false)]
    [InlineData("tq.value.start", false)]
    [InlineData("nowhere.at.all", false)]
    [InlineData("tq", false)]
    public void GetFunction_FollowsDottedPaths(string path, bool found)
    {
        _lua.DoString("tq = { value = 5, SceneAdapter = {} } function tq.onMessageOld() end function tq.SceneAdapter.start() end");
        using var log = new CapturedLog();
        using var fn = _lua.GetFunction(path);
        Assert.Equal(found, fn is not null);
        Assert.Equal(!found, log.Has(LogType.Warning, $"\"{path}\" not found"));
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void GetFunction_WithoutReportIsSilent()
    {
        using var log = new CapturedLog();
        Assert.Null(_lua.GetFunction("missing", reportMissing: false));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TypedCalls_PassArgumentsAndReadTypedFirstResults()
    {
        _lua.DoString("function add(a, b) return a + b end function echo(x) return x end function cat(a, b, c) return a .. b .. c end function nothing() end");
        using var add = _lua.GetFunction("add")!;
        using var echo = _lua.GetFunction("echo")!;
        using var cat = _lua.GetFunction("cat")!;
        using var nothing = _lua.GetFunction("nothing")!;

        Assert.Equal(5, add.Invoke<int, int, int>(2, 3));
        Assert.Equal(5.75f, add.Invoke<float, float, float>(2.5f, 3.25f));
        Assert.Equal(1L << 40, echo.Invoke<long, long>(1L << 40));
        Assert.True(echo.Invoke<bool, bool>(true));
        Assert.Equal("abc", cat.Invoke<string, string, string, string>("a", "b", "c"));
        Assert.Equal("7", echo.Invoke<int, string>(7));
        Assert.Equal(0, nothing.Invoke<int>());
        Assert.Null(nothing.Invoke<string>());
        Assert.False(echo.Invoke<string, bool>(null!));
        var boxed = new List<int> { 9 };
        Assert.Same(boxed, echo.Invoke<List<int>, List<int>>(boxed));
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void ObjectArrayCall_GivesAllResults()
    {
        _lua.DoString("function swap(a, b) return b, a end");
        using var swap = _lua.GetFunction("swap")!;
        Assert.Equal(new object?[] { "y", 1L }, swap.CallWithResults(1, "y"));
    }

    [Fact]
    public void FailingFunction_ThrowsWithPathAndLeavesTheStackClean()
    {
        _lua.DoString("tq = {} function tq.bad() error('bad thing') end");
        using var bad = _lua.GetFunction("tq.bad")!;
        var e = Assert.Throws<LuaCallException>(() => bad.Call(1, 2));
        Assert.StartsWith("tq.bad: ", e.Message);
        Assert.Contains("bad thing", e.Message);
        Assert.Contains("stack traceback", e.Message);
        Assert.Equal(0, _lua.L.GetTop());
        var typed = Assert.Throws<LuaCallException>(() => bad.Invoke<int, int, int>(1, 2));
        Assert.Contains("stack traceback", typed.Message);
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void LightPointer_ReachesLuaAsLightUserdataAndComesBack()
    {
        _lua.DoString("function kind(p) return type(p) end function same(p) return p end");
        using var kind = _lua.GetFunction("kind")!;
        using var same = _lua.GetFunction("same")!;
        var ptr = new IntPtr(0x1234);
        Assert.Equal("userdata", kind.Invoke<IntPtr, string>(ptr));
        Assert.Equal(ptr, same.Invoke<IntPtr, IntPtr>(ptr));
    }

    [Fact]
    public void RawProtectedCall_TakesArgumentsPushedByHand()
    {
        _lua.DoString("function count(...) N = select('#', ...) end");
        using var count = _lua.GetFunction("count")!;
        int b = count.BeginPCall();
        LuaValues.Push(_lua, "a");
        LuaValues.Push(_lua, new IntPtr(8));
        LuaValues.Push(_lua, 3);
        count.PCall(b, 0);
        count.EndPCall(b);
        Assert.Equal(3L, _lua.DoString("return N")[0]);
    }

    [Fact]
    public void GetTable_FollowsDottedPaths()
    {
        _lua.DoString("tq = { configs = { tileSize = 4 } }");
        Assert.Equal(4L, _lua.GetTable("tq.configs")!["tileSize"]);
        Assert.Null(_lua.GetTable("tq.configs.tileSize", reportMissing: false));
    }

    [Fact]
    public void GC_CountGivesTheHeapInKilobytes()
    {
        Assert.InRange(_lua.GC(LuaGC.Count, 0), 1, 100_000);
    }

    [Fact]
    public void CallAfterDispose_Throws()
    {
        _lua.DoString("function f() end");
        var f = _lua.GetFunction("f")!;
        _lua.Dispose();
        Assert.True(f.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        f.Dispose();
    }
}

public sealed class LuaPathCallTests : IDisposable
{
    readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void CallByPath_CallsWhatThePathNamesAtEachCall()
    {
        _lua.DoString("tq = { add = function(a, b) return a + b end }");
        using var add = _lua.GetFunctionByPath("tq.add");
        int top = _lua.L.GetTop();
        Assert.Equal(5, add.Invoke<int, int, int>(2, 3));
        _lua.DoString("tq.add = function(a, b) return a * b end");
        Assert.Equal(6, add.Invoke<int, int, int>(2, 3));
        _lua.DoString("tq = { add = function(a, b) return a - b end }");
        Assert.Equal(-1, add.Invoke<int, int, int>(2, 3));
        Assert.Equal(top, _lua.L.GetTop());
    }

    [Theory]
    [InlineData("tq = nil")]
    [InlineData("tq = 5")]
    [InlineData("tq = { add = 3 }")]
    [InlineData("tq = {}")]
    public void CallByPath_ToNoFunction_FailsAsMissing_AndLeavesTheStack(string setup)
    {
        _lua.DoString(setup);
        using var add = _lua.GetFunctionByPath("tq.add");
        int top = _lua.L.GetTop();
        var e = Assert.Throws<LuaFunctionMissingException>(() => add.Invoke<int, int, int>(2, 3));
        Assert.Equal("tq.add", e.Where);
        Assert.Equal(top, _lua.L.GetTop());
    }

    [Fact]
    public void CallByPath_ThatFails_ThrowsWithTheTraceback_AndLeavesTheStack()
    {
        _lua.DoString("tq = { add = function(a, b) error('bad sum') end }");
        using var add = _lua.GetFunctionByPath("tq.add");
        int top = _lua.L.GetTop();
        var e = Assert.Throws<LuaCallException>(() => add.Call(1, 2));
        Assert.Contains("bad sum", e.Message);
        Assert.Equal(top, _lua.L.GetTop());
    }
}
