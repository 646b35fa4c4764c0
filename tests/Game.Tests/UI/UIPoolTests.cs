using Engine;
using Engine.UI;
using NLua;
using Platform.Pools;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.UI;

/// <summary>
/// The UI pools over the page fixture's bundles: the configuration "cfg/cfg_ui_pool" read by the scripts' state,
/// preloading one pool after another, pooled page opens and closes, item pools and the instance-tracking pool.
/// </summary>
public sealed class UIPoolTests : PageFixture
{
    void Config(string lua) => File.WriteAllText(Path.Combine(LuaManager.luaScriptDir, "cfg", "cfg_ui_pool.lua"), lua);

    public UIPoolTests() => Directory.CreateDirectory(Path.Combine(LuaManager.luaScriptDir, "cfg"));

    [Theory]
    [InlineData("{ fullPath = 'p' }", "p 1 5 100", "")]
    [InlineData("{ fullPath = 'p', preloadAmount = 3, cullMaxPerPass = 2, limitAmount = 7 }", "p 3 2 7", "")]
    [InlineData("{ fullPath = 'p', preloadAmount = 'many', limitAmount = 2.5 }", "p 1 5 100", "field \"preloadAmount\"")]
    [InlineData("{ fullPath = 'p', preloadAmount = -4 }", "p 1 5 100", "field \"preloadAmount\"")]
    [InlineData("{ fullPath = 12 }", "none", "no text \"fullPath\"")]
    [InlineData("'p'", "none", "no text \"fullPath\"")]
    public void APoolEntry_IsReadWithItsDefaults_AndAWrongFieldIsNamed(string entry, string expected, string warning)
    {
        var value = Lua.DoString("return " + entry)![0];
        var read = UIManager.ReadPoolEntry(value, 1);
        Assert.Equal(expected, read is { } r ? $"{r.path} {r.preload} {r.cullMax} {r.limit}" : "none");
        if (warning.Length > 0) Assert.True(Logged(LogType.Warning, warning));
        else Assert.DoesNotContain(Log.Texts(LogType.Warning), t => t.Contains("cfg_ui_pool", StringComparison.Ordinal));
    }

    [Fact]
    public void Preloading_MakesOneCopyAFrame_AndStartsTheNextPoolWhenTheFirstIsFull()
    {
        Config("""return { { fullPath = "GUI/prefabs/a.prefab", preloadAmount = 3 }, { fullPath = "gui/prefabs/b.prefab", preloadAmount = 2 }, { fullPath = "gui/prefabs/missing.prefab" } }""");
        UI.InitUIPool();
        var seen = new List<string>();
        for (int frame = 0; frame < 7; frame++)
        {
            Engine.Step();
            seen.Add(string.Join("+", UI.dicPath2PrefabPool.Values.Select(p => p.totalCount)));
        }
        Assert.Equal("1 2 3+0 3+1 3+2 3+2 3+2", string.Join(" ", seen));
        Assert.Equal(["gui/prefabs/a.prefab", "gui/prefabs/b.prefab"], UI.dicPath2PrefabPool.Keys.Order());
        Assert.True(Logged(LogType.Error, "加载不到这个Obj啊！！   预制体路径：gui/prefabs/missing.prefab"));
        Assert.All(UI.dicPath2PrefabPool.Values, p => Assert.Equal(p.preloadAmount, p.preloadFrames));
    }

    [Fact]
    public void APooledPage_ClosedAndReopened_IsTheSameObject_NamedLikeTheTemplate_AndMarkedSpawnedAgain()
    {
        Config("""return { { fullPath = "gui/prefabs/B.PREFAB" } }""");
        UI.InitUIPool();
        Engine.Step(3);
        var first = Open("b");
        Assert.Equal("b", first.gameObject.name);
        var mark = first.gameObject.GetComponent<UICacheMark>()!;
        Assert.Equal(("gui/prefabs/b.prefab", UIPoolState.Spawned), (mark.path, mark.state));
        int despawns = 0;
        mark.onDespawn = () => despawns++;

        UI.CloseUIPanel(first, false);
        Engine.Step();
        Assert.True(first.IsAlive());
        Assert.Equal((UIPoolState.Despawned, 1), (mark.state, despawns));
        Assert.Same(UI.uiSpawnPool!.transform, first.transform.parent);
        UI.Destroy(first.gameObject);
        Assert.Equal(1, UI.dicPath2PrefabPool["gui/prefabs/b.prefab"].despawnedCount);

        var again = Open("b");
        Assert.Same(first.gameObject, again.gameObject);
        Assert.Equal(("b", UIPoolState.Spawned, 1), (again.gameObject.name, mark.state, despawns));
        Assert.True(Shown(again));
        Assert.Equal("b", NormalList());
    }

    [Fact]
    public void ClosingAPage_BeforeThePoolsAreSetUp_DestroysIt()
    {
        var page = Open("a");
        UI.CloseUIPanel(page, false);
        Engine.Step();
        Assert.False(page.gameObject.IsAlive());
    }

    [Fact]
    public void ItemPools_CacheAtLeastOneCopy_SpawnUnderTheParent_AndTakeItBack()
    {
        UI.InitUIPool();
        var template = RectTransform.Create("row").gameObject;
        template.SetActive(false);
        UI.CacheItem("listRow", template, 0);
        var pool = UI.uiSpawnPool!.GetPrefabPool("listRow")!;
        Assert.Equal((1, 1), (pool.preloadAmount, pool.totalCount));
        Assert.Equal("listRow", template.name);

        var parent = RectTransform.Create("list");
        var row = UI.SpawnItem("listRow", parent)!;
        Assert.Same(parent, row.transform.parent);
        Assert.Equal(System.Numerics.Vector3.One, row.transform.localScale);
        UI.DespawnItem(row);
        Assert.Same(UI.uiSpawnPool.transform, row.transform.parent);
        Assert.Same(row, UI.SpawnItem("listRow", parent));

        Assert.Null(UI.SpawnItem("nothing", parent));
        UI.CacheItem("broken", (EngineObject?)null, 2);
        Assert.True(Logged(LogType.Warning, "Cache item broken failed!"));
    }

    [Fact]
    public void TryFreeDeactivedPool_With21Records_KeepsTheTenMostRecentlyUsed_AndDestroysTheOthersObjects()
    {
        var objects = new Dictionary<string, GameObject>();
        for (int i = 0; i < 21; i++)
        {
            var key = "p" + i;
            objects[key] = new GameObject(key);
            UI.deactivedPool[key] = new UIManager.prefabPoolList { key = key, lastAccessTime = (i * 5) % 21, poolList = { objects[key] } };
        }
        UI.TryFreeDeactivedPool();
        Engine.Step();

        var kept = UI.deactivedPool.Values.Select(r => r.lastAccessTime).Order().ToArray();
        Assert.Equal(Enumerable.Range(11, 10).Select(i => (float)i), kept);
        Assert.Equal(10, UI.deactivedPath.Count);
        Assert.Equal(10, objects.Values.Count(o => o.IsAlive()));
        Assert.All(UI.deactivedPool.Values, r => Assert.True(r.poolList[0].IsAlive()));

        UI.TryFreeDeactivedPool();
        Assert.Equal(10, UI.deactivedPool.Count);
    }
}
