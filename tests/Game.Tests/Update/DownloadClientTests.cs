using System.ComponentModel;
using System.Net;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

public sealed class DownloadServer() : TestServer("downloads", o => o with
{
    StallPaths = ["/stall.bin"], TruncatePaths = ["/cut.bin"], ShiftedRangePaths = ["/shifted.bin"],
});

/// <summary>The HTTP file client against the dev server: verified moves, errors, stalls, cancels and resumed transfers.</summary>
public sealed class DownloadClientTests : Game.Tests.Core.FrameworkFixture, IClassFixture<DownloadServer>
{
    readonly DownloadServer server;
    readonly TestEngine _engine;

    public DownloadClientTests(DownloadServer server)
    {
        this.server = server;
        _engine = Engine;
        TQ.Core.Facade.instance ??= new TQ.AppFacade();
        App.AddManager(typeof(AsyncRequestManager), null);
    }

    string Target(string name) => Path.Combine(_engine.Root, "out", name);

    AsyncCompletedEventArgs Download(string path, string file, object? token, int timeout = 10000, Action<WebClientRe>? during = null)
    {
        var client = new WebClientRe(timeout);
        AsyncCompletedEventArgs? done = null;
        client.DownloadFileCompleted += (_, e) => done = e;
        client.DownloadFileAsync(new Uri(server.Url(path)), file, token);
        during?.Invoke(client);
        _engine.StepUntil(() => done is not null, "the download", seconds: 90);
        return done!;
    }

