using Engine;
using Engine.Assets;
using Framework;
using Platform.Pools;
using TQ;

namespace Game.Tests.Debug;

/// <summary>The asset, bundle, pool and collection pages of the profiler tab.</summary>
public sealed class ResourcePagesTests : IDisposable
{
    readonly DebugToolFixture _f = new();

    /// <summary>The pages count every task in the tables, so each case starts from empty ones, whatever ran before.</summary>
    public ResourcePagesTests()
    {
        AssetMananger.taskes.Clear();
        BundleManager.taskes.Clear();
    }

    public void Dispose()
    {
        AssetMananger.taskes.Clear();
        BundleManager.taskes.Clear();
        GrowingHolder.statics = null;
        _f.Dispose();
    }

    void Show(params string[] tabs)
    {
        _f.ClickIcon();
        foreach (var tab in tabs)
        {
            _f.Step();
            _f.ClickLabel("<b>" + tab + "</b>");
        }
        _f.Step();
    }

    static AssetTask Task(string path, bool done = true, int refCount = 1, string? error = null)
    {
        var task = AssetTask.Create(path, typeof(Texture2D));
        task.refCount = refCount;
        if (error is not null) task.SetError(error);
        else if (done) task.SetDone(null);
        AssetMananger.taskes[new TaskKey(path, typeof(Texture2D))] = task;
        return task;
    }

    int RowsShown() => _f.labels.Count(l => l.text.StartsWith("asset/", StringComparison.Ordinal));

    [Fact]
    public void AssetPage_PagesAHundredAtATime_AndTheArrowsStopAtTheEnds()
    {
        for (int i = 0; i < 250; i++) Task($"asset/{i:D3}");
        Show("Profiler", "Asset");
        var steps = new List<(string page, int rows)>();
        void Read() => steps.Add((_f.labels.Single(l => System.Text.RegularExpressions.Regex.IsMatch(l.text, @"^\d+/\d+$")).text, RowsShown()));
        Read();
        foreach (var arrow in new[] { ">", ">", ">", "<", "<", "<" })
        {
            _f.ClickLabel(arrow);
            _f.Step();
            Read();
        }
        Assert.Equal([("1/3", 100), ("2/3", 100), ("3/3", 50), ("3/3", 50), ("2/3", 100), ("1/3", 100), ("1/3", 100)], steps);
        Assert.Contains(_f.labels, l => l.text == "<b>Assets(250)</b>");

        var page = (DebugAssetPanel)_f.tool.root.GetPanel("Profiler/Asset")!;
        page.filter = "no such";
        _f.Step();
        Assert.Contains(_f.labels, l => l.text == "<b>Assets(0)</b>");
        Assert.Contains(_f.labels, l => l.text == "1/1");
    }

    [Fact]
    public void AssetPage_ColoursTasksByState_AndNamesTheHandlesHoldingThem()
    {
        var cases = new (AssetTask task, Color32 colour, string text)[]
        {
            (Task("asset/loading", done: false), DebugAssetPanel.Loading, "asset/loading[0]"),
            (Task("asset/failed", error: "missing"), DebugAssetPanel.Failed, "asset/failed[0]"),
            (Task("asset/cached"), DebugAssetPanel.CacheOnly, "asset/cached[0]"),
            (Task("asset/held", refCount: 3), DebugAssetPanel.InUse, "asset/held[2]"),
        };
        Show("Profiler", "Asset");
        foreach (var (task, colour, text) in cases)
        {
            Assert.Equal(colour, DebugAssetPanel.StateColor(task));
            Assert.Contains(_f.labels, l => l.text == text);
        }
    }

    [Fact]
    public void AssetPage_DropsTheDetailsOfATaskThatLeftTheMap()
    {
        Task("asset/held", refCount: 2);
        Show("Profiler", "Asset");
        _f.ClickLabel("asset/held[1]");
        _f.Step();
        var page = (DebugAssetPanel)_f.tool.root.GetPanel("Profiler/Asset")!;
        Assert.NotNull(page.selectedTask);
        Assert.Contains(_f.labels, l => l.text == "Path");
        AssetMananger.taskes.Clear();
        _f.Step();
        Assert.Null(page.selectedTask);
        Assert.DoesNotContain(_f.labels, l => l.text == "Path");
    }

    [Fact]
    public void PoolPage_ClearPools_DropsSpawnTemplatePoolsWithoutSpawnedInstances()
    {
        AppFacade.instance!.AddManager(typeof(SpawnPool), null);
        var spawnPool = AppFacade.spawnPool!;
        var idle = new GameObject("idle");
        var used = new GameObject("used");
        spawnPool.CreatePrefabPool(new PrefabPool(idle));
        spawnPool.CreatePrefabPool(new PrefabPool(used));
        spawnPool.Spawn("used");
        Show("Profiler", "Pool");
        Assert.Contains(_f.labels, l => l.text == "idle");
        _f.ClickLabel("Clear Pools");
        _f.Step();
        Assert.Equal(["used"], spawnPool.prefabPools.Keys);
        Assert.DoesNotContain(_f.labels, l => l.text == "idle");
        Assert.Contains(_f.labels, l => l.text == "used");
    }

    /// <summary>A script whose collections grow, shrink and are shared.</summary>
    sealed class GrowingHolder : Script
    {
        public List<int> grew = [1, 2, 3];
        public List<int> grewBy2 = [1, 2, 3, 4, 5];
        public HashSet<string> emptied = ["a", "b"];
        public List<int> shared = [7];
        public Nested nested = new();
        public static Dictionary<int, int>? statics;

        public sealed class Nested
        {
            public List<int>? again;
        }
    }

    [Fact]
    public void CollectionPage_ShowsGrowthByPath_ListsASharedOneOnce_AndSkipsEmptiedOnes()
    {
        var holder = new GameObject("holder").AddComponent<GrowingHolder>();
        holder.nested.again = holder.shared;
        GrowingHolder.statics = new() { [1] = 1 };
        Show("Profiler", "Collection");
        var page = (DebugCollectionPanel)_f.tool.root.GetPanel("Profiler/Collection")!;
        page.RefreshCollections();
        holder.grew.AddRange([4, 5, 6, 7, 8, 9, 10]);
        holder.grewBy2.AddRange([6, 7]);
        holder.emptied.Clear();
        _f.Step();

        string[] fields = ["grew", "grewBy2", "emptied", "shared", "nested.again", "statics"];
        var mine = page.collections.Where(c => fields.Any(f => c.name == "GrowingHolder(holder)." + f)).ToArray();
        Assert.Equal([
            ("GrowingHolder(holder).grew", 3, 7, 10),
            ("GrowingHolder(holder).grewBy2", 5, 2, 7),
            ("GrowingHolder(holder).shared", 1, 0, 1),
            ("GrowingHolder(holder).statics", 1, 0, 1),
            ("GrowingHolder(holder).emptied", 2, -2, 0)],
            mine.Select(c => (c.name, c.initCount, c.increaseCount, c.currentCount)));
        Assert.Contains(_f.labels, l => l.text == "GrowingHolder(holder).grew");
        Assert.DoesNotContain(_f.labels, l => l.text == "GrowingHolder(holder).emptied");
    }
}
