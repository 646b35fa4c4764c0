using Engine.Web;

namespace Engine.Tests.Web;

[Collection(DevServerCollection.Name)]
public sealed class HttpFileDownloadTests(DevServerFixture server) : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    string PartialFile(int length)
    {
        var path = Path.Combine(_engine.Root, "downloads", "package.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, server.Payload[..length]);
        return path;
    }

    [Theory]
    [InlineData("/payload.bin")]
    [InlineData(DevServerFixture.IgnoresRangePath)]
    public void Range_CompletesAPartialFile(string source)
    {
        var path = PartialFile(10_000);

        var op = HttpRequest.GetToFile(server.Url(source), path, append: true, fromByte: 10_000).Send();
        _engine.StepUntilDone(op);

        Assert.Null(op.error);
        Assert.Equal("bytes=10000-", server.LastRequest(source).Headers["Range"]);
        Assert.Equal(server.Payload, File.ReadAllBytes(path));
        Assert.Null(op.data);
    }

    [Fact]
    public void Range_FromAFileAddressAppendsTheTail()
    {
        var path = PartialFile(500);
        var source = new Uri(Path.Combine(server.Content, "payload.bin")).AbsoluteUri;

        var op = HttpRequest.GetToFile(source, path, append: true, fromByte: 500).Send();
        _engine.StepUntilDone(op);

        Assert.Null(op.error);
        Assert.Equal(server.Payload, File.ReadAllBytes(path));
    }

    [Fact]
    public void Range_BeyondTheLocalFileIsRefusedAndTheFileKept()
    {
        var path = PartialFile(100);

        var op = HttpRequest.GetToFile(server.Url("/payload.bin"), path, append: true, fromByte: 5_000).Send();
        _engine.StepUntilDone(op);

        Assert.True(op.isNetworkError);
        Assert.Contains("Cannot resume", op.error);
        Assert.Equal(server.Payload[..100], File.ReadAllBytes(path));
    }

    [Fact]
    public void HttpError_LeavesThePartialFileUntouched()
    {
        var path = PartialFile(1_000);

        var op = HttpRequest.GetToFile(server.Url("/missing.apk"), path, append: true, fromByte: 1_000).Send();
        _engine.StepUntilDone(op);

        Assert.Equal("404 Not Found", op.error);
        Assert.Equal(server.Payload[..1_000], File.ReadAllBytes(path));
    }

    [Fact]
    public void WithoutAppend_TheFileIsReplaced()
    {
        var path = Path.Combine(_engine.Root, "new", "copy.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "stale content that is longer than nothing");

        var op = HttpRequest.GetToFile(server.Url("/payload.bin"), path).Send();
        _engine.StepUntilDone(op);

        Assert.Equal(server.Payload, File.ReadAllBytes(path));
    }
}
