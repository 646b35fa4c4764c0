using DevServer;
using DevServer.Http;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>A resource patch file whose download was cut by the end of the process: the next start asks only for the rest.</summary>
public sealed class ResumedDownloadTests
{
    [Fact]
    public async Task ADownloadKilledPartWay_IsResumedByARangeRequestAtTheNextStart_AndTheFileArrivesWhole()
    {
        var dir = Directory.CreateTempSubdirectory("client-resume-");
        var data = Path.Combine(dir.FullName, "data");
        var file = ResourceUpdateRoutes.PatchFolder + "/" + ResourceUpdateRoutes.PatchedBundle;
        var firstLog = Path.Combine(dir.FullName, "first.jsonl");
        await using (var stalling = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = firstLog, Updates = UpdateVariant.Update, StallPaths = [file], ChunkBytes = 16,
        }))
        {
            stalling.Start();
            DateTime? asked = null;
            ClientProcess.RunAndKill(TimeSpan.FromSeconds(90), () =>
            {
                if (asked is null && File.Exists(firstLog) && RequestLog.Read(firstLog).Any(r => RequestPath.Same(r.Path, file))) asked = DateTime.UtcNow;
                // Inside the five seconds the stalled transfer is given: the part that arrived is on disk, no retry yet.
                return asked is { } at && DateTime.UtcNow - at > TimeSpan.FromSeconds(2);
            }, "--headless", "--frames", "3000", "--data", data, "--server", stalling.HttpAddress.ToString());
        }
        var part = Path.Combine(data, "patch", "res", ResourceUpdateRoutes.PatchBuildVer, ResourceUpdateRoutes.PatchedBundle + ".download");
        Assert.Equal(16, new FileInfo(part).Length);

        var secondLog = Path.Combine(dir.FullName, "second.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = secondLog, Updates = UpdateVariant.Update });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--frames", "480", "--data", data, "--server", server.HttpAddress.ToString());

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("login scene started", result.Output);
        var ask = Assert.Single(RequestLog.Read(secondLog), r => RequestPath.Same(r.Path, file));
        Assert.Equal("bytes=16-", ask.Headers["Range"]);
        Assert.Equal(ResourceUpdateRoutes.PatchedBytes, File.ReadAllBytes(Path.Combine(data, "bundles", ResourceUpdateRoutes.PatchedBundle)));
        Assert.False(File.Exists(part));
    }
}
