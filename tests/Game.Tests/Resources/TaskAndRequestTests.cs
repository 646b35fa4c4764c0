using System.Collections;
using Engine;
using Engine.Assets;
using Framework;

namespace Game.Tests.Resources;

/// <summary>A task kind that loads when the test says so.</summary>
sealed class ManualTask : BaseTask
{
    public bool release;

    public ManualTask(string path) => Init(path);

    public override void LoadSync() => SetDone("sync");

    public override IEnumerator LoadAsync()
    {
        while (!release) yield return null;
        SetDone("async");
    }
}

public sealed class TaskAndRequestTests : LoaderFixture
{
    [Fact]
    public void Callbacks_RunAtOnceWhenDone_AndADisposedHandleTakesOnlyItsOwn()
    {
        var task = new ManualTask("t");
        task.Load(true);
        var first = new BaseRequest(task);
        var second = new BaseRequest(task);
        var ran = new List<string>();
        first.AddAction(() => ran.Add("first"));
        second.AddAction(() => ran.Add("second"));
        first.Dispose();
        task.release = true;
        Frames();
        Assert.Equal(["second"], ran);

        second.AddAction(() => ran.Add("late"));
        Assert.Equal(["second", "late"], ran);
    }

    [Fact]
    public void Release_PastZero_ChangesNothingAndLogs_AndASecondDisposeDoesNothing()
    {
        var task = new ManualTask("twice");
        var request = new BaseRequest(task);
        Assert.Equal(2, task.refCount);
        request.Dispose();
        request.Dispose();
        Assert.Equal(1, task.refCount);

        task.Release();
        using var log = new CapturedLog();
        task.Release();
        Assert.Equal(0, task.refCount);
        Assert.Contains("task twice is already destroyed!!!", log.Texts(LogType.Error));
    }

    [Fact]
    public void SetError_StoresTextAndPath_LogsIt_AndRunsCallbacks()
    {
        var task = new ManualTask("some/path");
        var request = new BaseRequest(task);
        bool called = false;
        request.AddAction(() => called = true);
        using var log = new CapturedLog();
        task.SetError("file not exist");
        Assert.True(called);
        Assert.True(request.isDone && request.isError);
        Assert.Equal("file not exist, path:some/path", request.error);
        Assert.Contains("file not exist, path:some/path", log.Texts(LogType.Error));
    }

    [Fact]
    public void DisposedHandle_ReadsAsCanceled_AndIgnoresActions()
    {
        var task = new ManualTask("p");
        task.Load(true);
        var request = new BaseRequest(task);
        request.Dispose();
        bool called = false;
        request.AddAction(() => called = true);
        task.release = true;
        Frames();
        Assert.False(called);
        Assert.Equal((true, true, "request canceled", "", 0f, true), (request.isDone, request.isError, request.error, request.path, request.progress, request.disposed));
        Assert.Null(request.res);
    }

    [Fact]
    public void RoutineWaitingOnAHandle_ResumesTheFrameAfterItIsDisposed()
    {
        var task = new ManualTask("never");
        task.Load(true);
        var request = new BaseRequest(task);
        bool resumed = false;
        ResourceManager.StartRoutine(Wait(request, () => resumed = true));
        Frames(3);
        Assert.False(resumed);
        request.Dispose();
        Frames();
        Assert.True(resumed);
        Assert.False(task.isDone);
    }

    static IEnumerator Wait(IEnumerator on, Action then)
    {
        yield return on;
        then();
    }

    [Fact]
    public void ForceClear_WhileLoading_FinishesTheTaskFailed_SoItsWaitersEnd()
    {
        var task = new ManualTask("cleared");
        task.Load(true);
        var request = new BaseRequest(task);
        bool resumed = false;
        ResourceManager.StartRoutine(Wait(request, () => resumed = true));
        task.ForceClear();
        Assert.True(request.isDone);
        Assert.Equal("load cleared, path:cleared", request.error);
        Assert.False(request.isLoading);
        Frames();
        Assert.True(resumed);
        request.Dispose();
        Assert.Equal(1, task.refCount);
    }

    [Fact]
    public void WaitForLoad_StepsTheRunningRoutineToItsEnd()
    {
        var task = new ManualTask("sync");
        task.Load(true);
        Assert.True(task.isLoading);
        task.release = true;
        task.WaitForLoad();
        Assert.True(task.isDone);
        Assert.Equal("async", task.res);
        Assert.False(task.isLoading);
        Frames(2);
        Assert.Equal("async", task.res);
    }

    public static TheoryData<IEnumerator?[]?> EmptyWaits => new() { null, Array.Empty<IEnumerator?>() };

    [Theory]
    [MemberData(nameof(EmptyWaits))]
    public void WaitAll_OverNothing_EndsAtOnce(IEnumerator?[]? requests) => Assert.False(new WaitAll(requests).MoveNext());

    [Fact]
    public void WaitAll_GoesOnUntilEveryHandleIsDone()
    {
        var a = new ManualTask("a");
        var b = new ManualTask("b");
        a.Load(true);
        b.Load(true);
        var wait = new WaitAll([new BaseRequest(a), new BaseRequest(b)]);
        a.release = true;
        Frames();
        Assert.True(wait.MoveNext());
        b.release = true;
        Frames();
        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void AssetLoader_AsyncLoadOfAnAssetAlreadyLoaded_ReturnsItsFinishedRequest()
    {
        using var held = ResourceManager.LoadAsset(Notes, typeof(TextAsset));
        var loader = new GameObject("loader").AddComponent<AssetLoader>();
        var seen = new List<string?>();
        loader.loadCallback = a => seen.Add(a?.name);

        var request = loader.LoadAsync(Notes, typeof(TextAsset));

        Assert.NotNull(request);
        Assert.True(request.isDone);
        Assert.Same(held.asset, request.asset);
        Frames();
        Assert.Equal(["notes"], seen);
        Assert.Same(request, loader.request);
        Assert.Same(request, loader.LoadAsync(Notes, typeof(TextAsset)));
    }

    [Fact]
    public void AssetLoader_TwoAsyncLoadsInOneFrame_OnlyTheSecondCallsBack()
    {
        var loader = new GameObject("loader").AddComponent<AssetLoader>();
        var seen = new List<string?>();
        loader.loadCallback = a => seen.Add(a?.name);
        var first = loader.LoadAsync(Notes, typeof(TextAsset));
        var second = loader.LoadAsync("data/other.txt:notes", typeof(TextAsset));
        Frames(10);
        Assert.True(first.disposed);
        Assert.Equal(["notes"], seen);
        Assert.Same(second, loader.request);
        Assert.Null(loader.loadingRequest);

        loader.Load("data/other.txt:notes", typeof(TextAsset));
        Assert.Single(seen);
        EngineObject.Destroy(loader.gameObject);
        Frames();
        Assert.True(second.disposed);
    }
}
