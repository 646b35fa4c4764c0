using Engine;
using Framework;

namespace Game.Tests.Resources;

public sealed class SceneLoadingTests : LoaderFixture
{
    const string TownBundle = "level/town.bundle";

    [Theory]
    [InlineData(LoadMode.Single, 1)]
    [InlineData(LoadMode.Additive, 2)]
    public void SceneFromItsBundle_LoadsAsynchronouslyWithProgress(LoadMode mode, int scenes)
    {
        using var request = ResourceManager.LoadSceneAsync(Town, mode);
        var seen = new List<float>();
        for (int i = 0; i < 30 && !request.isDone; i++)
        {
            seen.Add(request.progress);
            Frames();
        }
        Assert.True(request.isDone && !request.isError, request.error);
        Assert.True(seen.Count >= 3 && seen.SequenceEqual(seen.Order()) && seen[^1] > 0.5f);
        Assert.Equal(1f, request.progress);
        Assert.NotNull(Scenes.Get("town"));
        Assert.Equal(scenes, Scenes.loadedCount);
        Assert.NotNull(GameObject.Find("TownRoot"));
    }

    [Fact]
    public void LoadScene_ReturnsADoneHandle_AndTwoLoadsShareOneBundleTask()
    {
        using var first = ResourceManager.LoadScene(Town, LoadMode.Single);
        Assert.True(first.isDone && !first.isError);
        Assert.Equal(1f, first.progress);
        using var second = ResourceManager.LoadScene(Town, LoadMode.Additive);
        Assert.NotSame(first.task, second.task);
        Assert.Equal(3, BundleTaskOf(TownBundle)!.refCount);
        Assert.Equal(2, Scenes.loadedCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MissingBundle_FailsWithoutLoadingAScene(bool async)
    {
        var before = Scenes.active;
        using var request = async ? ResourceManager.LoadSceneAsync("level/nowhere/nowhere.scene", LoadMode.Single)
            : ResourceManager.LoadScene("level/nowhere/nowhere.scene", LoadMode.Single);
        Frames(5);
        Assert.True(request.isDone && request.isError);
        Assert.StartsWith("file not exist", request.error);
        Assert.EndsWith(", path:level/nowhere/nowhere.scene", request.error);
        Assert.Same(before, Scenes.active);
    }

    [Fact]
    public void HandleDisposedWhileTheSceneLoads_TheTaskStillFinishes_AndLetsItsBundleGo()
    {
        var request = ResourceManager.LoadSceneAsync(Town, LoadMode.Additive);
        var task = (SceneTask)request.task!;
        for (int i = 0; i < 30 && task.asyncOperation is null; i++) Frames();
        Assert.NotNull(task.asyncOperation);
        request.Dispose();
        Frames(10);
        Assert.True(task.isDone);
        Assert.False(task.isError);
        Assert.Equal(0, task.refCount);
        Assert.NotNull(Scenes.Get("town"));
        Frames(1, 2f);
        Assert.Null(BundleTaskOf(TownBundle));
    }

    [Fact]
    public void DisposingAFinishedSceneHandle_LeavesTheSceneLoaded()
    {
        ResourceManager.LoadScene(Town, LoadMode.Single).Dispose();
        Frames(1, 2f);
        Assert.Null(BundleTaskOf(TownBundle));
        Assert.NotNull(GameObject.Find("TownRoot"));
    }
}
