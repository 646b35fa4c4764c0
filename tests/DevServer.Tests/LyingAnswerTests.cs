using System.Net.Sockets;
using System.Text;
using DevServer.Http;

namespace DevServer.Tests;

/// <summary>The switches that make the server lie the way broken networks do, for the client's download tests.</summary>
public sealed class LyingAnswerTests : IAsyncLifetime
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "devserver-lies", Guid.NewGuid().ToString("N"));
    readonly DevServerHost _host;

    public LyingAnswerTests()
    {
        Directory.CreateDirectory(_root);
        foreach (var name in new[] { "portal.bin", "shifted.bin", "emptyhead.bin", "honest.bin" })
            File.WriteAllText(Path.Combine(_root, name), "0123456789");
        _host = new DevServerHost(new DevServerOptions
        {
            ContentRoot = _root,
            PortalPaths = ["/portal.bin"],
            ShiftedRangePaths = ["/shifted.bin"],
            EmptyHeadPaths = ["/emptyhead.bin"],
        });
    }

    public Task InitializeAsync()
    {
        _host.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        Directory.Delete(_root, true);
    }

    async Task<string> Send(string head)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", _host.Http.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    [Theory]
    [InlineData("GET /portal.bin", "Range: bytes=4-", "HTTP/1.1 200 OK", "Content-Type: text/html; charset=utf-8", FaultPlan.PortalPage)]
    [InlineData("HEAD /portal.bin", "", "HTTP/1.1 200 OK", "Content-Length: 10", "")]
    [InlineData("GET /shifted.bin", "Range: bytes=4-", "HTTP/1.1 206 ", "Content-Range: bytes 0-5/10", "456789")]
    [InlineData("HEAD /emptyhead.bin", "", "HTTP/1.1 200 OK", "Content-Length: 0", "")]
    [InlineData("GET /emptyhead.bin", "", "HTTP/1.1 200 OK", "Content-Length: 10", "0123456789")]
    [InlineData("GET /honest.bin", "Range: bytes=4-", "HTTP/1.1 206 ", "Content-Range: bytes 4-9/10", "456789")]
    public async Task Switches_ShapeTheirPathsAnswers(string line, string header, string status, string shown, string body)
    {
        var answer = await Send($"{line} HTTP/1.1\nHost: x\n{(header.Length > 0 ? header + "\n" : "")}");
        Assert.StartsWith(status, answer);
        Assert.Contains(shown + "\r\n", answer);
        Assert.EndsWith("\r\n\r\n" + body, answer);
    }
}
