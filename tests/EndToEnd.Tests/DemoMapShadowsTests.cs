using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The sun's shadows where a player looks, in a 1280x720 window: while the hunt waits for its taps (the main player and
/// the hunt's monster standing side by side, the rig camera behind them), "]" turns the shadows off and on again, and
/// each picture is read at the screen points the shadows demo names for that frame: the ground a metre down the
/// light from the player's and the monster's feet and beyond the lamp post's foot. There, the ground is darker with
/// the shadows on than off, and darker than the ground on the monster's lit side. It reads the demo map's shared
/// 1280 x 720 run (<see cref="DemoMapWideRun"/>).
/// </summary>
[Collection(DemoMapWideRun.Name)]
public sealed partial class DemoMapShadowsTests(DemoMapWideRun run)
{
    const int Width = DemoMapWideRun.Width, Height = DemoMapWideRun.Height;

    [GeneratedRegex(@"shadows: (on|off) shown; player shade (\d+),(\d+) lit (\d+),(\d+); monster shade (\d+),(\d+) lit (\d+),(\d+); post shade (\d+),(\d+) lit (\d+),(\d+)")]
    private static partial Regex PointsLine();

    sealed record Points((int x, int y) playerShade, (int x, int y) monsterShade, (int x, int y) monsterLit, (int x, int y) postShade);

    static Points Named(string output, string state)
    {
        var m = PointsLine().Matches(output).FirstOrDefault(x => x.Groups[1].Value == state);
        Assert.True(m is not null, $"no points told for the shadows {state}:\n{output}");
        // The demo counts y from the bottom of the screen; the picture counts from the top.
        (int, int) At(int group) => (int.Parse(m!.Groups[group].Value, CultureInfo.InvariantCulture),
            Height - int.Parse(m.Groups[group + 1].Value, CultureInfo.InvariantCulture));
        var points = new Points(At(2), At(6), At(8), At(10));
        foreach (var (x, y) in new[] { points.playerShade, points.monsterShade, points.monsterLit, points.postShade })
        {
            Assert.InRange(x, 8, Width - 9);
            Assert.InRange(y, 8, Height - 9);
        }
        return points;
    }

    /// <summary>The mean of r+g+b over the 11x11 pixels round a point.</summary>
    static double Brightness(Screenshot picture, (int x, int y) at)
    {
        double sum = 0;
        for (int y = at.y - 5; y <= at.y + 5; y++)
            for (int x = at.x - 5; x <= at.x + 5; x++)
            {
                var p = picture.Pixel(x, y);
                sum += p.r + p.g + p.b;
            }
        return sum / 121;
    }

    [Fact]
    public void CharactersAndPropThrowTheSunsShadowOnTheGround_WhichTurnsOffAndOn()
    {
        string off = run.Shot("shadows-off"), on = run.Shot("shadows-on");
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("shadows: the character shadow follows the main player", output);
        Assert.DoesNotContain("does not compile", output);
        var (offPoints, onPoints) = (Named(output, "off"), Named(output, "on"));
        // The two pictures are four frames apart while the hunt waits: nobody moves between them.
        Assert.Equal(offPoints, onPoints);

        var (lit, dark) = (new Screenshot(off), new Screenshot(on));
        foreach (var (what, at) in new[] { ("player", onPoints.playerShade), ("monster", onPoints.monsterShade), ("lamp post", onPoints.postShade) })
        {
            double shadowed = Brightness(dark, at), open = Brightness(lit, at);
            Assert.True(shadowed < 0.8 * open,
                $"the ground on the {what}'s shadow side at {at} reads {shadowed:0} with the shadows on and {open:0} with them off");
        }
        double shade = Brightness(dark, onPoints.monsterShade), sunny = Brightness(dark, onPoints.monsterLit);
        Assert.True(shade < 0.6 * sunny, $"with the shadows on the monster's shadow side reads {shade:0}, its lit side {sunny:0}");
    }
}
