using Engine.Diagnostics;
using Framework;

namespace Game.Tests.Debug;

/// <summary>The timing probes: slot ids, the open-sample stack, the records, and the forwarding to the engine's sampler.</summary>
public sealed class ProfilerTests : IDisposable
{
    readonly TestEngine _engine = new();

    public ProfilerTests() => FunctionProfiler.Reset();

    public void Dispose()
    {
        while (Sampler.depth > 0) Sampler.EndSample();
        FunctionProfiler.Reset();
        _engine.Dispose();
    }

    static FunctionProfiler.Record Record(string name, string info) => FunctionProfiler.name2Records[name][info];

    [Fact]
    public void Ids_AreSlotIndicesInOrder_AFreedIdIsHandedOutNext_AndAFullArrayGrowsByAHundred()
    {
        Assert.Equal([0, 1, 2], new[] { FunctionProfiler.BeginSample("a", ""), FunctionProfiler.BeginSample("b", ""), FunctionProfiler.BeginSample("c", "") });
        FunctionProfiler.EndSample(1);
        Assert.Equal(1, FunctionProfiler.BeginSample("d", ""));

        FunctionProfiler.Reset();
        for (int i = 0; i < 1000; i++) FunctionProfiler.BeginSample("open", "");
        Assert.Equal(1000, FunctionProfiler.slotCount);
        Assert.Equal(1000, FunctionProfiler.BeginSample("more", ""));
        Assert.Equal(1100, FunctionProfiler.slotCount);
        Assert.Equal(1001, FunctionProfiler.BeginSample("more", ""));
    }

    [Fact]
    public void EndOfTheLast_IsAStack_WhileAnExplicitIdEndsOutOfOrder()
    {
        FunctionProfiler.BeginSample("A", "");
        FunctionProfiler.BeginSample("B", "");
        FunctionProfiler.EndSample(-1);
        Assert.False(FunctionProfiler.name2Records.ContainsKey("A"));
        Assert.Equal(1, Record("B", "").count);
        FunctionProfiler.EndSample(-1);
        Assert.Equal(1, Record("A", "").count);

        FunctionProfiler.ClearAll();
        int a = FunctionProfiler.BeginSample("A", "");
        FunctionProfiler.BeginSample("B", "");
        FunctionProfiler.EndSample(a);
        Assert.Equal((1, false), (Record("A", "").count, FunctionProfiler.name2Records.ContainsKey("B")));
        FunctionProfiler.EndSample(-1);
        Assert.Equal(1, Record("B", "").count);
        Assert.Equal(0, FunctionProfiler.openCount);
    }

    [Fact]
    public void EndOfTheLast_WithNothingOpen_IsOutOfRange_AndChangesNothing()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FunctionProfiler.EndSample(-1));
        Assert.Empty(FunctionProfiler.name2Records);
        Assert.Equal(0, FunctionProfiler.BeginSample("next", ""));
    }

    // Times are stepped on the engine's manual clock, in seconds exact in single precision; the last row's equal time keeps the longest.
    [Theory]
    [InlineData(new[] { 0.25f }, 1, 0.25f, 0.25f)]
    [InlineData(new[] { 0.25f, 0.5f }, 2, 0.75f, 0.5f)]
    [InlineData(new[] { 0.5f, 0.25f }, 2, 0.75f, 0.5f)]
    [InlineData(new[] { 0.5f, 0.5f }, 2, 1f, 0.5f)]
    public void OnePairMeasuredSeveralTimes_CountsSumsAndKeepsTheLongest(float[] times, int count, float total, float max)
    {
        foreach (var t in times)
        {
            using (new FunctionProfiler.Scope("Load", "x")) _engine.Step(1, t);
        }
        var r = Record("Load", "x");
        Assert.Equal((count, total, max), (r.count, r.totalTime, r.maxTime));
    }

    [Fact]
    public void PairsOfOneNameWithDifferentInfo_AreSeparateRecords_InTheOrderFirstSeen()
    {
        using (new FunctionProfiler.Scope("LoadAsset", "b")) { }
        using (new FunctionProfiler.Scope("LoadAsset", "a")) { }
        using (new FunctionProfiler.Scope("LoadAsset", "b")) { }
        Assert.Equal(["b", "a"], FunctionProfiler.name2Records["LoadAsset"].Keys);
        Assert.Equal((2, 1), (Record("LoadAsset", "b").count, Record("LoadAsset", "a").count));
    }

    [Fact]
    public void ClearAll_WithASampleOpen_LeavesItOpen_ItsEndMakesTheRecordAfresh()
    {
        using (new FunctionProfiler.Scope("S", "")) { }
        int open = FunctionProfiler.BeginSample("S", "");
        FunctionProfiler.ClearAll();
        Assert.Empty(FunctionProfiler.name2Records);
        FunctionProfiler.EndSample(open);
        Assert.Equal(1, Record("S", "").count);
    }

    [Fact]
    public void ProfilerExScopes_NestInBothProfilers_TheFunctionSampleOutsideTheEngineSample()
    {
        using (new ProfilerEx.Scope("Outer", "o"))
        {
            _engine.Step(1, 0.5f);
            using (new ProfilerEx.Scope("Inner", "i"))
            {
                Assert.Equal((2, 2), (Sampler.depth, FunctionProfiler.openCount));
                Assert.Equal(("Outer", "Inner"), (Sampler.OpenSample(0), Sampler.OpenSample(1)));
                _engine.Step(1, 0.25f);
            }
            Assert.Equal((1, "Outer"), (Sampler.depth, Sampler.OpenSample(0)));
        }
        Assert.Equal((0, 0), (Sampler.depth, FunctionProfiler.openCount));
        Assert.Equal((0.25f, 0.75f), (Record("Inner", "i").totalTime, Record("Outer", "o").totalTime));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void ProfilerEx_AMissingName_IsRefusedBeforeAnythingOpens(string? name)
    {
        var e = Assert.Throws<ArgumentException>(() => new ProfilerEx.Scope(name!, "info"));
        Assert.Equal(("name", "Argument should be a valid string. (Parameter 'name')"), (e.ParamName, e.Message));
        Assert.Equal((0, 0), (Sampler.depth, FunctionProfiler.openCount));
        using (new ProfilerEx.Scope("After", "")) { }
        Assert.Equal(1, Record("After", "").count);
    }

    [Fact]
    public void TenThousandPairs_OnceWarm_AllocateNothing()
    {
        void Pairs(int n)
        {
            for (int i = 0; i < n; i++)
            {
                using (new ProfilerEx.Scope("CallLua", "update")) { }
                FunctionProfiler.EndSample(FunctionProfiler.BeginSample("LoadSprite", "icon"));
            }
        }
        Pairs(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pairs(10_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_010, Record("CallLua", "update").count);
    }
}
