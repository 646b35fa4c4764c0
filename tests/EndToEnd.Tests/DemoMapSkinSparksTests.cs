using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// Pause in the demo map plays sparks on monster 103 that come off its skin: the monster's model hands the effect its
/// skinned mesh, and the effect's emitter takes that mesh as its shape. The script tells the emitter's shape and the
/// sparks' extent against the body's; the picture shows cyan sparks round the monster that were not there a moment before.
/// </summary>
public sealed partial class DemoMapSkinSparksTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"demo map: fx_skin_sparks (\d+) sparks from (\w+)[^,]*, sparks (\S+) to (\S+) high, (\S+) to (\S+) across, body (\S+) to (\S+) high, (\S+) to (\S+) across, at (\d+),(\d+)")]
    private static partial Regex TellLine();

    [Fact]
    public async Task Pause_SendsSparksOffMonster103sSkin()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-skin-sparks-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string before = Path.Combine(dir.FullName, "before.png"), shot = Path.Combine(dir.FullName, "sparks.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: npc stops in IDLE", before,
            "--input-on", "demo map: npc stops in IDLE", "key:Pause",
            "--screenshot-on", "sparks from", shot,
            "--quit-on", "sparks from");
        Assert.True(result.ExitCode == 0, result.Output);
        var m = TellLine().Match(result.Output);
        Assert.True(m.Success, result.Output);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        Assert.Equal("SkinnedMeshRenderer", m.Groups[2].Value);
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 30, m.Value);
        // Off the skin: the sparks span most of the body's height and width and stay within a hand of it.
        var (low, high, left, right) = (F(3), F(4), F(5), F(6));
        var (bodyLow, bodyHigh, bodyLeft, bodyRight) = (F(7), F(8), F(9), F(10));
        const float drift = 0.25f;
        Assert.True(low >= bodyLow - drift && high <= bodyHigh + drift && left >= bodyLeft - drift && right <= bodyRight + drift, m.Value);
        Assert.True(high - low >= 0.6f * (bodyHigh - bodyLow) && right - left >= 0.6f * (bodyRight - bodyLeft), m.Value);

        int x = int.Parse(m.Groups[11].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[12].Value, CultureInfo.InvariantCulture);
        static bool Cyan((byte r, byte g, byte b) p) => p.g > 170 && p.b > 150 && p.r < 130;
        // The name bars above the figures are cyan too: only pixels that were not cyan before count.
        Screenshot was = new(before), now = new(shot);
        int sparks = 0;
        for (int py = Math.Max(0, y - 45); py <= Math.Min(Height - 1, y + 45); py++)
            for (int px = Math.Max(0, x - 35); px <= Math.Min(Width - 1, x + 35); px++)
                if (Cyan(now.Pixel(px, py)) && !Cyan(was.Pixel(px, py))) sparks++;
        Assert.True(sparks >= 20, $"{sparks} new cyan spark pixels round the monster at {x},{y} in {dir.FullName}");
    }
}
