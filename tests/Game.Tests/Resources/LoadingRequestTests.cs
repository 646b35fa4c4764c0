using Engine;
using Engine.Assets;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Resources;

public class LoadingRequestTests : RequestFixture
{
    public LoadingRequestTests() => new BundleContent(Engine.Root).Build();

    public override void Dispose()
    {
        PUtil.isSimulator = -1;
        base.Dispose();
    }

    static string Missing => BundleContent.BundlePath("absent.bundle");

    void StepUntil(Func<bool> done, int frames = 30)
    {
        for (int i = 0; i < frames && !done(); i++) Engine.Step();
        Assert.True(done(), $"not done after {frames} frames");
    }

    [Fact]
    public void BundleRequest_OpensItsFileOverFramesAndSucceeds()
    {
        var request = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        Assert.Equal(BundleRequest.RequestState.NotStart, request.state);
        request.Start();
        Assert.Equal(BundleRequest.RequestState.Downloading, request.state);
        Assert.Null(request.assetBundle);
        StepUntil(() => request.isDone);

        Assert.Equal(BundleRequest.RequestState.Success, request.state);
        Assert.Equal("data.bundle", request.assetBundle!.name);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public void BundleRequest_OfAFileAlreadyOpen_SharesTheOpenBundle()
    {
        var open = Bundle.Open(BundleContent.BundlePath("data.bundle"))!;
        var request = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        request.Start();
        StepUntil(() => request.isDone);
        Assert.Equal(BundleRequest.RequestState.Success, request.state);
        Assert.Same(open, request.assetBundle);
    }

    [Fact]
    public void BlockingRequestForAMissingFile_FailsInTheOpen()
    {
        var request = new BundleRequest(Missing);
        request.Start();
        StepUntil(() => request.isDone);
        Assert.Equal(BundleRequest.RequestState.RequestError, request.state);
        Assert.Equal($"AssetBundle {Missing} load null!", request.error);
    }

    [Fact]
    public void NonBlockingRequestForAMissingFile_SucceedsAtOnceWithoutBundle_AndAnAssetRequestOnItFailsWithAReason()
    {
        using var log = new CapturedLog();
        var bundle = new BundleRequest(Missing, false);
        var asset = new AssetRequest(bundle, "notes");
        asset.Start();
        Assert.Equal(BundleRequest.RequestState.Success, bundle.state);
        Assert.Null(bundle.assetBundle);
        Assert.True(log.Has(LogType.Error, Missing + " 资源不在游戏内!"));

        StepUntil(() => asset.isDone);
        Assert.Equal(AssetRequest.RequestState.Error, asset.state);
        Assert.Equal($"assetBundle is null! {Missing}", asset.error);
    }

    [Fact]
    public void FailedDependency_FailsTheParentOnceNoOtherDependencyIsLoading()
    {
        var parent = BundleRequest.CreateEmptyRequest(Bundle.Open(BundleContent.BundlePath("data.bundle"))!);
        var failed = new BundleRequest(Missing);
        var loading = new BundleRequest(BundleContent.BundlePath("level/town.bundle"));
        parent.AddDependence(failed);
        parent.AddDependence(loading);
        Assert.True(failed.isStared && loading.isStared);

        Engine.Step(2);
        Assert.Equal(BundleRequest.RequestState.RequestError, failed.state);
        Assert.Equal(BundleRequest.RequestState.Downloading, loading.state);
        Assert.Equal(BundleRequest.RequestState.WaitingDependencies, parent.state);

        StepUntil(() => parent.isDone);
        Assert.Equal(BundleRequest.RequestState.Success, loading.state);
        Assert.Equal(BundleRequest.RequestState.DependenciesError, parent.state);
        Assert.Equal(failed.error, parent.error);
    }

    [Fact]
    public void DependencyAddedToASucceededRequest_IsStartedAtOnceAndMakesTheRequestWaitAgain()
    {
        var parent = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        parent.Start();
        StepUntil(() => parent.isDone);

        var late = new BundleRequest(BundleContent.BundlePath("level/town.bundle"));
        parent.AddDependence(late);
        Assert.Equal(BundleRequest.RequestState.Downloading, late.state);
        Assert.Equal(BundleRequest.RequestState.WaitingDependencies, parent.state);
        Assert.False(parent.isDone);
        StepUntil(() => parent.isDone);
        Assert.Equal(BundleRequest.RequestState.Success, parent.state);

        parent.RemoveDependence(late);
        Assert.Empty(parent.dependencies);
    }

    [Fact]
    public void DependenciesAddedBeforeStart_StartWithTheParent()
    {
        var parent = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        var child = new BundleRequest(BundleContent.BundlePath("level/town.bundle"));
        parent.AddDependencies([child]);
        Assert.Equal(BundleRequest.RequestState.NotStart, parent.state);
        Assert.False(child.isStared);
        parent.Start();
        Assert.True(child.isStared);
        StepUntil(() => parent.isDone);
        Assert.Equal(BundleRequest.RequestState.Success, parent.state);
    }

    [Theory]
    [InlineData("", "notes")]
    [InlineData("other", "other")]
    public void AssetRequest_LoadsTheNamedAssetOrTheBundlesFirst(string asked, string loaded)
    {
        var bundle = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        var request = new AssetRequest(bundle, typeof(TextAsset), asked);
        Assert.Equal(AssetRequest.RequestState.NotStart, request.state);
        request.Start();
        Assert.True(bundle.isStared);
        StepUntil(() => request.isDone);

        Assert.Equal(AssetRequest.RequestState.Success, request.state);
        Assert.Equal(loaded, request.asset!.name);
        Assert.Equal(loaded, request.assetName);
    }

    [Theory]
    [InlineData("absent", typeof(TextAsset))]
    [InlineData("notes", typeof(Texture2D))]
    public void AssetRequest_ForAnAssetTheBundleLacks_FailsNamingTheBundleAndTheAsset(string asked, Type type)
    {
        var path = BundleContent.BundlePath("data.bundle");
        var request = new AssetRequest(new BundleRequest(path), type, asked);
        request.Start();
        StepUntil(() => request.isDone);

        Assert.Equal(AssetRequest.RequestState.Error, request.state);
        Assert.Null(request.asset);
        Assert.Contains($"\"{asked}\"", request.error);
        Assert.Contains(path, request.error);
    }

    [Fact]
    public void AssetRequest_StartsInLoadingWhenItsBundleRequestHasStarted()
    {
        var bundle = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        bundle.Start();
        Assert.Equal(AssetRequest.RequestState.LoadingAsset, new AssetRequest(bundle, "notes").state);
        Assert.Equal(AssetRequest.RequestState.LoadingAsset, new AssetRequest(null, "notes").state);
    }

    [Fact]
    public void AssetRequest_Progress_FollowsItsPhases()
    {
        var bundle = new BundleRequest(BundleContent.BundlePath("data.bundle"));
        var request = new AssetRequest(bundle, "notes");
        Assert.Equal(0f, request.progress);
        request.Start();
        while (request.state == AssetRequest.RequestState.LoadingAsset)
        {
            Assert.Equal(0.6f * bundle.progress, request.progress, 5);
            Engine.Step();
        }
        while (request.state == AssetRequest.RequestState.ProcessingAsset)
        {
            Assert.Equal(0.6f + 0.3f * request.assetBundleRequest!.progress, request.progress, 5);
            Engine.Step();
        }
        Assert.Equal(AssetRequest.RequestState.Success, request.state);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public void AssetRequest_CopiesTheErrorOfItsFailedBundle()
    {
        var request = new AssetRequest(new BundleRequest(Missing), "notes");
        request.Start();
        StepUntil(() => request.isDone);
        Assert.Equal(AssetRequest.RequestState.Error, request.state);
        Assert.Equal($"AssetBundle {Missing} load null!", request.error);
    }

    [Fact]
    public void AssetRequest_WithoutABundleRequest_FailsInsteadOfWaitingForEver()
    {
        var request = new AssetRequest(null, "notes");
        request.Start();
        Engine.Step();
        Assert.Equal(AssetRequest.RequestState.Error, request.state);
        Assert.Equal("bundleRequest is null!", request.error);
    }

    [Fact]
    public void EmptyAssetRequest_IsHeldInSuccessAndRunsItsActionsAtTheNextUpdate()
    {
        var asset = new TextAsset("held", "text"u8.ToArray());
        var request = AssetRequest.GetEmptyAssetRequest(asset);
        int ran = 0;
        request.AddAction(() => ran++);
        Assert.Equal(AssetRequest.RequestState.Success, request.state);
        Assert.False(request.isStared);
        Engine.Step();
        Assert.Equal(1, ran);
        Assert.Same(asset, request.asset);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void LevelRequest_LoadsTheSceneOfItsBundleInItsMode(bool additive, int loadedScenes)
    {
        var townBundle = new BundleRequest(BundleContent.BundlePath("level/town.bundle"));
        var request = new LevelRequest(townBundle, "town", additive);
        request.Start();
        StepUntil(() => request.isDone);

        Assert.Equal(AssetRequest.RequestState.Success, request.state);
        Assert.True(Scenes.Get("town")!.isLoaded);
        Assert.Equal(loadedScenes, Scenes.loadedCount);
    }

    [Theory]
    [InlineData("", "Level name is empty")]
    [InlineData("nowhere", "AsyncOperation is null!")]
    public void LevelRequest_WithoutALoadableScene_Fails(string levelName, string error)
    {
        var request = new LevelRequest(new BundleRequest(BundleContent.BundlePath("level/town.bundle")), levelName, true);
        request.Start();
        StepUntil(() => request.isDone);
        Assert.Equal(AssetRequest.RequestState.Error, request.state);
        Assert.Equal(error, request.error);
    }

    [Fact]
    public void EmptyLevelRequest_AroundARunningLoad_SucceedsWhenTheLoadEnds()
    {
        Bundle.Open(BundleContent.BundlePath("level/cave.bundle"));
        var operation = Scenes.LoadAsync("cave", LoadMode.Additive);
        var request = LevelRequest.CreateEmptyRequest(operation);
        Assert.Equal(AssetRequest.RequestState.ProcessingAsset, request.state);
        Assert.Equal(0.6f + 0.3f * operation!.progress, request.progress, 5);
        StepUntil(() => request.isDone);
        Assert.Equal(AssetRequest.RequestState.Success, request.state);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void VariantsRequest_WarmsOneCollectionPerStep_SkippingInstancingOnAnEmulator(bool emulator, int warmed)
    {
        PUtil.isSimulator = emulator ? 1 : 0;
        var request = new VariantsCollectionsRequest(new BundleRequest(BundleContent.BundlePath("shader/lib.bundle")));
        request.Start();
        StepUntil(() => request.state == AssetRequest.RequestState.ProcessingAsset);
        Assert.Equal(3, request.allSVC!.Length);
        Assert.Equal(0.3f, request.progress, 5);

        Engine.Step();
        Assert.Equal(0.3f + 0.7f * (1f / 3f), request.progress, 5);
        Engine.Step(2);
        Assert.Equal(AssetRequest.RequestState.ProcessingAsset, request.state);
        Engine.Step();
        Assert.Equal(AssetRequest.RequestState.Success, request.state);
        Assert.Equal(warmed, request.allSVC.Count(c => c.isWarmedUp));
    }
}
