using DevServer;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>
/// A resource patch that brings a method patch: the boot records it in "ifix/" and stops at the restart box; the
/// next start loads it before anything else, and the patched method's text is on the boot screen.
/// </summary>
public sealed class MethodPatchUpdateTests
{
    [Fact]
    public async Task AMethodPatchOfTheStartUpDownload_IsRecorded_TheBootAsksForARestart_AndTheNextStartRunsIt()
    {
        var dir = Directory.CreateTempSubdirectory("client-method-patch-");
        var data = Path.Combine(dir.FullName, "data");
        await using var server = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl"), Updates = UpdateVariant.Update, MethodPatch = true,
        });
        server.Start();
        string[] args = ["--headless", "--frames", "600", "--data", data, "--server", server.HttpAddress.ToString()];

        var first = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("boot screen: restart box \"提示\": 检测到重要更新,需要重启后再进行游戏", first.Output);
        Assert.DoesNotContain("login scene started", first.Output);
        var folder = Path.Combine(data, "STAB", "ifix");
        Assert.Equal(ResourceUpdateRoutes.MethodPatchName, File.ReadAllText(Path.Combine(folder, "Patches.txt")));
        Assert.True(File.Exists(Path.Combine(folder, ResourceUpdateRoutes.MethodPatchName + ".patch.bytes")));
        Assert.DoesNotContain(ResourceUpdateRoutes.PatchedPercentMark, first.Output);

        var second = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("PreFix assembly=" + ResourceUpdateRoutes.MethodPatchName, second.Output);
        Assert.Matches(@"boot screen: .* " + ResourceUpdateRoutes.PatchedPercentMark + @"\d+%", second.Output);
        Assert.DoesNotContain("restart box", second.Output);
        Assert.Contains("login scene started", second.Output);
    }
}
