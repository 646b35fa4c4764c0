using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DevServer.Http;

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
