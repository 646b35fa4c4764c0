using Engine;
using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

public sealed class LuaBindingTests : IDisposable
{
    readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Classes_AreGlobalsBySimpleNameAndByNamespacePath()
    {
        _lua.classes.Register(typeof(Gauge));
        Assert.Equal(5L, _lua.DoString("return Gauge.Add(2, 3)")[0]);
        Assert.Equal(5L, _lua.DoString("return Platform.Tests.Lua.Fixtures.Gauge.Add(2, 3)")[0]);
    }

    [Fact]
    public void Classes_ExposeConstructorsInstanceMembersAndWritableStatics()
    {
        _lua.classes.Register(typeof(Gauge));
        var results = _lua.DoString("local g = Gauge() g.level = 4 Gauge.current = g return g:Scaled(5)");
        Assert.Equal(20L, results[0]);
        Assert.Equal(4, Gauge.current!.level);
    }

    [Theory]
    [InlineData("当前地图无高度图")]
    [InlineData("emoji 😀 and ü")]
    public void Texts_CrossBetweenLuaAndCSharpAsUtf8(string text)
    {
        _lua.classes.Register(typeof(Gauge));
        _lua.SetGlobal("given", text);

        Assert.Equal(text, _lua.DoString("return given")[0]);
        Assert.Equal(text, _lua.DoString($"Gauge.label = '{text}' return Gauge.Echo(Gauge.label)")[0]);
        Assert.Equal(text, Gauge.label);
        Assert.Equal((long)System.Text.Encoding.UTF8.GetByteCount(text), _lua.DoString("return #Gauge.Echo(given)")[0]);
    }

    [Fact]
    public void SimpleNameCollision_KeepsTheFirstAndLeavesThePath()
    {
        _lua.classes.Register(typeof(Gauge));
        _lua.classes.Register(typeof(Other.Gauge));
        Assert.Equal(5L, _lua.DoString("return Gauge.Add(2, 3)")[0]);
        Assert.Equal("other", _lua.DoString("return Platform.Tests.Lua.Other.Gauge.Where")[0]);
    }

    [Fact]
    public void RegisterAssembly_ExportsTopLevelTypesOnly()
    {
        _lua.classes.RegisterAssembly(typeof(GameObject).Assembly);
        Assert.True(_lua.classes.IsRegistered(typeof(GameObject)));
        Assert.False(_lua.classes.IsRegistered(typeof(ExecutionOrderAttribute)));
        Assert.Equal("table", _lua.DoString("return type(Engine)")[0]);
        Assert.Equal("userdata", _lua.DoString("return type(Engine.Time)")[0]);
    }

    [Fact]
    public void CSharpException_ReachesTheScriptAsALuaError()
    {
        _lua.classes.Register(typeof(Gauge));
        var results = _lua.DoString("local ok, e = pcall(Gauge.Fail) return ok, tostring(e)");
        Assert.Equal(false, results[0]);
        Assert.Contains("exception", (string)results[1]!, StringComparison.OrdinalIgnoreCase);
        var thrown = Assert.Throws<LuaCallException>(() => _lua.DoString("Gauge.Fail()"));
        Assert.Contains("gauge broke", thrown.Message);
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void ObjectTable_CountsSlotsAndReleasesOne()
    {
        _lua.DoString("function keep(o) kept = o end function alive() return kept ~= nil and tostring(kept) end");
        using var keep = _lua.GetFunction("keep")!;
        int before = _lua.objects.count;
        var held = new List<int>();
        keep.Call(held);
        int slot = before;
        Assert.Equal(before + 1, _lua.objects.count);
        Assert.Same(held, _lua.objects.Get(slot));

        _lua.objects.Release(slot);
        _lua.objects.Release(slot);
        Assert.Null(_lua.objects.Get(slot));
        Assert.Equal(before + 1, _lua.objects.count);
        Assert.Null(_lua.objects.Get(-5));
    }

    [Fact]
    public void Delegates_CallTheLuaFunctionAndReportItsFailures()
    {
        _lua.delegates.RegisterDefaults();
        _lua.DoString("function got(v) last = v end function broken(v) error('no ' .. v) end function yes() return true end");
        var errors = new List<Exception>();
        _lua.ReportError = errors.Add;

        _lua.delegates.Get<Action<int>>("got")!(7);
        Assert.Equal(7L, _lua.DoString("return last")[0]);
        _lua.delegates.Get<Action<string, string>>("got")!("a", "b");
        Assert.Equal("a", _lua.DoString("return last")[0]);
        Assert.True(_lua.delegates.Get<Func<bool>>("yes")!());

        _lua.delegates.Get<Action<string>>("broken")!("luck");
        Assert.Contains("no luck", Assert.Single(errors).Message);
        Assert.Null(_lua.delegates.Get<Action>("missing"));
        Assert.Throws<ArgumentException>(() => _lua.delegates.Get<Action<DateTime>>("got"));
    }
}
