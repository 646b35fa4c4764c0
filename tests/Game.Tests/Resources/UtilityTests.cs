using Framework;
using TQ.Profiler;

namespace Game.Tests.Resources;

public sealed class UtilityTests : LoaderFixture
{
    [Fact]
    public void StringPool_GivesDenseIdsInOrderOfFirstUse_AndRefusesUnknownIds()
    {
        var a = StringPool.ToID("pool-test-first-" + Guid.NewGuid());
        var b = StringPool.ToID("pool-test-second-" + Guid.NewGuid());
        Assert.Equal(a + 1, b);
        var text = StringPool.Get(a);
        Assert.Equal(a, StringPool.ToID(text));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringPool.Get(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringPool.Get(b + 1000));
    }

    [Fact]
    public void TempList_IsTheSameListEmptiedOnEveryTake()
    {
        var first = Temp<int>.list;
        first.Add(3);
        var second = Temp<int>.list;
        Assert.Same(first, second);
        Assert.Empty(second);
    }

    [Fact]
    public void CreateDirectory_MakesParents_AndLeavesAnExistingOneAlone()
    {
        var dir = Path.Combine(Engine.Root, "a", "b", "c");
        DirectoryEx.CreateDirectory(dir);
        var marker = Path.Combine(dir, "keep.txt");
        File.WriteAllText(marker, "x");
        DirectoryEx.CreateDirectory(dir);
        Assert.True(File.Exists(marker));
    }

    [Fact]
    public void ProfilingScopes_RecordLabelDetailAndEnd_OnlyWhileEnabledForTheGeneralScope()
    {
        int id;
        using (var scope = new FunctionProfiler.Scope("InstantiateAsync", "a/b.prefab")) id = scope.id;
        var sample = FunctionProfiler.Find(id)!.Value;
        Assert.Equal(("InstantiateAsync", "a/b.prefab"), (sample.label, sample.detail));
        Assert.True(sample.end >= sample.start);

        int next = FunctionProfiler.BeginSample("probe", "");
        using (new ProfilerEx.Scope("LoadAsset", "x")) { }
        Assert.Null(FunctionProfiler.Find(next + 1));
        FunctionProfiler.enabled = true;
        try
        {
            using (new ProfilerEx.Scope("LoadAsset", "x")) { }
            Assert.Equal("LoadAsset", FunctionProfiler.Find(next + 1)!.Value.label);
        }
        finally { FunctionProfiler.enabled = false; }
    }
}
