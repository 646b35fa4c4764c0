using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// Pause in the demo map plays sparks on monster 103 that come off its skin: the monster's model hands the effect its
/// skinned mesh, and the effect's emitter takes that mesh as its shape. The script tells the emitter's shape and the
/// sparks' extent against the body's; the picture shows violet sparks round the monster and nowhere else. It reads the
/// demo map's shared run of effect samples (<see cref="DemoMapEffectSamplesRun"/>), where the sparks come last, once
/// the glass drop is put away.
/// </summary>
[Collection(DemoMapEffectSamplesRun.Name)]
public sealed partial class DemoMapSkinSparksTests(DemoMapEffectSamplesRun run)
{
    const int Width = DemoMapEffectSamplesRun.Width, Height = DemoMapEffectSamplesRun.Height;

    [GeneratedRegex(@"demo map: fx_skin_sparks (\d+) sparks from (\w+)[^,]*, sparks (\S+) to (\S+) high, (\S+) to (\S+) across, body (\S+) to (\S+) high, (\S+) to (\S+) across, at (\d+),(\d+)")]
    private static partial Regex TellLine();

    [Fact]
    public void Pause_SendsSparksOffMonster103sSkin()
    {
        var dir = run.Dir;
        string shot = run.Shot("sparks");
        var result = run.Result;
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
        // Violet is no colour of the map, its figures or its pages: the sparks' pixels lie round the monster and nowhere else.
        static bool Violet((byte r, byte g, byte b) p) => p.r > 110 && p.b > 190 && p.g < 90;
        var now = new Screenshot(shot);
        int round = 0, elsewhere = 0;
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                if (!Violet(now.Pixel(px, py))) continue;
                if (Math.Abs(px - x) <= 35 && Math.Abs(py - y) <= 45) round++;
                else elsewhere++;
            }
        Assert.True(round >= 20 && elsewhere <= 10, $"{round} violet spark pixels round the monster at {x},{y}, {elsewhere} elsewhere, in {dir}");
    }
}
