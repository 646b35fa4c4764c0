using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace DevServer.Tests;

/// <summary>
/// The dev server as its own process with few file descriptors (ulimit -n 128), held down by more idle connections
/// than it has descriptors: it answers the excess with 503, stays up, and serves again once they close.
/// </summary>
public sealed class DescriptorShortageTests
{
    const int Limit = 128, Held = 300;

    [Fact]
    public async Task OutOfDescriptors_ShedsConnectionsWith503_AndServesAgainAfterwards()
    {
        var content = Directory.CreateTempSubdirectory("devserver-fds-").FullName;
        File.WriteAllText(Path.Combine(content, "ping.txt"), "pong");
        var start = new ProcessStartInfo("bash", ["-c", $"ulimit -n {Limit} && exec dotnet \"$0\" --port 0 --content \"$1\" --log \"$1/log.jsonl\"",
            typeof(DevServerHost).Assembly.Location, content])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var held = new List<TcpClient>();
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            int port = int.Parse(Regex.Match(line ?? "", @"127\.0\.0\.1:(\d+)/").Groups[1].Value);

            for (int i = 0; i < Held; i++)
            {
                var client = new TcpClient();
                await client.ConnectAsync("127.0.0.1", port);
                held.Add(client);
            }
            var during = await Get(port, "/ping.txt");
            int shed = 0;
            foreach (var client in held)
            {
                client.ReceiveTimeout = 100;
                var buffer = new byte[64];
                try
                {
                    if (client.Connected && client.Client.Poll(0, SelectMode.SelectRead) && client.Client.Receive(buffer) > 0
                        && Encoding.ASCII.GetString(buffer).StartsWith("HTTP/1.1 503 ")) shed++;
                }
                catch (SocketException) { }
            }
            Assert.StartsWith("HTTP/1.1 503 ", during);
            Assert.True(shed > Held - Limit, $"{shed} of {Held} idle connections were answered 503");

            foreach (var client in held) client.Dispose();
            held.Clear();
            string after = "";
            for (int attempt = 0; attempt < 50 && !after.StartsWith("HTTP/1.1 200 "); attempt++)
            {
                await Task.Delay(100);
                after = await Get(port, "/ping.txt");
            }
            Assert.StartsWith("HTTP/1.1 200 ", after);
            Assert.EndsWith("pong", after);
            Assert.False(process.HasExited, "the server stopped");
        }
        finally
        {
            foreach (var client in held) client.Dispose();
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(content, true);
        }
    }

    static async Task<string> Get(int port, string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: x\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        try { return await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10)); }
        catch (IOException e) { return e.Message; }
    }
}
