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
    public void LoadsAndThePoolsInstantiation_RecordTheirRunsByNameAndPath()
    {
        FunctionProfiler.ClearAll();
        using (ResourceManager.LoadAsset(Notes, typeof(Engine.Assets.TextAsset))) { }
        using (ResourceManager.LoadAsset(Notes, typeof(Engine.Assets.TextAsset))) { }
        using (ResourceManager.LoadAssetAsync(Notes, typeof(Engine.Assets.TextAsset))) { }
        using (new FunctionProfiler.Scope("InstantiateAsync", "a/b.prefab")) { }

        Assert.Equal(2, FunctionProfiler.name2Records["LoadAsset"][Notes].count);
        Assert.Equal(1, FunctionProfiler.name2Records["LoadAssetAsync"][Notes].count);
        Assert.Equal(("InstantiateAsync", "a/b.prefab", 1), FunctionProfiler.name2Records["InstantiateAsync"]["a/b.prefab"] is var r ? (r.name, r.info, r.count) : default);
        Assert.Equal(0, FunctionProfiler.openCount);
        Assert.Equal(0, global::Engine.Diagnostics.Sampler.depth);
    }
}
