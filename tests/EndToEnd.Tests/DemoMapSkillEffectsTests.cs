using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's skill keys, pressed while the hunt waits: 1 casts a lightning bolt from the main player to monster 103 and 4 a homing shot that
/// bursts on it; then 2, 3, 5 and 6 cast the chain, the volley, the bounce and the plain self-moving effect, and every
/// self-moving one reports its end once. The scripts tell where on the screen the bolt's ends and the burst are; the screenshots must show
/// the bolt's light along that segment and the burst's colour at that point, where the picture before had neither.
/// </summary>
public sealed partial class DemoMapSkillEffectsTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"skills: lightning runs from (\d+),(\d+) to (\d+),(\d+)")]
    private static partial Regex BoltLine();

    [GeneratedRegex(@"skills: akamosi bursts at (\d+),(\d+)")]
    private static partial Regex BurstLine();

    static int I(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>Whether some pixel within <paramref name="reach"/> of (x, y) became what the test asks, compared with the picture before.</summary>
    static bool ChangedNear(Screenshot before, Screenshot after, int x, int y, int reach, Func<(byte r, byte g, byte b), (byte r, byte g, byte b), bool> test)
    {
        for (int py = Math.Max(0, y - reach); py <= Math.Min(Height - 1, y + reach); py++)
            for (int px = Math.Max(0, x - reach); px <= Math.Min(Width - 1, x + reach); px++)
                if (test(before.Pixel(px, py), after.Pixel(px, py))) return true;
        return false;
    }

    static bool BoltLight((byte r, byte g, byte b) was, (byte r, byte g, byte b) now) => now.b - was.b >= 50 && now.b >= now.r;

    static bool BurstColour((byte r, byte g, byte b) was, (byte r, byte g, byte b) now) => now.r - was.r >= 50 && now.r > now.b + 40;

    [Fact]
    public async Task Keys1And4_DrawABoltBetweenTheAnchors_AndBurstAHomingShotOnTheMonster()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-skills-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string before = Path.Combine(dir.FullName, "before.png"), bolt = Path.Combine(dir.FullName, "bolt.png"), burst = Path.Combine(dir.FullName, "burst.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(600),
            // Cast while the hunt waits for its taps: the walk is over and the rig holds still, so the picture before
            // and the bolt's differ by the bolt alone (at the entry the map's own course moved the view between them).
            "--frames", "3000", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: hunt: tap the ground at", before,
            "--input-on", "demo map: hunt: tap the ground at", "key:Alpha1",
            "--screenshot-on", "skills: lightning runs from", bolt,
            "--input-on", "skills: lightning runs from", "key:Alpha4",
            "--screenshot-on", "skills: akamosi bursts at", burst,
            "--input-on", "skills: akamosi bursts at", "key:Alpha2",
            "--input-on", "skills: chain runs from", "key:Alpha3",
            "--input-on", "skills: volley cast", "key:Alpha5",
            "--input-on", "skills: bounce cast", "key:Alpha6",
            // Once every effect has run its time: each shot's end, and any second end of one, is logged by then.
            "--quit-on", "skills: every effect cast has run its time");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("skills: lightning cast at monster 103", output);
        Assert.Contains("skills: akamosi cast at monster 103", output);
        foreach (var name in new[] { "chain", "volley", "bounce", "selfmove" }) Assert.Contains($"skills: {name} cast at monster 103", output);
        Assert.Contains("skills: chain runs from", output);
        // The homing shot, the volley, the bounce and the plain one each end once.
        Assert.Equal(4, Regex.Matches(output, "selfmove over").Count);
        Assert.DoesNotContain("LuaScriptException", output);
        Assert.DoesNotContain("has no effectTra", output);

        var boltLine = BoltLine().Match(output);
        var burstLine = BurstLine().Match(output);
        Assert.True(boltLine.Success && burstLine.Success, output);
        var (x0, y0, x1, y1) = (I(boltLine.Groups[1]), I(boltLine.Groups[2]), I(boltLine.Groups[3]), I(boltLine.Groups[4]));
        Assert.True(Math.Abs(x1 - x0) + Math.Abs(y1 - y0) > 40, $"the bolt's ends {x0},{y0} and {x1},{y1} are too close to check");

        Screenshot start = new(before), lit = new(bolt), burstShot = new(burst);
        int hits = 0, samples = 0;
        for (double t = 0.3; t <= 0.951; t += 0.05)
        {
            samples++;
            if (ChangedNear(start, lit, (int)(x0 + (x1 - x0) * t), (int)(y0 + (y1 - y0) * t), 12, BoltLight)) hits++;
        }
        Assert.True(hits >= samples * 0.6, $"bolt light at {hits} of {samples} points between {x0},{y0} and {x1},{y1}");
        // Away from the segment the picture keeps its colours.
        Assert.False(ChangedNear(start, lit, Math.Clamp(2 * x0 - x1, 20, Width - 20), 30, 12, BoltLight), "bolt light far from the bolt");

        var (bx, by) = (I(burstLine.Groups[1]), I(burstLine.Groups[2]));
        Assert.True(ChangedNear(start, burstShot, bx, by, 12, BurstColour), $"no burst colour at {bx},{by}");
    }
}
