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
