using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The developers' path scene in a real window, seen from above: the stripe ribbon and the search path where the scene says they project.</summary>
public sealed partial class PathsSceneTests
{
    static readonly (byte, byte, byte) Background = (24, 36, 60);

    [GeneratedRegex(@"dev_paths: ribbon curve at ([0-9, -]+)")]
    private static partial Regex RibbonLine();

    [GeneratedRegex(@"dev_paths: search path from (\d+),(\d+) to (\d+),(\d+) through ([0-9, ]+)")]
    private static partial Regex PathLine();

    static List<(int x, int y)> Points(string text) =>
        text.Trim().Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();

    /// <summary>Magenta, yellow, or a blend of the two where the texture's stripes meet: full red, green and blue summing to one.</summary>
    static bool IsStripe((byte r, byte g, byte b) p) => p.r > 200 && Math.Abs(p.g + p.b - 255) < 60;

    static bool IsLine((byte r, byte g, byte b) p) => p.r < 60 && p.g > 200 && p.b > 200;

    /// <summary>Whether a pixel within two pixels of (x, y) passes the test.</summary>
    static bool Near(Screenshot shot, int x, int y, Func<(byte, byte, byte), bool> test)
    {
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && test(shot.Pixel(px, py))) return true;
            }
        return false;
    }

    [Fact]
    public void FromAbove_TheRibbonFollowsItsCurve_AndThePathJoinsStartAndGoal()
    {
        var dir = Directory.CreateTempSubdirectory("client-paths-");
        string shot = Path.Combine(dir.FullName, "paths.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--scene", "dev_paths", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--frames", "30",
            "--screenshot-on", "dev_paths: ready", shot);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("GridSearchDemo: found path", result.Output);
        var ribbon = RibbonLine().Match(result.Output);
        var path = PathLine().Match(result.Output);
        Assert.True(ribbon.Success && path.Success, result.Output);
        var picture = new Screenshot(shot);

        var curve = Points(ribbon.Groups[1].Value);
        Assert.True(curve.Count > 10);
        Assert.All(curve, p => Assert.True(Near(picture, p.x, p.y, p => IsStripe(p)), $"stripe colour at {p} on the ribbon's curve"));
        var pixels = curve.Select(p => picture.Pixel(p.x, p.y)).ToList();
        Assert.Contains(pixels, p => IsStripe(p) && p.g > 200);
        Assert.Contains(pixels, p => IsStripe(p) && p.b > 200);
        // Away from the curve (well beyond the ribbon's half width) there is no ribbon.
        Assert.All(curve, p => Assert.False(IsStripe(picture.Pixel(p.x, Math.Max(0, p.y - 40))), $"no ribbon 40 pixels above {p}"));
        Assert.True(picture.ShareOf(Background) > 0.5, "most of the picture is the clear colour");

        var cells = Points(path.Groups[5].Value);
        Assert.Equal((int.Parse(path.Groups[1].Value), int.Parse(path.Groups[2].Value)), cells[0]);
        Assert.Equal((int.Parse(path.Groups[3].Value), int.Parse(path.Groups[4].Value)), cells[^1]);
        // The line runs through every cell centre of the path, from the start cell to the goal cell.
        Assert.All(cells, c => Assert.True(Near(picture, c.x, c.y, p => IsLine(p)), $"path line at cell centre {c}"));
        for (int i = 1; i < cells.Count; i++)
        {
            var mid = ((cells[i].x + cells[i - 1].x) / 2, (cells[i].y + cells[i - 1].y) / 2);
            Assert.True(Near(picture, mid.Item1, mid.Item2, p => IsLine(p)), $"path line between cells at {mid}");
        }
    }
}
