using Engine;
using Engine.Assets;
using Framework;

namespace Game.Tests.Resources;

public sealed class AssetLoadingTests : LoaderFixture
{
    const string NotesBundle = "data.bundle";

    [Fact]
    public void TwoLoads_ShareOneTask_AndTheLastDisposalLetsAssetAndBundleGoAtTheNextSweep()
    {
        var first = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        var second = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        var task = AssetMananger.FindTask(Notes, typeof(TextAsset))!;
        Assert.Same(first.task, second.task);
        Assert.Equal(3, task.refCount);
        Assert.Equal("hello", ((TextAsset)first.asset!).text);
        var bundle = BundleTaskOf(NotesBundle)!.bundle!;

        first.Dispose();
        Frames(1, 2f);
        Assert.Same(task, AssetMananger.FindTask(Notes, typeof(TextAsset)));

        second.Dispose();
        Assert.Equal(1, task.refCount);
        Frames(1, 1.5f);
        Assert.Null(AssetMananger.FindTask(Notes, typeof(TextAsset)));
        Assert.Equal(0, task.refCount);
        Frames(1, 1.5f);
        Assert.Null(BundleTaskOf(NotesBundle));
        Assert.True(bundle.IsDestroyed);
    }

    [Fact]
    public void OnePathAsTwoTypes_GivesTwoTasks()
    {
        using var text = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        using var any = ResourceManager.LoadAsset(Notes, typeof(Asset));
        Assert.NotSame(text.task, any.task);
        Assert.Equal(3, BundleTaskOf(NotesBundle)!.refCount);
    }

    [Theory]
    [InlineData(30f, 5f, 0f, 30f)]
    [InlineData(5f, 30f, 0f, 30f)]
    [InlineData(-1f, -1f, 12f, 12f)]
    [InlineData(-5f, -2f, 12f, 0f)]
    public void CacheTime_OnlyGrows_AndMinusOneTakesTheDefault(float firstTime, float secondTime, float defaultTime, float expected)
    {
        ResourceManager.defaultAssetCacheTime = defaultTime;
        using var a = ResourceManager.LoadAsset(Notes, typeof(TextAsset), firstTime);
        using var b = ResourceManager.LoadAsset(Notes, typeof(TextAsset), secondTime);
        Assert.Equal(expected, ((AssetTask)a.task!).cacheTime);
    }

    [Fact]
    public void CachedAsset_StaysUntilItsCacheTimeHasStrictlyPassed()
    {
        AssetMananger.updateCacheInterval = 0;
        var request = ResourceManager.LoadAsset(Notes, typeof(TextAsset), 0f);
        var task = (AssetTask)request.task!;
        Frames(1, 2f);
        request.Dispose();
        AssetMananger.UpdateTaskes(false);
        Assert.Same(task, AssetMananger.FindTask(Notes, typeof(TextAsset)));
        Frames();
        Assert.Null(AssetMananger.FindTask(Notes, typeof(TextAsset)));
    }

    [Fact]
    public void SyncLoad_OfAnAssetLoadingAsynchronously_IsDoneWithinTheCall()
    {
        var async = ResourceManager.LoadAssetAsync(Notes, typeof(TextAsset));
        Assert.False(async.isDone);
        using var sync = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        Assert.True(sync.isDone && async.isDone);
        Assert.False(sync.isError);
        Assert.Same(sync.asset, async.asset);
        Frames(5);
        Assert.Same(sync.asset, async.asset);
        async.Dispose();
    }

    [Fact]
    public void AsyncLoad_ReportsRisingProgress_AndFinishesOverFrames()
    {
        using var request = ResourceManager.LoadAssetAsync(Notes, typeof(TextAsset));
        var seen = new List<float>();
        while (!request.isDone)
        {
            seen.Add(request.progress);
            Frames();
            Assert.True(seen.Count < 30, "the load never finished");
        }
        Assert.True(seen.Count >= 2);
        Assert.True(seen.SequenceEqual(seen.Order()));
        Assert.Equal(1f, request.progress);
        Assert.Equal("hello", ((TextAsset)request.asset!).text);
        Assert.False(ResourceManager.isAssetLoading);
    }

    [Fact]
    public void HandlesDisposedDuringTheAssetStep_DoNotInterruptIt_AndTheCacheClockStartsWhenItEnds()
    {
        var request = ResourceManager.LoadAssetAsync(Notes, typeof(TextAsset));
        var task = (AssetTask)request.task!;
        while (task.assetRequest is null) Frames();
        request.Dispose();
        Assert.Equal(2, task.refCount);
        var before = Time.realtimeSinceStartup;
        Frames(5);
        Assert.True(task.isDone);
        Assert.NotNull(task.asset);
        Assert.True(task.lastUseTime > before);
        Frames(1, 2f);
        Assert.Null(AssetMananger.FindTask(Notes, typeof(TextAsset)));
    }

