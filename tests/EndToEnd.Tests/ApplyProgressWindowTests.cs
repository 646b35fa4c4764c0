using System.Text.RegularExpressions;
using DevServer;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>
/// The apply phase of a resource patch of 32 files in the window: the boot screen's bar stands at the share of the
/// files applied, and its fill in the picture matches the percentage the screen shows.
/// </summary>
public sealed class ApplyProgressWindowTests
{
    const int Width = 960, Height = 540;
    const string ApplyHeadline = "boot screen: 正在更新资源，请稍候...";

    // The bar of the boot screen: 972 wide at y -264 of the 1334 x 750 design, 0.72 of it in this window.
    const int BarLeft = 480 - 350, BarRight = 480 + 350, BarY = 270 + 190;

    static readonly (byte, byte, byte) Fill = (245, 173, 46);

    [Fact]
    public async Task TheApplyBar_StandsAtTheShareOfPatchFilesApplied_PastZero()
    {
        var dir = Directory.CreateTempSubdirectory("client-apply-bar-");
        await using var server = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl"), Updates = UpdateVariant.Update, PatchFiles = 30,
        });
        server.Start();
        var shot = Path.Combine(dir.FullName, "apply.png");

        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "700", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", ApplyHeadline, shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var shown = Regex.Match(result.Output, Regex.Escape(ApplyHeadline) + @" (\d+)%");
        Assert.True(shown.Success, result.Output);
        int percent = int.Parse(shown.Groups[1].Value);
        Assert.InRange(percent, 1, 99);
        var percents = Regex.Matches(result.Output, Regex.Escape(ApplyHeadline) + @" (\d+)%").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(percents.Order(), percents);
        Assert.Equal(100, percents[^1]);

        var picture = new Screenshot(shot);
        double filled = picture.ShareOf(Fill, 24, BarLeft, BarY - 2, BarRight, BarY + 2);
        Assert.InRange(filled, percent / 100.0 - 0.06, percent / 100.0 + 0.06);
        Assert.Contains(ResourceUpdateRoutes.PatchBuildVer, File.ReadAllText(Path.Combine(dir.FullName, "data", "STAB", "res_info.json")));
    }
}
