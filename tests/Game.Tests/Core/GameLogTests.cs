using Engine;
using TQ.Utility;

namespace Game.Tests.Core;

/// <summary>Records every report posted and finishes it with the outcome the test chose.</summary>
public sealed class FakeReportSender : IErrorReportSender
{
    public readonly List<(string url, string field, string value, string contentType, int timeout)> Posts = new();
    public string? Failure;

    public ErrorReportUpload PostForm(string url, string field, string value, string contentType, int timeoutSeconds)
    {
        Posts.Add((url, field, value, contentType, timeoutSeconds));
        var upload = new ErrorReportUpload();
        upload.Complete(Failure);
        return upload;
    }
}

public sealed class GameLogTests : FrameworkFixture
{
    const string Collector = "http://127.0.0.1:8099/errorLogReport.php";
    readonly FakeReportSender _sender = new();

    void StartUpload(string url = Collector)
    {
        GameLog.InitLog(true, true, url);
        GameLog.reportSender = _sender;
    }

    [Fact]
    public void OneError_IsOnePostWithTheExactReportText()
    {
        StartUpload();
        GameLog.playerInfo = "player 7";
        using var log = new CapturedLog();
        GameLog.LogError("texture missing");
        var entry = log.Entries.Single(e => e.type == LogType.Error);
        var post = Assert.Single(_sender.Posts);

        var s = global::Engine.App.system;
        var expected = "\r\n\r\n" + $"{s.deviceModel} # {s.deviceName} # {s.operatingSystem}" + "\r\nplayer 7\r\nVersion:" + global::Engine.App.version
                       + "\r\ntexture missing\r\n" + entry.stackTrace + "\r\n" + new string('-', 51);
        Assert.Equal(expected, post.value);
        Assert.Equal((Collector, "error_info", "application/x-www-form-urlencoded;charset=utf-8", 5), (post.url, post.field, post.contentType, post.timeout));
    }

    [Theory]
    [InlineData(null, "错误日志上传 success")]
    [InlineData("HTTP/1.1 500 Internal Server Error", "错误日志上传 HTTP/1.1 500 Internal Server Error")]
    public void UploadOutcome_IsAnInformationLine(string? failure, string line)
    {
        StartUpload();
        _sender.Failure = failure;
        using var log = new CapturedLog();
        GameLog.LogError("boom");
        Engine.Step();
        Assert.Contains(line, log.Texts(LogType.Info));
        Assert.Single(_sender.Posts);
    }

    [Fact]
    public void RepeatWithinTheLastEight_IsSkippedAndSentAgainAfterEightOthers()
    {
        StartUpload();
        GameLog.LogError("same");
        GameLog.LogError("same");
        Assert.Single(_sender.Posts);
        for (int i = 0; i < 7; i++) GameLog.LogError($"other {i}");
        GameLog.LogError("same");
        Assert.Equal(8, _sender.Posts.Count);
        GameLog.LogError("other 7");
        GameLog.LogError("same");
        Assert.Equal(10, _sender.Posts.Count);
    }

    [Fact]
    public void The101stDistinctError_IsNotSent()
    {
        StartUpload();
        for (int i = 0; i < 101; i++) GameLog.LogError($"error {i}");
        Assert.Equal(100, _sender.Posts.Count);
        Assert.DoesNotContain(_sender.Posts, p => p.value.Contains("error 100"));
    }

    [Fact]
    public void OnlyErrorsAssertionsAndExceptionsAreSent()
    {
        StartUpload();
        GameLog.LogWarning("a warning");
        GameLog.Log("an info");
        GameLog.LogWarning("tag", "tagged warning");
        Assert.Empty(_sender.Posts);
        global::Engine.Log.Assert(false, "an assertion");
        GameLog.LogException(new InvalidOperationException("an exception"));
        GameLog.LogError("tag", "tagged error");
        Assert.Equal(3, _sender.Posts.Count);
        Assert.Contains("tag: tagged error", _sender.Posts[2].value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://reports.example.com/errorLogReport.php")]
    [InlineData("not a url")]
    public void NoReport_WithoutAnEndpointOrOverPlainHttpToAnotherHost(string url)
    {
        StartUpload(url);
        GameLog.LogError("boom");
        Assert.Empty(_sender.Posts);
    }

    [Fact]
    public void HttpsEndpoint_IsUsed()
    {
        StartUpload("https://reports.example.com/errorLogReport.php");
        GameLog.LogError("boom");
        Assert.Single(_sender.Posts);
    }

    [Fact]
    public void SwitchingEnabled_WritesItsNoticeWithoutReportingIt()
    {
        StartUpload();
        using var log = new CapturedLog();
        GameLog.enabled = false;
        GameLog.LogError("hidden");
        GameLog.enabled = true;
        Assert.Equal(["GameLog.enabled===False", "GameLog.enabled===True"], log.Texts(LogType.Error));
        Assert.Empty(_sender.Posts);
    }

    [Fact]
    public void SwitchingUploadOff_StopsReportsAndClearsTheSystemLine()
    {
        StartUpload();
        Assert.Contains(" # ", GameLog.systemInfo);
        GameLog.sendToCollector = false;
        GameLog.LogError("boom");
        Assert.Empty(_sender.Posts);
        Assert.Equal("", GameLog.systemInfo);
    }

    [Fact]
    public void InitLog_MakesOnePersistentHostObject()
    {
        using var log = new CapturedLog();
        StartUpload();
        var host = GameLog.logGameObject;
        GameLog.InitLog(true, false, "");
        Assert.Same(host, GameLog.logGameObject);
        Assert.Equal("logObj", host!.gameObject.name);
        Assert.Contains("开启日志上报", log.Texts(LogType.Info));
    }
}
