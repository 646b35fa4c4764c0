using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game.Tests.Core;
using Game.Tests.Startup;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.Net;

/// <summary>The developers' console of a booted game: off unless the package settings switch it on, loopback only.</summary>
public sealed class DebugSocketTests : StartupFixture
{
    readonly CapturedLog _log = new();

    public DebugSocketTests() => RegisterScene("Init");

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    SocketManager Boot(bool consoleOn)
    {
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "settings.json"), $"{{ \"debugSocket\": {(consoleOn ? "true" : "false")} }}");
        Scenes.Load("Init");
        return Bus.GetManager<SocketManager>()!;
    }

    static TcpClient Connect(int port)
    {
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        client.ReceiveTimeout = 5000;
        return client;
    }

    static string Read(TcpClient client, int bytes)
    {
        var buffer = new byte[bytes];
        int got = 0;
        while (got < bytes)
        {
            int n = client.GetStream().Read(buffer, got, bytes - got);
            if (n == 0) break;
            got += n;
        }
        return Encoding.UTF8.GetString(buffer, 0, got);
    }

    [Fact]
    public void SwitchedOn_AClientGetsTheBanner_AndEachChunkArrivesAsOneMessagePerFrame()
    {
        var console = Boot(consoleOn: true);
        Assert.True(console.port >= SocketManager.SOCKET_PORT);
        Assert.True(_log.Has(LogType.Info, ">>>>Debug Socket connected!!!<<<< : " + console.port));
        var heard = new List<IMessage>();
        Listener.On(new GameObject("listener"), "SOCKET_CONNECT", "SOCKET_DATA").React = (_, m) => heard.Add(m);

        using var client = Connect(console.port);
        Assert.Equal(SocketManager.Banner, Read(client, Encoding.UTF8.GetByteCount(SocketManager.Banner)));
        client.GetStream().Write(Encoding.UTF8.GetBytes("help"));
        Engine.StepUntil(() => heard.Any(m => m.name == "SOCKET_DATA"), "the first text");
        Thread.Sleep(50);
        client.GetStream().Write(Encoding.UTF8.GetBytes("列表"));
        Engine.StepUntil(() => heard.Count(m => m.name == "SOCKET_DATA") == 2, "the second text");

        Assert.Equal("SOCKET_CONNECT", heard[0].name);
        Assert.Equal(["help", "列表"], heard.Where(m => m.name == "SOCKET_DATA").Select(m => (string)m.body!));

        console.SendString("ok 好");
        Assert.Equal("ok 好", Read(client, Encoding.UTF8.GetByteCount("ok 好")));
    }

    static long ResidentAfterCollecting()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    [Fact]
    public void AClientSending100MB_IsHeldToABoundedQueue_WithOneLogLine_AndTheConsoleStillAnswers()
    {
        var console = Boot(consoleOn: true);
        var texts = new List<string>();
        Listener.On(new GameObject("listener"), "SOCKET_DATA").React = (_, m) => texts.Add((string)m.body!);
        using var client = Connect(console.port);
        Read(client, Encoding.UTF8.GetByteCount(SocketManager.Banner));
        long before = ResidentAfterCollecting();

        // 100 MB of one long line
        var chunk = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("a好bc", 64 * 1024 / 6)));
        const long total = 100L * 1024 * 1024;
        long sent = 0;
        var sender = new Thread(() =>
        {
            var stream = client.GetStream();
            while (sent < total)
            {
                stream.Write(chunk);
                sent += chunk.Length;
            }
        }) { IsBackground = true };
        sender.Start();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (sender.IsAlive)
        {
            Assert.True(DateTime.UtcNow < deadline, $"only {sent} bytes went out in a minute");
            Engine.Step();
            Thread.Sleep(1);
        }
        long growth = ResidentAfterCollecting() - before;

        Assert.True(growth < 20L * 1024 * 1024, $"resident memory grew by {growth / 1024 / 1024} MB");
        Assert.Single(_log.Texts(LogType.Warning), t => t.Contains("texts wait for the scripts"));
        Assert.All(texts, t => Assert.True(t.Length <= SocketManager.BUFF_SIZE, $"a text of {t.Length} characters"));

        // Once what the sockets still held is read and the queue is through, the console takes input again.
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        int seen = texts.Count;
        Engine.StepUntil(() =>
        {
            if (texts.Count != seen)
            {
                seen = texts.Count;
                quiet.Restart();
            }
            return quiet.ElapsedMilliseconds > 300;
        }, "the end of the flood");
        texts.Clear();
        client.GetStream().Write(Encoding.UTF8.GetBytes("still here"));
        Engine.StepUntil(() => texts.Contains("still here"), "a text after the flood");
    }

    [Fact]
    public void AClientThatNeverReads_NeverHoldsUpTheFrame_AndIsClosedOnceItsBacklogIsFull()
    {
        var console = Boot(consoleOn: true);
        using var client = Connect(console.port);
        Read(client, Encoding.UTF8.GetByteCount(SocketManager.Banner));
        long before = ResidentAfterCollecting();

        // 200 MB offered to a client that reads nothing more.
        var text = string.Concat(Enumerable.Repeat("回答 answer ", SocketManager.MaxSentChars / 10));
        var slowest = TimeSpan.Zero;
        for (int i = 0; i < 200 * 1024 * 1024 / Encoding.UTF8.GetByteCount(text); i++)
        {
            var call = System.Diagnostics.Stopwatch.StartNew();
            console.SendString(text);
            if (call.Elapsed > slowest) slowest = call.Elapsed;
            if (i % 64 == 0) Engine.Step();
        }
        long growth = ResidentAfterCollecting() - before;

        Assert.True(slowest < TimeSpan.FromMilliseconds(200), $"a send held the frame for {slowest.TotalMilliseconds:F0} ms");
        Assert.True(growth < 20L * 1024 * 1024, $"resident memory grew by {growth / 1024 / 1024} MB");
        Assert.Single(_log.Texts(LogType.Warning), t => t.StartsWith("debug socket:"));
        Assert.Contains(_log.Texts(LogType.Warning), t => t.Contains("does not read"));

        // The closed client finds its connection ended once it reads what was sent before the close.
        var stream = client.GetStream();
        var sink = new byte[64 * 1024];
        var deadline = DateTime.UtcNow.AddSeconds(10);
        try { while (stream.Read(sink, 0, sink.Length) > 0) Assert.True(DateTime.UtcNow < deadline, "the connection stays open"); }
        catch (IOException) { }
    }

    [Fact]
    public void ACharacterCutBetweenTwoReceives_IsFinishedInTheNextText()
    {
        var console = Boot(consoleOn: true);
        var texts = new List<string>();
        Listener.On(new GameObject("listener"), "SOCKET_DATA").React = (_, m) => texts.Add((string)m.body!);
        using var client = Connect(console.port);
        Read(client, Encoding.UTF8.GetByteCount(SocketManager.Banner));
        var bytes = Encoding.UTF8.GetBytes("a列b");
        client.GetStream().Write(bytes, 0, 2);
        Engine.StepUntil(() => texts.Count == 1, "the first piece");
        client.GetStream().Write(bytes, 2, bytes.Length - 2);
        Engine.StepUntil(() => texts.Count == 2, "the second piece");
        Assert.Equal(["a", "列b"], texts);
    }

    [Fact]
    public void ASecondClient_ClosesTheFirst_AndIsGreetedAgain()
    {
        var console = Boot(consoleOn: true);
        var connects = 0;
        Listener.On(new GameObject("listener"), "SOCKET_CONNECT").React = (_, _) => connects++;
        using var first = Connect(console.port);
        Read(first, Encoding.UTF8.GetByteCount(SocketManager.Banner));
        Engine.StepUntil(() => connects == 1, "the first connect");

        using var second = Connect(console.port);
        Assert.Equal(SocketManager.Banner, Read(second, Encoding.UTF8.GetByteCount(SocketManager.Banner)));
        Engine.StepUntil(() => connects == 2, "the second connect");
        Assert.True(IsClosed(first));
    }

    static bool IsClosed(TcpClient client)
    {
        try { return client.GetStream().Read(new byte[8], 0, 8) == 0; }
        catch (IOException) { return true; }
    }

    [Fact]
    public void SwitchedOff_NothingListens_AndSendingWithoutAClientDoesNothing()
    {
        var console = Boot(consoleOn: false);
        Assert.Equal(0, console.port);
        Assert.False(_log.Has(LogType.Info, ">>>>Debug Socket connected!!!<<<<"));
        console.SendString("nobody");
    }

    [Fact]
    public void APortInUse_MovesTheConsoleToTheNextOne()
    {
        using var taken = new TcpListener(IPAddress.Loopback, SocketManager.SOCKET_PORT);
        try { taken.Start(); }
        catch (SocketException) { /* another run holds it already: the console moves on all the same */ }
        var console = Boot(consoleOn: true);
        Assert.True(console.port > SocketManager.SOCKET_PORT);
        Assert.True(_log.Has(LogType.Info, ">>>>Debug Socket connected!!!<<<< : " + console.port));
    }
}
