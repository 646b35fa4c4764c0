using Engine;
using TQ.Mgr;

namespace Game.Tests.Resources;

[Collection(WebServerCollection.Name)]
public class WebRequestTests(WebServerFixture server) : RequestFixture
{
    /// <summary>Steps frames of <paramref name="dt"/> seconds of (manual) real time, pausing between them so the transfer moves.</summary>
    void StepUntilDone(AsyncRequest request, float dt, int pauseMs, int limitSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!request.isDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{request.GetType().Name} not done after {limitSeconds} s");
            Thread.Sleep(pauseMs);
            Engine.Step(1, dt);
        }
    }

    [Fact]
    public void Get_OfAServedFile_SucceedsWithItsTextAndAnEmptyError()
    {
        var request = new WebRequest(server.Url(WebServerFixture.WholePath), 5);
        Assert.Equal(WebRequest.RequestState.NotStart, request.state);
        Assert.False(request.isDone);
        Manager.StartRequest(request);
        Assert.Equal(WebRequest.RequestState.Loading, request.state);
        StepUntilDone(request, TestEngine.Frame, 5);

        Assert.Equal(WebRequest.RequestState.Success, request.state);
        Assert.Equal(WebServerFixture.WholeText, request.text);
        Assert.Equal("", request.error);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public void Get_OfAMissingFile_FailsWithTheTransfersError()
    {
        var request = new WebRequest(server.Url("/cfg/none.txt"), 5);
        request.Start();
        StepUntilDone(request, TestEngine.Frame, 5);
        Assert.Equal(WebRequest.RequestState.Error, request.state);
        Assert.Equal("404 Not Found", request.error);
    }

    [Fact]
    public void TransferThatKeepsReceiving_NeverTimesOutThoughItOutlastsManyWindows()
    {
        const float window = 1f;
        var request = new WebRequest(server.Url(WebServerFixture.SlowPath), window);
        request.Start();
        float started = Time.realtimeSinceStartup;
        // Each frame stands for a quarter second while 40 ms pass, so a window spans about four chunks.
        StepUntilDone(request, 0.25f, WebServerFixture.ChunkDelayMs);

        Assert.Equal(WebRequest.RequestState.Success, request.state);
        Assert.Equal(server.Payload, request.data);
        Assert.True(Time.realtimeSinceStartup - started > 2 * window, "the transfer should outlast several windows");
    }

    [Fact]
    public void TransferThatStallsForAWholeWindow_FailsAsTimedOut()
    {
        var url = server.Url(WebServerFixture.StallPath);
        var request = new WebRequest(url, 2);
        request.Start();
        StepUntilDone(request, 0.5f, 10);

        Assert.Equal(WebRequest.RequestState.Error, request.state);
        Assert.Equal("Request is timeout! " + url, request.error);
        Assert.Null(request.text);
    }

    [Fact]
    public void Dispose_LeavesADoneRequestWithoutTransfer()
    {
        var request = new WebRequest(server.Url(WebServerFixture.WholePath), 5);
        request.Start();
        StepUntilDone(request, TestEngine.Frame, 5);
        request.Dispose();

        Assert.Equal(WebRequest.RequestState.None, request.state);
        Assert.True(request.isDone);
        Assert.Null(request.text);
        Assert.Null(request.data);
        Assert.Equal(WebRequest.OtherError, request.error);
    }
}

[Collection(WebServerCollection.Name)]
public class BuildInFileLoaderTests(WebServerFixture server) : RequestFixture
{
    [Theory]
    [InlineData("http://127.0.0.1/vercfg.json", "http://127.0.0.1/vercfg.json?timestamp=77")]
    [InlineData("http://127.0.0.1/vercfg.json?v=3", "http://127.0.0.1/vercfg.json?v=3&timestamp=77")]
    [InlineData("https://127.0.0.1/vercfg.json", "https://127.0.0.1/vercfg.json")]
    [InlineData("/package/files.txt", "/package/files.txt")]
    [InlineData("file:///package/files.txt", "file:///package/files.txt")]
    public void TimeStamp_IsAddedToPlainHttpOnly_AndKeepsAnExistingQuery(string path, string expected)
    {
        Assert.Equal(expected, BuildInFileLoader.StampPlainHttp(path, 77));
    }

    void StepUntilDone(AsyncRequest request) => Engine.StepUntil(() => request.isDone, request.GetType().Name);

    [Fact]
    public void BuiltInFile_IsReadWithFullProgressThroughout()
    {
        Directory.CreateDirectory(App_streaming);
        File.WriteAllText(Path.Combine(App_streaming, "files.txt"), "a.bundle|1");
        var loader = new BuildInFileLoader(Path.Combine(App_streaming, "files.txt"));
        Assert.Equal(BuildInFileLoader.RequestState.NotStart, loader.state);
        Manager.StartRequest(loader);
        Assert.Equal(BuildInFileLoader.RequestState.Loading, loader.state);
        Assert.Equal(1f, loader.progress);
        StepUntilDone(loader);

        Assert.Equal(BuildInFileLoader.RequestState.Success, loader.state);
        Assert.Equal("a.bundle|1", loader.text);
        Assert.Equal("", loader.error);
        loader.Dispose();
        Assert.True(loader.isDone);
        Assert.Null(loader.text);
        Assert.Null(loader.data);
    }

    [Fact]
    public void MissingFile_FailsWithTheFetchsError()
    {
        var loader = new BuildInFileLoader(Path.Combine(App_streaming, "absent.txt"));
        loader.Start();
        StepUntilDone(loader);
        Assert.Equal(BuildInFileLoader.RequestState.Error, loader.state);
        Assert.NotEqual("", loader.error);
    }

    [Fact]
    public void PlainHttpAddressWithAQuery_ReachesTheServerWithBothParameters()
    {
        var loader = new BuildInFileLoader(server.Url(WebServerFixture.WholePath) + "?v=3");
        Assert.Contains("?v=3&timestamp=", loader.path);
        loader.Start();
        StepUntilDone(loader);

        Assert.Equal(BuildInFileLoader.RequestState.Success, loader.state);
        Assert.Equal(WebServerFixture.WholeText, loader.text);
        var query = server.LastRequest(WebServerFixture.WholePath).Query;
        Assert.StartsWith("?v=3&timestamp=", query.StartsWith('?') ? query : "?" + query);
    }

    static string App_streaming => global::Engine.App.streamingAssetsPath;
}
