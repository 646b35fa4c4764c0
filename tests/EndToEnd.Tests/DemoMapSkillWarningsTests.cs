using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's skill warnings as a user meets them: LeftAlt makes monster 103 wind up a skill, whose warning areas
/// (a red disc behind the player's start, a box and a yellow fan under the player) lie on the ground from the warning
/// templates, and the player stops in them; the skill-animation observer on the monster's controller shakes the
/// camera that draws (the player's rig camera) once the wind-up is over.
/// </summary>
public sealed partial class DemoMapSkillWarningsTests
{
    const int Width = 640, Height = 360;

    static int Count(Screenshot shot, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (test(shot.Pixel(x, y))) n++;
        return n;
    }

    static bool Red((byte r, byte g, byte b) c) => c.r > 200 && c.g < 90 && c.b < 90;
    static bool Yellow((byte r, byte g, byte b) c) => c.r > 200 && c.g > 170 && c.b < 90;

    /// <summary>The mean difference of the channels over every second pixel of the upper half (sky, hills, far scenery), 0 to 255.</summary>
    static double UpperHalfDifference(Screenshot a, Screenshot b)
    {
        double sum = 0;
        int n = 0;
        for (int y = 40; y < a.Height / 2; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / n;
    }

    [GeneratedRegex(@"skill warnings: disc at ([-0-9.]+),([-0-9.]+),([-0-9.]+), ([0-9.]+) wide")]
    private static partial Regex DiscLine();

    [GeneratedRegex(@"skill warnings: the camera is still again after moving ([0-9.]+) m")]
    private static partial Regex StillLine();

    [Fact]
    public async Task LeftAlt_LaysTheWarningAreas_AndTheObserverShakesTheCameraAfterTheWindUp()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-warnings-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            ["--frames", "700", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", "demo map: 6 entities placed", Shot("before"),
             "--input-on", "demo map: 6 entities placed", "key:LeftAlt",
             "--screenshot-on", "skill warnings: monster 103 winds up", Shot("areas"),
             "--screenshot-on", "skill warnings: the camera is 0", Shot("shaken"),
             "--screenshot-on", "skill warnings: the camera is still again", Shot("settled"),
             "--input-on", "skill warnings: the camera is still again", "key:LeftAlt",
             "--screenshot-on", "skill warnings: the areas are gone", Shot("later"),
             "--quit-on", "skill warnings: the areas are gone"]);
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = 0;
        foreach (var line in new[] { "skill warnings: disc at", "skill warnings: box at", "skill warnings: fan at", "skill warnings: 3 areas on the ground",
                     "skill warnings: monster 103's skill animation is observed", "skill warnings: monster 103 winds up", "skill animation over",
                     "skill warnings: the camera shakes", "skill warnings: the camera is still again", "skill warnings: the areas are gone" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        var disc = DiscLine().Match(output);
        Assert.True(disc.Success, output);
        // A disc of radius 1.2 without a parent: 2.4 wide, standing 0.2 above its given ground point.
        Assert.Equal(0.2, double.Parse(disc.Groups[2].Value, CultureInfo.InvariantCulture), 2);
        Assert.Equal(2.4, double.Parse(disc.Groups[4].Value, CultureInfo.InvariantCulture), 2);
        var moved = double.Parse(StillLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(moved > 0.05, $"the shaking camera moved only {moved} m");

        var (before, areas) = (new Screenshot(Shot("before")), new Screenshot(Shot("areas")));
        int red = Count(areas, Red) - Count(before, Red), yellow = Count(areas, Yellow) - Count(before, Yellow);
        Assert.True(red > 2000, $"the red disc and box added only {red} red pixels");
        Assert.True(yellow > 1000, $"the yellow fan added only {yellow} yellow pixels");
        // The far scenery hardly moves by itself: the shaken view differs from the settled one (a third of a second
        // later) by much more than the settled one from a view a few frames later still.
        var settled = new Screenshot(Shot("settled"));
        double shaken = UpperHalfDifference(new Screenshot(Shot("shaken")), settled);
        double still = UpperHalfDifference(settled, new Screenshot(Shot("later")));
        Assert.True(shaken > 2 * still + 1, $"the upper half of the view changed by {shaken:F2} with the camera shaken, by {still:F2} with it still");
    }
}
