using Engine.Web;

namespace Engine.Tests.Web;

[Collection(DevServerCollection.Name)]
public sealed class HttpErrorTests(DevServerFixture server) : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void NotFound_CarriesStatusAndReasonInTheError()
    {
        var op = HttpRequest.Get(server.Url("/no/such/file.txt")).Send();
        _engine.StepUntilDone(op);

        Assert.Equal("404 Not Found", op.error);
        Assert.True(op.isHttpError);
        Assert.False(op.isNetworkError);
        Assert.Equal(404, op.responseCode);
        Assert.Equal("not found", op.text);
    }

    [Fact]
    public void StalledResponse_TimesOutWithTheTimeOutText()
    {
        var request = HttpRequest.Get(server.Url(DevServerFixture.StallPath));
        request.timeout = 1;
        var op = request.Send();
        var started = DateTime.UtcNow;

        _engine.StepUntilDone(op);

        Assert.True(op.isNetworkError);
        Assert.Contains("time-out", op.error);
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(15));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("refused")]
    [InlineData("bad address")]
    public void BrokenTransfers_AreNetworkErrors(string kind)
    {
        var url = kind switch
        {
            "short" => server.Url(DevServerFixture.ShortPath),
            "refused" => $"http://127.0.0.1:{WebTestEngine.ClosedPort()}/x",
            _ => "not an address",
        };
        var op = HttpRequest.Get(url).Send();
        _engine.StepUntilDone(op);

        Assert.True(op.isNetworkError);
        Assert.False(op.isHttpError);
        Assert.False(string.IsNullOrEmpty(op.error));
        Assert.Null(op.data);
    }

    [Fact]
    public void ReportEndpoint_RefusesAFormWithoutItsField()
    {
        var op = HttpRequest.PostForm(server.Url("/errorLogReport.php"), [new("other", "x")]).Send();
        _engine.StepUntilDone(op);

        Assert.Equal(400, op.responseCode);
        Assert.Equal("400 Bad Request", op.error);
    }
}
