using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The developers' path scene in a development build with the path tools window opened by right Ctrl.</summary>
public sealed partial class PathToolsWindowTests
{
    [GeneratedRegex(@"dev_paths: (curve line [AB]) at ([0-9, -]+)")]
    private static partial Regex CurveLine();

    [GeneratedRegex(@"path tools: window at (\d+),(\d+) size (\d+)x(\d+)")]
    private static partial Regex WindowLine();

    static bool IsGreen((byte r, byte g, byte b) p) => p.g > 180 && p.r < 90 && p.b < 90;

    static bool Bright((byte r, byte g, byte b) p) => p.r > 150 && p.g > 150 && p.b > 150;

    static bool NearGreen(Screenshot shot, int x, int y)
    {
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && IsGreen(shot.Pixel(px, py))) return true;
            }
        return false;
    }

    [Fact]
    public void RightCtrl_OpensTheWindowWithItsTitle_AndTheGreenLinesFollowBothCurves()
    {
        var dir = Directory.CreateTempSubdirectory("client-path-tools-");
        string shot = Path.Combine(dir.FullName, "tools.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--dev", "--scene", "dev_paths", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--frames", "40",
            "--input-on", "dev_paths: ready", "key:RightControl", "--screenshot-on", "path tools: window at", shot);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("path tools opened", result.Output);
        var picture = new Screenshot(shot);

        var lines = CurveLine().Matches(result.Output);
        Assert.Equal(2, lines.Count);
        foreach (Match line in lines)
        {
            var points = line.Groups[2].Value.Trim().Split(' ').Select(p => p.Split(','))
                .Select(p => (x: int.Parse(p[0], CultureInfo.InvariantCulture), y: int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
            Assert.Equal(21, points.Count);
            // The ends lie under the white control-point spheres.
            Assert.All(points.Skip(2).SkipLast(2), p => Assert.True(NearGreen(picture, p.x, p.y), $"{line.Groups[1].Value}: green line at {p}"));
            // Well off the curve, between the two lines, there is no line.
            Assert.All(points.Skip(5).Take(11), p => Assert.False(NearGreen(picture, p.x, p.y + 25), $"{line.Groups[1].Value}: no line 25 pixels below {p}"));
        }

        var w = WindowLine().Match(result.Output);
        Assert.True(w.Success, result.Output);
        int wx = int.Parse(w.Groups[1].Value), wy = int.Parse(w.Groups[2].Value), ww = int.Parse(w.Groups[3].Value);
        int title = 0;
        for (int y = wy; y < wy + 20; y++)
            for (int x = wx; x < wx + ww; x++)
                if (Bright(picture.Pixel(x, y))) title++;
        Assert.True(title > 30, $"title strip text pixels: {title}");
    }
}
