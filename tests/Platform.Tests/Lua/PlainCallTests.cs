using Engine;
using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

/// <summary>
/// Methods of plain values (numbers, booleans, enums), static ones and objects', are called straight from the Lua
/// stack and enum values are kept by their class: the same answers as NLua's general call, arguments that do not fit
/// still handled by it, and no garbage per call.
/// </summary>
public sealed class PlainCallTests : IDisposable
{
    readonly LuaState _lua = new();

    public PlainCallTests()
    {
        _lua.classes.Register(typeof(Meter));
        _lua.classes.Register(typeof(Dial));
        _lua.classes.Register(typeof(Gauge));
        _lua.classes.Register(typeof(Sample));
    }

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("return Meter.Scale(1.5, 4, 10)", 16.0)]
    [InlineData("return Meter.Scale(2, 3, -1)", 5.0)]
    [InlineData("return Meter.IsHigh(Dial.High)", true)]
    [InlineData("return Meter.IsHigh(Dial['Low'])", false)]
    [InlineData("return Meter.Step(Dial.Mid, true)", 2L)]
    [InlineData("return Gauge.Add(2, 3)", 5L)]
    [InlineData("local g = Gauge() g.level = 4 return g:Scaled(3)", 12L)]
    [InlineData("local g, h = Gauge(), Gauge() h.level = 5 local a = g:Scaled(1) return h:Scaled(2)", 10L)]
    [InlineData("local g = Gauge() local scaled = g.Scaled return scaled(g, 2)", 6L)]
    [InlineData("return Sample(2.5).x", 2.5)]
    [InlineData("return Sample(3).positive", true)]
    // A float of an integer value: NLua's own call converts it.
    [InlineData("return Gauge.Add(2.0, 3)", 5L)]
    public void Call_GivesTheMethodsAnswer(string chunk, object expected)
        => Assert.Equal(expected, _lua.DoString(chunk)[0]);

    [Theory]
    [InlineData("Meter.IsHigh(2)")]
    [InlineData("Meter.Step(Dial.Low, nil)")]
    [InlineData("Meter.Scale(1, 2)")]
    [InlineData("Meter.Scale('1', 2, 3, 4)")]
    [InlineData("local g = Gauge() g:Scaled(true)")]
    public void ArgumentsThatDoNotFit_AreNLuasToRefuse(string call)
    {
        var thrown = Assert.Throws<LuaCallException>(() => _lua.DoString(call));
        Assert.Contains("Invalid arguments to method", thrown.Message);
    }

    [Fact]
    public void ValueMadeWithArgumentsThatDoNotFit_IsNLuasToRefuse()
        => Assert.Throws<LuaCallException>(() => _lua.DoString("return Sample({})"));

    [Fact]
    public void MadeValues_AreAFractionOfNLuasConstruction()
    {
        const string Make = "local n = 0 for i = 1, 1000 do n = n + Sample(i).x end return n";
        _lua.DoString(Make);
        _lua.DoString("collectgarbage()");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(500500.0, _lua.DoString(Make)[0]);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // The value's box and NLua's slot for it stay (about 500 bytes); NLua's own construction took twice that for
        // this one-constructor struct, and kilobytes for one with several constructors such as Vector3.
        Assert.True(used < 700 * 1000, $"{used / 1000} bytes a value");
    }

    [Fact]
    public void ObjectMethodCalledOnSomethingElse_FailsTheCall()
    {
        var results = _lua.DoString("local g = Gauge() local a = g:Scaled(1) return pcall(g.Scaled, 5, 2), pcall(g.Scaled, Meter, 2)");
        Assert.Equal([false, false], results.Where(r => r is bool).ToArray());
    }

    [Fact]
    public void EnumValue_IsOneValuePerMember()
    {
        var results = _lua.DoString("return rawequal(Dial.High, Dial.High), rawequal(Dial.High, Dial['High']), Dial.High == Dial.Low");
        Assert.Equal([true, true, false], results);
    }

    [Fact]
    public void ThrowingMethod_FailsTheCallWithItsException()
    {
        using var log = new CapturedLog();
        var caught = _lua.DoString("local ok, e = pcall(Meter.Fail, 7) return ok, tostring(e)");
        Assert.Equal(false, caught[0]);
        Assert.Contains("exception", (string)caught[1]!, StringComparison.OrdinalIgnoreCase);
        Assert.Single(log.Entries, m => m.text.Contains("bound call failed") && m.text.Contains("meter broke 7"));
        var thrown = Assert.Throws<LuaCallException>(() => _lua.DoString("Meter.Fail(8)"));
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void WarmCallsAndEnumReads_AllocateNothing()
    {
        const string Calls = """
            local n, names, g = 0, { "Low", "Mid", "High" }, held
            for i = 1, 1000 do
              if Meter.IsHigh(Dial[names[i % 3 + 1]]) then n = n + Meter.Step(Dial.Mid, true) end
              n = n + Meter.Scale(0.5, 2, 1) + g:Scaled(2)
            end
            return n
            """;
        _lua.SetGlobal("held", new Gauge());
        _lua.DoString(Calls);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _lua.DoString(Calls);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // DoString itself hands back its result in an array; a thousand boxed calls would be kilobytes.
        Assert.True(used < 512, $"{used} bytes for a thousand calls");
    }
}
