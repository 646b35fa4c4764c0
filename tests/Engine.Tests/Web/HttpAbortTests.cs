using Engine.Web;

namespace Engine.Tests.Web;

[Collection(DevServerCollection.Name)]
public sealed class HttpAbortTests(DevServerFixture server) : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Abort_StopsTheTransferAtOnce()
    {
        var path = Path.Combine(_engine.Root, "slow.bin");
        var request = HttpRequest.GetToFile(server.Url(DevServerFixture.SlowPath), path);
        var op = request.Send();
        var wait = DateTime.UtcNow.AddSeconds(30);
        while (op.downloadedBytes == 0 && DateTime.UtcNow < wait)
        {
            Thread.Sleep(5);
            _engine.Step();
        }
        Assert.InRange(op.downloadedBytes, 1, server.Payload.Length - 1);

        request.Abort();

        Assert.True(op.isDone);
        Assert.True(op.isNetworkError);
        Assert.Equal("Request aborted", op.error);
        Thread.Sleep(200);
        long sizeAfterAbort = new FileInfo(path).Length;
        Thread.Sleep(400);
        Assert.Equal(sizeAfterAbort, new FileInfo(path).Length);
        Assert.True(sizeAfterAbort < server.Payload.Length);
    }

    [Fact]
    public void Dispose_OfAStalledRequestEndsItAndDropsTheBody()
    {
        var op = HttpRequest.Get(server.Url(DevServerFixture.StallPath)).Send();
        _engine.Step();

        op.Dispose();

        Assert.True(op.isDone);
        Assert.Null(op.text);
        Assert.Null(op.data);
        _engine.Step(3);
        Assert.Equal("Request aborted", op.error);
    }

    [Fact]
    public void Dispose_AfterSuccessDropsTheBody()
    {
        var op = HttpRequest.Get(server.Url("/Files/Hello.txt")).Send();
        _engine.StepUntilDone(op);
        Assert.NotNull(op.text);

        op.Dispose();

        Assert.Null(op.text);
        Assert.Null(op.data);
        Assert.Null(op.error);
    }
}