    [Fact]
    public void ClearMemory_FreesAnIdleAssetAndItsBundleInTheSameCall()
    {
        ResourceManager.LoadAsset(Notes, typeof(TextAsset), 600f).Dispose();
        var bundle = BundleTaskOf(NotesBundle)!.bundle!;
        ResourceManager.ClearMemory();
        Assert.Empty(AssetMananger.taskes);
        Assert.Empty(BundleManager.taskes);
        Assert.True(bundle.IsDestroyed);
    }

    [Theory]
    [InlineData("nothing/here.txt", true, "file not exist, path:nothing/here.txt, path:nothing/here.txt")]
    [InlineData("nothing/here.txt", false, "file not exist, path:nothing/here.txt, path:nothing/here.txt")]
    [InlineData("data/missing.txt", true, "asset not exist, path:data/missing.txt")]
    [InlineData("data/missing.txt", false, "asset not exist, path:data/missing.txt")]
    public void FailedLoads_CarryTheirTextAndPaths_AndStayUntilSwept(string path, bool async, string error)
    {
        var request = async ? ResourceManager.LoadAssetAsync(path, typeof(TextAsset)) : ResourceManager.LoadAsset(path, typeof(TextAsset));
        if (async) Frames(10);
        Assert.True(request.isDone && request.isError);
        Assert.Equal(error, request.error);
        using var again = ResourceManager.LoadAsset(path, typeof(TextAsset));
        Assert.Same(request.task, again.task);
        Assert.Equal(error, again.error);
        request.Dispose();
    }

    [Fact]
    public void ForceClear_OfAnAssetLoading_FinishesItsHandlesFailed()
    {
        var request = ResourceManager.LoadAssetAsync(Notes, typeof(TextAsset));
        ResourceManager.ForceClearAll();
        Assert.True(request.isDone && request.isError);
        Assert.StartsWith(BaseTask.ClearedError, request.error);
        Assert.Empty(AssetMananger.taskes);
        Assert.Empty(BundleManager.taskes);
        request.Dispose();
        Frames(5);
        using var fresh = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        Assert.False(fresh.isError);
    }

    [Fact]
    public void WithoutAManifest_LoadsFailWithFileNotExist()
    {
        BundleManager.UnloadManifests();
        using var bundle = ResourceManager.LoadBundle(Notes);
        Assert.Equal("file not exist, path:" + Notes, bundle.error);
        using var asset = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        Assert.Equal("file not exist, path:" + Notes, asset.error);
    }

    [Fact]
    public void AManifestThatCannotBeOpened_IsLoggedAndLeavesNoLookup()
    {
        using var log = new CapturedLog();
        ResourceManager.Init("no-such-manifest");
        Assert.True(log.Has(LogType.Error, "bundle manifest no-such-manifest cannot be opened"));
        Assert.False(BundleManager.hasManifest);
        Assert.Null(BundleManager.FindBundle(Notes));
        using var asset = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        Assert.StartsWith("file not exist", asset.error);
    }

    [Fact]
    public void WhiteListClear_KeepsMatchingPaths_AndClearsTheRest()
    {
        using var notes = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        using var hero = ResourceManager.LoadAsset(Hero, typeof(Prefab));
        using var lua = new NLua.Lua();
        var list = (NLua.LuaTable)lua.DoString("return { { resPathName = 'data' }, 'skipped', { other = 1 }, { resPathName = 'data' } }")[0];
        using var log = new CapturedLog();
        ResourceManager.ForceClearAllWhiteOutsideAssetTask(list);
        ResourceManager.ForceClearAllWhiteOutsideBundleTask(list);
        Assert.Equal([Notes], AssetMananger.taskes.Keys.Select(k => k.path));
        Assert.Equal([NotesBundle], BundleManager.taskes.Keys);
        Assert.Contains("清理AssetTask,白名单=" + Notes, log.Texts(LogType.Info));
        Assert.Contains("清理BundleTask白名单=" + NotesBundle, log.Texts(LogType.Info));
        Assert.Null(hero.asset);

        var none = (NLua.LuaTable)lua.DoString("return { { other = 'data/' } }")[0];
        ResourceManager.ForceClearAllWhiteOutsideAssetTask(none);
        Assert.Empty(AssetMananger.taskes);
        ResourceManager.ForceClearAllWhiteOutsideAssetTask(null);
    }
}