    [Fact]
    public void AFileThatMatchesItsEntry_IsMovedIntoPlace_AndTheEventsRunOnTheMainThread()
    {
        var bytes = new byte[100_000];
        new System.Random(3).NextBytes(bytes);
        server.Serve("/ok.bin", bytes);
        var job = new ThreadEvent { fileKVP = new("ok.bin", new ResFilesInfo(Utils.GetMD5(bytes), bytes.Length)) };
        int mainThread = Environment.CurrentManagedThreadId;
        int eventThread = -1;
        var client = new WebClientRe(10000);
        AsyncCompletedEventArgs? done = null;
        client.DownloadFileCompleted += (_, e) => { done = e; eventThread = Environment.CurrentManagedThreadId; };
        client.DownloadFileAsync(new Uri(server.Url("/ok.bin")), Target("ok.bin"), job);
        _engine.StepUntil(() => done is not null, "the download");

        Assert.Null(done!.Error);
        Assert.Same(job, done.UserState);
        Assert.Equal(bytes, File.ReadAllBytes(Target("ok.bin")));
        Assert.Equal(mainThread, eventThread);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target("ok.bin"))!, "*.download"));
    }

    [Theory]
    [InlineData(99, "")]
    [InlineData(100, "00000000000000000000000000000000")]
    public void AFileThatDiffersFromItsEntry_FailsAndLeavesNothing(int size, string md5)
    {
        server.Serve("/mismatch.bin", new byte[100]);
        var job = new ThreadEvent { fileKVP = new("mismatch.bin", new ResFilesInfo(md5, size)) };
        var done = Download("/mismatch.bin", Target("mismatch.bin"), job);
        Assert.IsType<InvalidDataException>(done.Error);
        Assert.False(File.Exists(Target("mismatch.bin")));
    }

    [Fact]
    public void AMissingFile_FailsWithItsStatus()
    {
        var done = Download("/missing.bin", Target("missing.bin"), null);
        Assert.Contains("(404) Not Found", done.Error!.Message);
        Assert.False(File.Exists(Target("missing.bin")));
    }

    [Fact]
    public void AStalledAnswer_TimesOutAfterItsWindow()
    {
        server.Serve("/stall.bin", new byte[200_000]);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var done = Download("/stall.bin", Target("stall.bin"), null, timeout: 1000);
        Assert.Equal(WebExceptionStatus.Timeout, Assert.IsType<WebException>(done.Error).Status);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 10);
        Assert.False(File.Exists(Target("stall.bin")));
        Assert.True(File.Exists(Target("stall.bin") + ".download"), "the part that arrived waits for the next attempt");
    }

    [Fact]
    public void Cancel_ReportsCancelled_AndKeepsOnlyTheBrokenOffPart()
    {
        server.Serve("/stall.bin", new byte[200_000]);
        var done = Download("/stall.bin", Target("cancel.bin"), null, timeout: 30000, during: c => { Thread.Sleep(200); c.CancelAsync(); });
        Assert.True(done.Cancelled);
        Assert.False(File.Exists(Target("cancel.bin")));
        Assert.InRange(new FileInfo(Target("cancel.bin") + ".download").Length, 1, 199_999);
    }

    static byte[] Body(int size)
    {
        var bytes = new byte[size];
        new System.Random(size).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void ABrokenOffTransfer_IsResumedFromTheLengthOfItsPart_AndCountedFromByteZero()
    {
        var bytes = Body(64_000);
        server.Serve("/cut.bin", bytes);
        server.Serve("/whole.bin", bytes);
        var job = new ThreadEvent { fileKVP = new("resume.bin", new ResFilesInfo(Utils.GetMD5(bytes), bytes.Length)) };
        var cut = Download("/cut.bin", Target("resume.bin"), job);
        Assert.NotNull(cut.Error);
        long part = new FileInfo(Target("resume.bin") + ".download").Length;
        Assert.InRange(part, 1, bytes.Length - 1);

        var client = new WebClientRe(10000);
        var reports = new List<long>();
        AsyncCompletedEventArgs? done = null;
        client.DownloadProgressChanged += (_, e) => reports.Add(e.BytesReceived);
        client.DownloadFileCompleted += (_, e) => done = e;
        client.DownloadFileAsync(new Uri(server.Url("/whole.bin")), Target("resume.bin"), job);
        _engine.StepUntil(() => done is not null, "the resumed download");

        Assert.Null(done!.Error);
        Assert.Equal(bytes, File.ReadAllBytes(Target("resume.bin")));
        Assert.Equal($"bytes={part}-", server.LastRequest("/whole.bin").Headers["Range"]);
        Assert.Equal(part, reports[0]);
        Assert.Equal(bytes.Length, reports[^1]);
        Assert.False(File.Exists(Target("resume.bin") + ".download"));
    }

    [Theory]
    [InlineData("/shifted.bin", "starts at byte 0")]
    [InlineData("/other-total.bin", "gives a total of")]
    public void APartialAnswerThatDoesNotContinueThePart_IsRefused_AndThePartThrownAway(string path, string why)
    {
        var bytes = Body(50_000);
        server.Serve("/cut.bin", bytes);
        server.Serve(path, path == "/other-total.bin" ? Body(60_000) : bytes);
        var target = Target(path.Trim('/'));
        var job = new ThreadEvent { fileKVP = new("x", new ResFilesInfo(Utils.GetMD5(bytes), bytes.Length)) };
        Download("/cut.bin", target, job);
        Assert.True(File.Exists(target + ".download"));

        var done = Download(path, target, job);

        Assert.Contains(why, Assert.IsType<WebException>(done.Error).Message);
        Assert.False(File.Exists(target + ".download"));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void Request_EndsInErrorWithItsText_AndADisposedOneIsDoneWithStateNone()
    {
        var request = new WebClientReRequest(server.Url("/missing.bin"), Target("diff.json"));
        request.Start();
        _engine.StepUntil(() => request.isDone, "the request");
        Assert.Equal(WebClientReRequest.RequestState.Error, request.state);
        Assert.Contains("(404) Not Found", request.error);

        server.Serve("/stall.bin", new byte[200_000]);
        var disposed = new WebClientReRequest(server.Url("/stall.bin"), Target("d.json"));
        disposed.Start();
        disposed.Dispose();
        Assert.True(disposed.isDone);
        Assert.Equal(WebClientReRequest.RequestState.None, disposed.state);
    }
}
