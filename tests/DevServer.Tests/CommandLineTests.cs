using System.Diagnostics;
using System.Text.RegularExpressions;

namespace DevServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public async Task PortZero_PrintsTheAddressItListensOn()
    {
        var content = Path.Combine(Path.GetTempPath(), "devserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "ping.txt"), "pong");
        var start = new ProcessStartInfo("dotnet", [typeof(DevServerHost).Assembly.Location, "--port", "0", "--content", content])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            var match = Regex.Match(line ?? "", @"^listening on http://127\.0\.0\.1:(\d+)/$");
            Assert.True(match.Success, $"unexpected first line: {line}");

            using var http = new HttpClient();
            Assert.Equal("pong", await http.GetStringAsync($"http://127.0.0.1:{match.Groups[1].Value}/PING.txt"));
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(content, true);
        }
    }
}
