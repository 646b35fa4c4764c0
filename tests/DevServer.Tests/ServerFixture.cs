using System.Net.Sockets;
using System.Text;
using DevServer;

namespace DevServer.Tests;

/// <summary>A dev server on a free loopback port over a small content folder, spoken to with raw requests.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public ServerFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "devserver-tests", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Lua", "Main"));
        File.WriteAllText(Path.Combine(content, "Lua", "Main", "Version.txt"), "1.0.7");
        File.WriteAllText(Path.Combine(Root, "secret.txt"), "outside");
        Host = new DevServerHost(new DevServerOptions { ContentRoot = content, LogFile = Path.Combine(Root, "log.jsonl") });
    }

    public string Root { get; }
    public DevServerHost Host { get; }

    /// <summary>
    /// Sends <paramref name="head"/> (lines ending in "\n", sent as CRLF) and <paramref name="body"/> as written,
    /// so odd targets stay odd, and returns the whole answer.
    /// </summary>
    public Task<string> SendRaw(string head, string body = "") => Send(Host, head, body);

    /// <summary><see cref="SendRaw"/> to any running host.</summary>
    public static async Task<string> Send(DevServerHost host, string head, string body = "")
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", host.Http.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes(head.Replace("\n", "\r\n") + "\r\n" + body));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    public Task InitializeAsync()
    {
        Host.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
