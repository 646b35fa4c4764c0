using Engine;
using Engine.Assets;
using Framework;
using Game.Tests.Resources;
using TQ.Utility;

namespace Game.Tests.Util;

/// <summary>The scripts' memory clears over the loader: what each one lets go of.</summary>
public sealed class MemoryClearTests : LoaderFixture
{
    [Fact]
    public void ClearMemory_ReleasesIdleAssetsAndBundlesAtOnce_AndKeepsHeldOnes()
    {
        ResourceManager.LoadAsset(Notes, typeof(TextAsset), 600f).Dispose();
        using var hero = ResourceManager.LoadAsset(Hero, typeof(Prefab));

        PUtil.ClearMemory();

        Assert.Equal([Hero], AssetMananger.taskes.Keys.Select(k => k.path));
        Assert.False(hero.isError);
    }

    [Fact]
    public void ForceClearAll_DropsHeldAssetsToo_AndLoadsStartAfresh()
    {
        using var held = ResourceManager.LoadAsset(Notes, typeof(TextAsset));

        PUtil.ForceClearAll();

        Assert.Empty(AssetMananger.taskes);
        Assert.Empty(BundleManager.taskes);
        using var again = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        Assert.Equal("hello", ((TextAsset)again.asset!).text);
    }

    [Fact]
    public void WhiteListClears_KeepWhatTheListNames()
    {
        using var notes = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        using var hero = ResourceManager.LoadAsset(Hero, typeof(Prefab));
        using var lua = new NLua.Lua();
        var list = (NLua.LuaTable)lua.DoString("return { { resPathName = 'data' } }")[0];

        PUtil.ForceClearAllWhiteOutsideAssetTask(list);
        PUtil.ForceClearAllWhiteOutsideBundleTask(list);

        Assert.Equal([Notes], AssetMananger.taskes.Keys.Select(k => k.path));
        Assert.Equal(["data.bundle"], BundleManager.taskes.Keys);
    }

    [Fact]
    public void NoGCFinders_TakeTheChildPathFromTheStringPool()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(child.transform, false);
        var marker = leaf.AddComponent<NoRecycleMarker>();
        int id = StringPool.ToID("child/leaf");

        Assert.Same(leaf.transform, PUtil.FindChildNoGC(root.transform, id));
        Assert.Same(marker, PUtil.FindComponentNoGC(root.transform, id, typeof(NoRecycleMarker)));
        Assert.Null(PUtil.FindChildNoGC(root.transform, StringPool.ToID("child/none")));
        Assert.Throws<ArgumentOutOfRangeException>(() => PUtil.FindChildNoGC(root.transform, -1));
    }
}
