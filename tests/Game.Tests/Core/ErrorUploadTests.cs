using DevServer.Http;
using Engine;
using TQ.Utility;

namespace Game.Tests.Core;

/// <summary>Error reports posted through the engine's web requests to a dev server on loopback.</summary>
public sealed class ErrorUploadTests : FrameworkFixture
{
    sealed class CollectorServer() : TestServer("collector");

    readonly CollectorServer _server = new();

    public ErrorUploadTests()
    {
        _server.InitializeAsync().Wait();
        GameLog.InitLog(true, true, _server.Url("/errorLogReport.php"));
    }

    public override void Dispose()
    {
        _server.DisposeAsync().Wait();
        base.Dispose();
    }

    IReadOnlyList<RequestRecord> Reports() => _server.Requests("/errorLogReport.php");

    [Fact]
    public void AnError_ArrivesAsOnePostWithTheReportText_WarningsNever()
    {
        using var log = new CapturedLog();
        GameLog.LogWarning("only a warning");
        GameLog.LogError("shader missing: 错误");
        GameLog.LogError("shader missing: 错误");
        Engine.StepUntil(() => log.Texts(LogType.Info).Any(t => t.StartsWith("错误日志上传")), "error upload");

        var report = Assert.Single(Reports());
        Assert.Equal("POST", report.Method);
        Assert.Contains("\r\nshader missing: 错误\r\n", report.Form["error_info"]);
        Assert.DoesNotContain("only a warning", report.Form["error_info"]);
        Assert.Contains("错误日志上传 success", log.Texts(LogType.Info));
    }

    [Fact]
    public void ErrorsLoggedOnWorkerThreads_AreReportedFromTheMainThreadOncePerText()
    {
        using var log = new CapturedLog();
        var workers = Enumerable.Range(0, 8).Select(i => new Thread(() => global::Engine.Log.Error("worker failure " + (i % 2)))).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(GameLog.lastMsg);

        Engine.StepUntil(() => log.Texts(LogType.Info).Count(t => t.StartsWith("错误日志上传")) == 2, "two error uploads");

        Assert.Equal(["worker failure 0", "worker failure 1"], GameLog.lastMsg.Order());
        Assert.Equal(2, Reports().Count);
    }
}
