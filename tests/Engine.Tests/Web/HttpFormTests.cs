using System.Text;
using Engine.Web;

namespace Engine.Tests.Web;

[Collection(DevServerCollection.Name)]
public sealed class HttpFormTests(DevServerFixture server) : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void PostForm_FieldsAndContentTypeArriveAsSent()
    {
        const string report = "\r\n\r\nmodel # name # os\r\nVersion:1.0\r\n错误 a=b&c+d 100%\r\n---";
        var request = HttpRequest.PostForm(server.Url("/errorLogReport.php"),
            [new("error_info", report), new("bag", "com.game.client")],
            "application/x-www-form-urlencoded;charset=utf-8");
        request.timeout = 5;
        var op = request.Send();
        _engine.StepUntilDone(op);

        Assert.Null(op.error);
        var logged = server.LastRequest("/errorLogReport.php");
        Assert.Equal("POST", logged.Method);
        Assert.Equal(report, logged.Form["error_info"]);
        Assert.Equal("com.game.client", logged.Form["bag"]);
        Assert.Equal("application/x-www-form-urlencoded;charset=utf-8", logged.Headers["Content-Type"]);
    }

    [Fact]
    public void PostMultipart_FieldsAndFileArriveAsSent()
    {
        var log = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("[Error] line\r\n", 500)));
        var op = HttpRequest.PostMultipart(server.Url("/uploadLog.php"), [new("player", "玩家 7")],
            "file", "42_outLog_2024_1_2.log", log).Send();
        _engine.StepUntilDone(op);

        Assert.Null(op.error);
        var logged = server.LastRequest("/uploadLog.php");
        Assert.Equal("玩家 7", logged.Form["player"]);
        var file = Assert.Single(logged.Files);
        Assert.Equal(("file", "42_outLog_2024_1_2.log", "application/octet-stream", log.Length),
            (file.Field, file.FileName, file.ContentType, file.Size));
    }

    [Fact]
    public void Get_QueryOfTrackingAddressIsLogged()
    {
        var op = HttpRequest.Get(server.Url("/oper/buried.php?queryAction=Buried&operId=0&buriedId=2")).Send();
        _engine.StepUntilDone(op);

        Assert.Equal(200, op.responseCode);
        Assert.Equal("queryAction=Buried&operId=0&buriedId=2", server.LastRequest("/oper/buried.php").Query);
    }
}
