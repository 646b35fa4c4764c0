using DevServer;
using DevServer.Http;
using Engine;
using TQ.Utility;

namespace Game.Tests.Core;

/// <summary>Error reports posted through the engine's web requests to a dev server on loopback.</summary>
public sealed class ErrorUploadTests : FrameworkFixture
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "game-tests", "upload-" + Guid.NewGuid().ToString("N"));
    readonly DevServerHost _server;

    public ErrorUploadTests()
    {
        Directory.CreateDirectory(_root);
        _server = new DevServerHost(new DevServerOptions { Port = 0, ContentRoot = _root, LogFile = Path.Combine(_root, "requests.jsonl") });
        _server.Start();
        GameLog.InitLog(true, true, new Uri(_server.HttpAddress, "errorLogReport.php").ToString());
    }

    public override void Dispose()
    {
        _server.DisposeAsync().AsTask().Wait();
        base.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    List<RequestRecord> Reports() =>
        File.Exists(_server.Options.LogFile!) ? RequestLog.Read(_server.Options.LogFile!).Where(r => RequestPath.Same(r.Path, "/errorLogReport.php")).ToList() : new();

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
}
