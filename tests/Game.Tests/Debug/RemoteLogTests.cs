using System.Net;
using System.Net.Sockets;
using System.Text;
using DevServer;
using Engine;

namespace Game.Tests.Debug;

/// <summary>The remote log client against a plain loopback listener (for the wire) and the dev server's log listener.</summary>
public sealed class RemoteLogTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RemoteLog _client = new() { retryDelayMs = 0 };
    readonly string _marker = Guid.NewGuid().ToString("N")[..8];

    public void Dispose()
    {
        _client.Stop();
        _engine.Dispose();
    }

    /// <summary>A loopback listener that keeps every line it reads, from any number of connections.</summary>
    sealed class LineSink : IDisposable
    {
        readonly TcpListener _listener;
        readonly List<string> _lines = new();
        readonly List<TcpClient> _clients = new();

        public LineSink(int port = 0)
        {
            _listener = new TcpListener(IPAddress.Loopback, port);
            _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            _listener.Start();
            _ = Accept();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public string[] Lines
        {
            get { lock (_lines) return _lines.ToArray(); }
        }

        async Task Accept()
        {
            try
            {
                while (true)
                {
                    var client = await _listener.AcceptTcpClientAsync();
                    lock (_clients) _clients.Add(client);
                    _ = Read(client);
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException) { }
        }

        async Task Read(TcpClient client)
        {
            try
            {
                using var reader = new StreamReader(client.GetStream(), Encoding.UTF8);
                while (await reader.ReadLineAsync() is { } line)
                    lock (_lines) _lines.Add(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            _listener.Stop();
            lock (_clients) foreach (var c in _clients) c.Dispose();
        }
    }

    void StepUntil(Func<bool> done, string what) => _engine.StepUntil(done, what, seconds: 10);

    string[] Mine(LineSink sink) => sink.Lines.Where(l => l.StartsWith("CMD_START", StringComparison.Ordinal) || Decoded(l).Contains(_marker)).ToArray();

    static string Decoded(string line)
    {
        if (!line.StartsWith("CMD_LOG ", StringComparison.Ordinal)) return "";
        var json = System.Text.Json.JsonDocument.Parse(line[8..]).RootElement;
        return Encoding.UTF8.GetString(Convert.FromBase64String(json.GetProperty("log").GetString()!));
    }

    [Fact]
    public void FirstLineNamesThePlatform_ThenEachMessageIsOneLine_InLogOrder_AlsoWhenLoggedWhileConnecting()
    {
        using var sink = new LineSink();
        _client.Start("127.0.0.1", sink.Port);
        // Logged at once, while the connection is still being made, and then while the first lines are being sent.
        for (int i = 0; i < 50; i++) Log.Info($"{_marker} {i}");
        Log.Info("hi");
        Log.Info("");
        StepUntil(() => sink.Lines.Contains("CMD_LOG {\"log\":\"\",\"stack\":\"\",\"type\":\"TG9n\"}"), "the empty message");
        var lines = sink.Lines;
        Assert.Equal("CMD_START Linux", lines[0]);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"{_marker} {i}"), Mine(sink).Skip(1).Select(Decoded));
        Assert.Contains("CMD_LOG {\"log\":\"aGk=\",\"stack\":\"\",\"type\":\"TG9n\"}", lines);
        Assert.Equal(0, _client.queuedCount);
    }

    [Theory]
    [InlineData(LogType.Error, "RXJyb3I=")]
    [InlineData(LogType.Assert, "QXNzZXJ0")]
    [InlineData(LogType.Warning, "V2FybmluZw==")]
    [InlineData(LogType.Info, "TG9n")]
    [InlineData(LogType.Exception, "RXhjZXB0aW9u")]
    public void LogItem_NamesItsTypeInBase64(LogType type, string encoded) =>
        Assert.Equal("{\"log\":\"aGk=\",\"stack\":\"YXQgeA==\",\"type\":\"" + encoded + "\"}", new RemoteLog.LogItem("hi", "at x", type).ToJsonString());

    [Fact]
    public void AfterTheHostRestarts_TheNextMessageReconnects_AndArrives()
    {
        int port;
        using (var first = new LineSink())
        {
            port = first.Port;
            _client.Start("127.0.0.1", port);
            Log.Info($"{_marker} before");
            StepUntil(() => Mine(first).Length == 2, "the first message");
        }
        // The host is gone: sends fail (the first may still be taken by the kernel) until the client notices.
        StepUntil(() =>
        {
            if (_client.connectState != 1) return true;
            Log.Info($"{_marker} lost");
            return false;
        }, "the client to notice the closed host");
        using var second = new LineSink(port);
        Log.Info($"{_marker} after");
        StepUntil(() => Mine(second).Any(l => Decoded(l) == $"{_marker} after"), "the message after the restart");
        Assert.Equal("CMD_START Linux", Mine(second)[0]);
    }

    [Fact]
    public async Task DevServerListener_DecodesEntries_AMegabyteMessageWhole()
    {
        var root = Path.Combine(_engine.Root, "server");
        var host = new DevServerHost(new DevServerOptions { LogPort = 0, LogFile = Path.Combine(root, "log.jsonl") });
        host.Start();
        try
        {
            var listener = host.RemoteLog!;
            _client.Start("127.0.0.1", listener.Port);
            var big = _marker + new string('字', 1024 * 1024 / 3);
            Log.Warning(big);
            Log.Error($"{_marker} error");
            string Logged(object answer) => System.Text.Json.JsonSerializer.Serialize(answer);
            StepUntil(() => Logged(listener.Since(0)).Contains($"{_marker} error"), "both entries");
            Assert.Equal(0, listener.BadLines);
            var entries = DevServer.Http.RequestLog.ReadRemoteLog(host.Options.LogFile!).Where(e => e.Log.StartsWith(_marker, StringComparison.Ordinal)).ToArray();
            Assert.Equal([("Warning", big.Length, "Linux"), ("Error", _marker.Length + 6, "Linux")], entries.Select(e => (e.Type, e.Log.Length, e.Platform)));
            Assert.Equal(big, entries[0].Log);
            Assert.Contains("RemoteLogTests", entries[1].Stack);
        }
        finally { await host.DisposeAsync(); }
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("::1")]
    [InlineData("300.1.1.1")]
    public void HostThatIsNotAnIPv4Literal_WarnsOnce_AndQueuesNothing(string host)
    {
        using var log = new CapturedLog();
        _client.Start(host, 2010);
        _client.Start(host, 2010);
        Log.Info($"{_marker} nowhere");
        _engine.Step(3);
        Assert.Single(log.Texts(LogType.Warning), t => t.StartsWith(RemoteLog.ErrorPrefix, StringComparison.Ordinal));
        Assert.Equal(0, _client.queuedCount);
        Assert.Equal(0, _client.connectState);
    }

    [Fact]
    public void HostOutsideThisMachine_IsWarnedAbout()
    {
        using var log = new CapturedLog();
        // A documentation address (TEST-NET-1): the attempt never completes while the test runs.
        _client.retryDelayMs = 60_000;
        _client.Start("192.0.2.1", 2010);
        Assert.Single(log.Texts(LogType.Warning), t => t.Contains("plain text to 192.0.2.1:2010, outside this machine"));
    }

    [Fact]
    public void UnreachableHost_KeepsAtMostAThousandItems_DroppingTheOldestWithOneWarning()
    {
        using var log = new CapturedLog();
        int closedPort;
        using (var probe = new LineSink()) closedPort = probe.Port;
        _client.retryDelayMs = 60_000;
        _client.Start("127.0.0.1", closedPort);
        for (int i = 0; i < 1500; i++) Log.Info($"{_marker} {i}");
        Assert.Equal(RemoteLog.MaxQueued, _client.queuedCount);
        Assert.Single(log.Texts(LogType.Warning), t => t.Contains("oldest are dropped"));
    }

    [Fact]
    public void TestComponent_CyclesErrorNothingWarningMessageException()
    {
        using var log = new CapturedLog();
        using var sink = new LineSink();
        StoredSettings.SetString(RemoteLogTest.HostKey, "127.0.0.1");
        var go = new GameObject("remote log test");
        go.AddComponent<RemoteLogTest>();
        try
        {
            _engine.Step();
            // Six periods of a little more than a second each.
            _engine.Step(6 * 61 + 3);
            var kinds = log.Entries.Where(e => e.text.Contains("Log") && !e.text.StartsWith("RemoteLog", StringComparison.Ordinal)).Select(e => (e.type, e.text.Split(": ")[^1])).ToArray();
            Assert.Equal([
                (LogType.Error, "A Error Log 0"), (LogType.Warning, "A Warning Log 2"), (LogType.Info, "A Log 3"),
                (LogType.Exception, "Test Log"), (LogType.Error, "A Error Log 5")], kinds);
        }
        finally { RemoteLog.Reset(); }
    }
}
