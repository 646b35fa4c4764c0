using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DevServer.Http;
using DevServer.RemoteLog;

namespace DevServer.Tests;

/// <summary>The remote-log listener: client lines in, decoded entries out at "/remote-log" and in the request log.</summary>
public sealed class RemoteLogListenerTests : IAsyncLifetime
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "devserver-tests", Guid.NewGuid().ToString("N"));
    DevServerHost _host = null!;

    public Task InitializeAsync()
    {
        _host = new DevServerHost(new DevServerOptions { LogPort = 0, LogFile = Path.Combine(_root, "log.jsonl") });
        _host.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    static string LogLine(string log, string type) => $"CMD_LOG {{\"log\":\"{B64(log)}\",\"stack\":\"{B64("at here")}\",\"type\":\"{B64(type)}\"}}\r\n";

    async Task<JsonElement> RemoteLog(long since)
    {
        using var http = new HttpClient { BaseAddress = _host.HttpAddress };
        return JsonDocument.Parse(await http.GetStringAsync($"/remote-log?since={since}")).RootElement;
    }

    async Task<JsonElement> WaitFor(int entries, long since = 0)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var answer = await RemoteLog(since);
            if (answer.GetProperty("entries").GetArrayLength() >= entries || DateTime.UtcNow > deadline) return answer;
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task DecodedEntriesAppear_AndAGarbageLineIsCountedWhileTheNextStillDecodes()
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", _host.RemoteLog!.Port);
        var stream = client.GetStream();
        var lines = "CMD_START Linux\r\n" + LogLine("你好", "Warning") + "garbage\r\n" + "CMD_LOG {\"log\":\"!!\"}\r\n" + LogLine("after", "Log");
        // Split mid-character so that a line spans two reads.
        var bytes = Encoding.UTF8.GetBytes(lines);
        await stream.WriteAsync(bytes.AsMemory(0, 30));
        await stream.FlushAsync();
        await Task.Delay(20);
        await stream.WriteAsync(bytes.AsMemory(30));

        var answer = await WaitFor(2);
        var entries = answer.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("platform").GetString(), e.GetProperty("type").GetString(), e.GetProperty("log").GetString(), e.GetProperty("stack").GetString()))
            .ToArray();
        Assert.Equal([("Linux", "Warning", "你好", "at here"), ("Linux", "Log", "after", "at here")], entries);
        Assert.Equal(2, answer.GetProperty("bad").GetInt64());
        Assert.Equal(["你好", "after"], RequestLog.ReadRemoteLog(_host.Options.LogFile!).Select(e => e.Log));
        // The request log still reads as requests: the two GETs so far, none of the remote-log lines.
        Assert.All(RequestLog.Read(_host.Options.LogFile!), r => Assert.Equal("/remote-log", r.Path));

        var later = await RemoteLog(answer.GetProperty("entries")[0].GetProperty("seq").GetInt64());
        Assert.Equal(["after"], later.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("log").GetString()));
    }

    [Fact]
    public async Task KeepsTheLastFiveHundred()
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", _host.RemoteLog!.Port);
        var text = new StringBuilder("CMD_START Linux\r\n");
        for (int i = 0; i < 520; i++) text.Append(LogLine("n" + i, "Log"));
        await client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(text.ToString()));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        JsonElement answer;
        do answer = await RemoteLog(0);
        while (answer.GetProperty("next").GetInt64() < 520 && DateTime.UtcNow < deadline);
        var logs = answer.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("log").GetString()).ToArray();
        Assert.Equal(500, logs.Length);
        Assert.Equal(("n20", "n519"), (logs[0], logs[^1]));
    }
}

/// <summary>What peers can make the remote-log listener hold: bounded whatever they send or leave open.</summary>
public sealed class RemoteLogListenerLimitTests : IAsyncLifetime
{
    RemoteLogListener _listener = null!;

    public Task InitializeAsync()
    {
        _listener = new RemoteLogListener(0, new RequestLog(null)) { FirstLineLimit = TimeSpan.FromSeconds(1), IdleLimit = TimeSpan.FromSeconds(2) };
        _listener.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _listener.DisposeAsync();

    async Task<TcpClient> Connect()
    {
        var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", _listener.Port);
        return client;
    }

    int Entries() => JsonSerializer.SerializeToElement(_listener.Since(0)).GetProperty("entries").GetArrayLength();

    static async Task<bool> Eventually(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline) await Task.Delay(20);
        return condition();
    }

    static async Task<bool> ClosedByPeer(TcpClient client, double seconds = 10)
    {
        var stream = client.GetStream();
        stream.ReadTimeout = (int)(seconds * 1000);
        try { return await Task.Run(() => stream.Read(new byte[1], 0, 1) == 0); }
        catch (IOException) { return true; }
    }

    [Fact]
    public async Task UnfinishedLinesOfManyPeers_AreHeldOnlyUpToTheTotal_AndAWholeLineStillDecodes()
    {
        var peers = new List<TcpClient>();
        var unfinished = new byte[RemoteLogListener.MaxLineBytes - 1024];
        Array.Fill(unfinished, (byte)'x');
        try
        {
            for (int i = 0; i < 6; i++)
            {
                var peer = await Connect();
                peers.Add(peer);
                await peer.GetStream().WriteAsync(unfinished);
            }
            await Task.Delay(500);
            Assert.InRange(_listener.BufferedBytes, 0, RemoteLogListener.MaxBufferedBytes);

            var late = peers[^1].GetStream();
            await late.WriteAsync(Encoding.UTF8.GetBytes("\nCMD_START Linux\r\nCMD_LOG {\"log\":\"aGk=\",\"stack\":\"\",\"type\":\"TG9n\"}\r\n"));
            Assert.True(await Eventually(() => Entries() == 1), "a whole line after the cut one decodes");
        }
        finally { foreach (var p in peers) p.Dispose(); }
        Assert.True(await Eventually(() => _listener.BufferedBytes == 0 && _listener.OpenConnections == 0), "closing gives the memory back");
    }

    [Fact]
    public async Task ConnectionsPastTheBudget_AreClosed_AndSilentOnesTimeOut()
    {
        var peers = new List<TcpClient>();
        try
        {
            for (int i = 0; i < RemoteLogListener.MaxConnections + 8; i++) peers.Add(await Connect());
            Assert.True(await Eventually(() => _listener.OpenConnections == RemoteLogListener.MaxConnections, 5));
            Assert.True(await ClosedByPeer(peers[^1]), "a connection past the budget is closed");

            // Silent peers, and one that spoke once and then went quiet, are all closed after their limits.
            await peers[0].GetStream().WriteAsync("CMD_START Linux\r\n"u8.ToArray());
            Assert.True(await Eventually(() => _listener.OpenConnections == 1, 5), "silent connections closed after the first-line limit");
            Assert.True(await ClosedByPeer(peers[0]), "a quiet connection is closed after the idle limit");
            // The peer can see its end closed a moment before the listener has counted the connection out.
            Assert.True(await Eventually(() => _listener.OpenConnections == 0, 5), "the closed connection is counted out");
        }
        finally { foreach (var p in peers) p.Dispose(); }
    }
}
