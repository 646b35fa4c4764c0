using Engine;
using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

/// <summary>
/// Reads of properties and fields, static and of objects, after the first go through a getter their class keeps:
/// they see the member's value as it is now, fail as a failing getter does, and allocate nothing for numbers and
/// booleans.
/// </summary>
public sealed class MemberReadTests : IDisposable
{
    readonly LuaState _lua = new();

    public MemberReadTests()
    {
        _lua.classes.Register(typeof(Meter));
        _lua.classes.Register(typeof(Gauge));
        _lua.classes.Register(typeof(Sample));
        Meter.reading = 0;
        Meter.gauge = null;
    }

    public void Dispose() => _lua.Dispose();

    [Theory]
    // Each read twice: the first through NLua, the second through the kept getter.
    [InlineData("local a = Meter.reading Meter.reading = 2.5 return Meter.reading", 2.5)]
    [InlineData("local a = Meter.Limit return Meter.Limit", 9L)]
    [InlineData("local g = Gauge() local a = g.level g.level = 7 return g.level", 7L)]
    [InlineData("local g, h = Gauge(), Gauge() h.level = 4 local a = g.level return h.level", 4L)]
    [InlineData("local s = Sample(1.5) local a = s.x return s.x", 1.5)]
    [InlineData("local s = Sample(-1) local a = s.positive return s.positive", false)]
    [InlineData("Meter.gauge = Gauge() local a = Meter.gauge Meter.gauge.level = 6 return Meter.gauge.level", 6L)]
    [InlineData("local a = Meter.gauge Meter.gauge = Gauge() local b = Meter.gauge Meter.gauge = nil return Meter.gauge == nil", true)]
    public void Read_SeesTheValueAsItIsNow(string chunk, object expected)
        => Assert.Equal(expected, _lua.DoString(chunk)[0]);

    [Fact]
    public void ObjectRead_GivesTheSameObjectBack()
    {
        Meter.gauge = new Gauge();
        Assert.Equal(true, _lua.DoString("local a = Meter.gauge return rawequal(Meter.gauge, a)")[0]);
    }

    [Fact]
    public void FailingGetter_FailsEveryRead()
    {
        using var log = new CapturedLog();
        var results = _lua.DoString("""
            local g, failed = Gauge(), 0
            for i = 1, 3 do
              if not pcall(function() return g.Broken end) then failed = failed + 1 end
            end
            return failed
            """);
        Assert.Equal(3L, results[0]);
        Assert.Contains(log.Entries, m => m.text.Contains("bound call failed") && m.text.Contains("gauge broke"));
    }

    [Fact]
    public void WarmReadsOfNumbers_AllocateNothing()
    {
        const string Reads = """
            local g, s, n = held, sample, 0
            for i = 1, 1000 do
              n = n + Meter.reading + g.level + s.x
              if s.positive then n = n + 1 end
            end
            return n
            """;
        _lua.SetGlobal("held", new Gauge());
        _lua.SetGlobal("sample", new Sample(2));
        _lua.DoString(Reads);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _lua.DoString(Reads);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // DoString itself hands back its result in an array; a thousand boxed reads would be kilobytes.
        Assert.True(used < 512, $"{used} bytes for a thousand rounds of reads");
    }
}
