using DevServer;
using DevServer.Http;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>
/// The sample scripts' background work after the boot: a sub-package bundle that never arrives whole, the switch
/// configuration and the head-picture cache.
/// </summary>
public sealed class BackgroundDownloadTests
{
    [Fact]
    public async Task ABundleThatNeverArrivesWhole_IsFetchedAFewTimesAMinute_WithPausesThatDouble()
    {
        var dir = Directory.CreateTempSubdirectory("client-background-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        var bundle = ResourceUpdateRoutes.PatchInfo + "/SmallBundles/" + ResourceUpdateRoutes.BackgroundBundle;
        await using var server = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = log, BackgroundBundleBytes = 64 * 1024, TruncatePaths = [bundle],
        });
        server.Start();

        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--headless", "--frames", "4500", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            // The seventh attempt fails 63 s after the first: the minute the checks ask for is covered by then.
            "--quit-on", "cfg/background.bundle again in 64 s (attempt 7 of 10 failed)");

        Assert.True(result.ExitCode == 0, result.Output);
        var ended = DateTimeOffset.UtcNow;
        var fetches = RequestLog.Read(log).Where(r => RequestPath.Same(r.Path, bundle)).Select(r => r.Time).ToArray();
        Assert.True(fetches.Length >= 2, result.Output);
        Assert.True(ended - fetches[0] >= TimeSpan.FromSeconds(60), $"the run covered only {(ended - fetches[0]).TotalSeconds:F0} s of the background download");
        // Pauses of 1, 2, 4, 8, 16 and 32 s: seven fetches in the first 63 s, none closer than the pause before it.
        Assert.InRange(fetches.Length, 2, 8);
        for (int i = 1; i < fetches.Length; i++)
            Assert.True(fetches[i] - fetches[i - 1] >= TimeSpan.FromSeconds(Math.Pow(2, i - 1)) * 0.9, $"fetch {i + 1} came {(fetches[i] - fetches[i - 1]).TotalSeconds:F1} s after the one before");
        Assert.Contains("cfg/background.bundle again in 4 s (attempt 3 of 10 failed)", result.Output);
    }

    [Fact]
    public async Task TheSampleScripts_FetchTheSwitchConfiguration_AndCacheTheHeadPictureOnce()
    {
        var dir = Directory.CreateTempSubdirectory("client-switch-head-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log });
        server.Start();
        var data = Path.Combine(dir.FullName, "data");
        string[] args = ["--headless", "--frames", "480", "--data", data, "--server", server.HttpAddress.ToString()];

        var first = ClientProcess.Run(TimeSpan.FromSeconds(90), args);
        var second = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        foreach (var run in new[] { first, second })
        {
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("switch config: " + UpdateRoutes.SwitchConfigText, run.Output);
            Assert.Contains("head picture: 4x4", run.Output);
        }
        Assert.Equal(ServerListRoutes.HeadPictureBytes, File.ReadAllBytes(Path.Combine(data, "Common", "HeadPicture", "sample_player.png")));
        Assert.Single(RequestLog.Read(log), r => RequestPath.Same(r.Path, ServerListRoutes.HeadPicture));
    }

    [Fact]
    public async Task ExtraContentTheServerOffers_IsFetchedInGame_AndThePatchFetchedAheadFollows()
    {
        var dir = Directory.CreateTempSubdirectory("client-extra-");
        await using var server = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl"), Updates = UpdateVariant.Update, ExtraPatches = true,
        });
        server.Start();
        var data = Path.Combine(dir.FullName, "data");

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--frames", "600", "--data", data, "--server", server.HttpAddress.ToString());

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains($"extra content: {ResourceUpdateRoutes.ExBytes.Length / 1048576.0:F6} MB to fetch", result.Output);
        Assert.Contains("extra content applied: 0.000000 MB left", result.Output);
        Assert.Contains("the in-game Pre download is applied", result.Output);
        var installed = Directory.GetFiles(data, "extra_content.bundle", SearchOption.AllDirectories);
        Assert.Equal(ResourceUpdateRoutes.ExBytes, File.ReadAllBytes(Assert.Single(installed)));
        var record = File.ReadAllText(Path.Combine(data, "STAB", "res_info.json"));
        Assert.Contains(ResourceUpdateRoutes.ExPatchBuildVer, record);
        Assert.Contains(ResourceUpdateRoutes.PrePatchBuildVer, record);
    }
}
