using Engine.Web;

namespace Engine.Tests.Web;

[Collection(DevServerCollection.Name)]
public sealed class HttpDownloadTests(DevServerFixture server) : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Get_ReportsRisingProgressDuringSlowDownload()
    {
        var op = HttpRequest.Get(server.Url(DevServerFixture.SlowPath)).Send();
        var samples = new List<float>();

        _engine.StepUntilDone(op, () => { if (!op.isDone) samples.Add(op.downloadProgress); });

        Assert.Contains(samples, p => p > 0f && p < 1f);
        Assert.Equal(samples.OrderBy(p => p), samples);
        Assert.Null(op.error);
        Assert.Equal(200, op.responseCode);
        Assert.Equal(server.Payload, op.data);
        Assert.Equal(server.Payload.Length, op.downloadedBytes);
        Assert.Equal(1f, op.downloadProgress);
    }

    [Fact]
    public void GetTexture_DecodesThePicture_AndRefusesABodyThatIsNone()
    {
        var picture = new Engine.Assets.Texture2D(3, 2, Engine.Assets.TextureFormat.RGBA32, false, "pic");
        picture.SetPixel(2, 1, Color.red);
        File.WriteAllBytes(Path.Combine(server.Content, "pic.png"), picture.EncodeToPNG());

        var op = HttpRequest.GetTexture(server.Url("/pic.png")).Send();
        _engine.StepUntilDone(op);
        var texture = op.texture!;
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(Color.red, texture.GetPixel(2, 1));

        var notPicture = HttpRequest.GetTexture(server.Url("/Files/Hello.txt")).Send();
        _engine.StepUntilDone(notPicture);
        Assert.Null(notPicture.texture);
    }

    [Fact]
    public void Get_BecomesDoneOnlyWhenTheMainThreadRunsAFrame()
    {
        var op = HttpRequest.Get(server.Url("/Files/Hello.txt")).Send();
        bool completedOnMainThread = false;
        op.Completed += _ => completedOnMainThread = MainThread.IsMainThread;

        Thread.Sleep(500);
        Assert.False(op.isDone);

        _engine.StepUntilDone(op);
        Assert.True(completedOnMainThread);
        Assert.Equal("你好, dev server", op.text);
    }

    [Fact]
    public void ReadingTextEarly_WaitsForTheTransfer()
    {
        var op = HttpRequest.Get(server.Url("/files//HELLO.txt?v=3")).Send();

        Assert.Equal("你好, dev server", op.text);
        Assert.True(op.isDone);
    }

    [Fact]
    public void Head_ReadsContentLengthWithoutBody()
    {
        var op = HttpRequest.Head(server.Url("/payload.bin")).Send();
        _engine.StepUntilDone(op);

        Assert.Equal(server.Payload.Length.ToString(), op.GetResponseHeader("content-length"));
        Assert.Null(op.data);
        Assert.Equal("HEAD", server.LastRequest("/payload.bin").Method);
    }

    [Fact]
    public void FileAddress_ReadsTheFile()
    {
        var path = Path.Combine(_engine.Root, "package", "cfg.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"a\":1}");

        var op = HttpRequest.Get(new Uri(path).AbsoluteUri).Send();
        _engine.StepUntilDone(op);

        Assert.Null(op.error);
        Assert.Equal("{\"a\":1}", op.text);
        Assert.Equal(7, op.downloadedBytes);
    }

    [Fact]
    public void FileAddress_MissingFileIsANetworkError()
    {
        var op = HttpRequest.Get(new Uri(Path.Combine(_engine.Root, "missing.json")).AbsoluteUri).Send();
        _engine.StepUntilDone(op);

        Assert.True(op.isNetworkError);
        Assert.Contains("missing.json", op.error);
        Assert.Null(op.text);
    }

    [Fact]
    public void Send_TwiceIsRefused()
    {
        var request = HttpRequest.Get(server.Url("/Files/Hello.txt"));
        request.Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.timeout = 3);
    }
}
