using DevServer.Http;

namespace DevServer.Tests;

public sealed class ContentServingTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData("/Lua/Main/Version.txt")]
    [InlineData("/lua/MAIN/version.TXT")]
    [InlineData("//Lua//Main///Version.txt")]
    [InlineData("/Lua/Main/Version.txt?timestamp=123456")]
    [InlineData("/Lua/./Main/Version%2Etxt")]
    public async Task Get_FindsTheFileHoweverThePathIsWritten(string target)
    {
        var answer = await server.SendRaw($"GET {target} HTTP/1.1\nHost: x\n");

        Assert.StartsWith("HTTP/1.1 200 OK", answer);
        Assert.EndsWith("\r\n\r\n1.0.7", answer);
    }

    [Theory]
    [InlineData("GET /../secret.txt HTTP/1.1", "400")]
    [InlineData("GET /Lua/..%2F..%2Fsecret.txt HTTP/1.1", "400")]
    [InlineData("GET /Lua/Main HTTP/1.1", "404")]
    [InlineData("POST /Lua/Main/Version.txt HTTP/1.1\nContent-Length: 0", "405")]
    [InlineData("GARBAGE", "400")]
    public async Task BadRequests_AreRefusedWithoutLeavingTheFolder(string head, string status)
    {
        var answer = await server.SendRaw($"{head}\nHost: x\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        Assert.DoesNotContain("outside", answer);
    }

    [Theory]
    [InlineData("bytes=2-", "206", "bytes 2-4/5", "0.7")]
    [InlineData("bytes=0-1", "206", "bytes 0-1/5", "1.")]
    [InlineData("bytes=5-", "416", "bytes */5", "range not satisfiable")]
    public async Task Range_AnswersThePartAsked(string range, string status, string contentRange, string body)
    {
        var answer = await server.SendRaw($"GET /Lua/Main/Version.txt HTTP/1.1\nHost: x\nRange: {range}\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        Assert.Contains($"Content-Range: {contentRange}\r\n", answer);
        Assert.EndsWith("\r\n\r\n" + body, answer);
    }

    [Fact]
    public async Task Head_AnnouncesTheLengthWithoutABody()
    {
        var answer = await server.SendRaw("HEAD /Lua/Main/Version.txt HTTP/1.1\nHost: x\n");

        Assert.Contains("Content-Length: 5\r\n", answer);
        Assert.EndsWith("\r\n\r\n", answer);
    }

    [Theory]
    [InlineData("POST /errorLogReport.php", "application/x-www-form-urlencoded;charset=utf-8", "error_info=a%20", "200")]
    [InlineData("POST /ERRORLOGREPORT.PHP", "application/x-www-form-urlencoded", "x=1", "400")]
    [InlineData("GET //oper/buried.php?queryAction=Buried&buriedId=2", null, null, "200")]
    [InlineData("POST /uploadLog.php", "multipart/form-data; boundary=b", "--b\nContent-Disposition: form-data; name=file; filename=a.log\n\nabc\n--b--", "200")]
    [InlineData("POST /uploadLog.php", "multipart/form-data; boundary=b", "--b\nContent-Disposition: form-data; name=other\n\nabc\n--b--", "400")]
    public async Task ReportEndpoints_AnswerAndAreLogged(string requestLine, string? contentType, string? body, string status)
    {
        var head = requestLine + " HTTP/1.1\nHost: x\n";
        body = body?.Replace("\n", "\r\n") ?? "";
        if (contentType is not null)
            head += $"Content-Type: {contentType}\nContent-Length: {System.Text.Encoding.UTF8.GetByteCount(body)}\n";

        var answer = await server.SendRaw(head, body);

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        var path = RequestPath.Normalize(requestLine.Split(' ')[1]);
        Assert.Contains(RequestLog.Read(server.Host.Options.LogFile!), r => RequestPath.Same(r.Path, path));
    }
}
