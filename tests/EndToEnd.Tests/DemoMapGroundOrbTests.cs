using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// "`" in the demo map plays the ground orb beside the main player, on the camera's side: the effect hangs 1.6 m up, its cube is spun by the
/// effect's own animator, which the effect's speed control runs at half speed, and its ring keeps to the map's
/// invisible effect ground below. The script tells the animator's speed, how far its clip has played, both heights
/// and where they show; the picture shows the blue cube up there and the orange ring on the grass below it. It reads
/// the demo map's shared run without hunt taps (<see cref="DemoMapCrowdRun"/>), which plays the orb on the map's entry.
/// </summary>
[Collection(DemoMapCrowdRun.Name)]
public sealed partial class DemoMapGroundOrbTests(DemoMapCrowdRun run)
{
    const int Width = DemoMapCrowdRun.Width, Height = DemoMapCrowdRun.Height;

    [GeneratedRegex(@"demo map: fx_ground_orb animator speed (\S+), (\S+) s of its clip in (\S+) s, orb (\S+) high at (\d+),(\d+), ring (\S+) high at (\d+),(\d+)")]
    private static partial Regex TellLine();

    [Fact]
    public void BackQuote_SpinsTheOrbAtHalfSpeed_AndKeepsItsRingOnTheGround()
    {
        var dir = run.Dir;
        string shot = run.Shot("orb");
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Output);
        var m = TellLine().Match(result.Output);
        Assert.True(m.Success, result.Output);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        int I(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);

        // The animator runs at the speed the effect gives it: its clip has played half the time that passed.
        Assert.Equal(0.5f, F(1));
        Assert.InRange(F(2) / F(3), 0.4f, 0.6f);
        // The cube hangs where the effect does; the ring lies 0.03 above the ground under it, not up with it.
        Assert.InRange(F(4), 1.55f, 1.65f);
        Assert.InRange(F(7), 0.02f, 0.04f);

        var now = new Screenshot(shot);
        static bool Blue((byte r, byte g, byte b) p) => p.b > 110 && p.b > p.r + 60 && p.g > 50;
        static bool Orange((byte r, byte g, byte b) p) => p.r > 150 && p.g is > 30 and < 150 && p.b < 90;
        int Count(Screenshot s, int x, int y, Func<(byte r, byte g, byte b), bool> colour)
        {
            int n = 0;
            for (int py = Math.Max(0, y - 8); py <= Math.Min(Height - 1, y + 8); py++)
                for (int px = Math.Max(0, x - 8); px <= Math.Min(Width - 1, x + 8); px++)
                    if (colour(s.Pixel(px, py))) n++;
            return n;
        }
        var (orbX, orbY, ringX, ringY) = (I(5), I(6), I(8), I(9));
        Assert.True(ringY > orbY + 20, $"the ring at {ringX},{ringY} shows below the orb at {orbX},{orbY}");
        int orb = Count(now, orbX, orbY, Blue), ring = Count(now, ringX, ringY, Orange);
        Assert.True(orb > 60, $"blue orb pixels at {orbX},{orbY}: {orb} in {dir}");
        Assert.True(ring > 60, $"orange ring pixels at {ringX},{ringY}: {ring} in {dir}");
    }
}
