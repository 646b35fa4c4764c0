using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// F6 in the demo map plays the sample of the small effect adjusters before the main player: its particles run at
/// twice their speed, its spark sits a random 1.5 to 2.5 m ahead and sways, and its streak is turned about the
/// effect's forward axis towards the camera; the script reads the spark's place through its hit point and counts the
/// effect's frames through its Lua hooks until it is put away; its sweeping blade's trail is switched on with it. The script tells what each did; the picture shows the
/// streak there. It reads the demo map's shared run of effect samples (<see cref="DemoMapEffectSamplesRun"/>).
/// </summary>
[Collection(DemoMapEffectSamplesRun.Name)]
public sealed partial class DemoMapAdjustersTests(DemoMapEffectSamplesRun run)
{
    const int Width = DemoMapEffectSamplesRun.Width, Height = DemoMapEffectSamplesRun.Height;

    [GeneratedRegex(@"demo map: fx_adjusters speed (\S+), (\S+) ahead, sway (\S+), streak across (\S+), towards (\S+) of (\S+), at (\d+),(\d+), trails (\d+) of (\d+) on")]
    private static partial Regex TellLine();

    [Fact]
    public void F6_SpeedsUpTheSpark_PutsItAheadSwaying_AndTurnsTheStreakToTheCamera()
    {
        var dir = run.Dir;
        string before = run.Shot("adjusters-before"), shot = run.Shot("adjusters");
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Output);
        var m = TellLine().Match(result.Output);
        Assert.True(m.Success, result.Output);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        Assert.Equal(2f, F(1));
        Assert.InRange(F(2), 1.5f, 2.5f);
        Assert.InRange(F(3), 1.2f, 1.5f);
        Assert.InRange(F(4), -0.02f, 0.02f);
        Assert.InRange(F(5) - F(6), -0.02f, 0.02f);
        Assert.Equal(("1", "1"), (m.Groups[9].Value, m.Groups[10].Value));

        int x = int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[8].Value, CultureInfo.InvariantCulture);
        Screenshot was = new(before), now = new(shot);
        int changed = 0;
        for (int py = Math.Max(0, y - 20); py <= Math.Min(Height - 1, y + 20); py++)
            for (int px = Math.Max(0, x - 20); px <= Math.Min(Width - 1, x + 20); px++)
            {
                var (a, b) = (was.Pixel(px, py), now.Pixel(px, py));
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 90) changed++;
            }
        Assert.True(changed > 60, $"{changed} pixels changed round the streak at {x},{y} in {dir}");

        var put = Regex.Match(result.Output, @"demo map: fx_adjusters put away after (\d+) frames");
        Assert.True(put.Success, result.Output);
        Assert.True(int.Parse(put.Groups[1].Value, CultureInfo.InvariantCulture) > 5, put.Value);
    }
}
