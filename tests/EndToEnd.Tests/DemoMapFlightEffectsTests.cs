using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's flight keys: 7 arcs a Bezier shot onto monster 103, F2 whirls blade afterimages round the player,
/// 9 fires a fan of arrows, F5 throws the monster off. The scripts tell where on the screen the curve's midpoint, the
/// shown blades and the arrows are; the screenshots must show the shot near that midpoint a second into its flight,
/// blade pixels at three or more anchors, and arrow streaks in three or more directions.
/// </summary>
public sealed partial class DemoMapFlightEffectsTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"flights: bezier halfway at (\d+),(\d+)")]
    private static partial Regex Halfway();

    [GeneratedRegex(@"flights: blades at ([\d,;]+)")]
    private static partial Regex Blades();

    [GeneratedRegex(@"flights: arrows from (\d+),(\d+) at ([\d,;]+)")]
    private static partial Regex Arrows();

    static (int x, int y)[] Points(string list) =>
        list.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(',')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();

    static bool ChangedNear(Screenshot before, Screenshot after, int x, int y, int reach, int by = 40)
    {
        for (int py = Math.Max(0, y - reach); py <= Math.Min(Height - 1, y + reach); py++)
            for (int px = Math.Max(0, x - reach); px <= Math.Min(Width - 1, x + reach); px++)
            {
                var (a, b) = (before.Pixel(px, py), after.Pixel(px, py));
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) >= by) return true;
            }
        return false;
    }

    [Fact]
    public async Task FlightKeys_ShowTheShotHalfway_BladesAtTheAnchors_AndArrowsInManyDirections()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-flights-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string before = Path.Combine(dir.FullName, "before.png"), shot = Path.Combine(dir.FullName, "shot.png"),
            blades = Path.Combine(dir.FullName, "blades.png"), arrows = Path.Combine(dir.FullName, "arrows.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1500", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: 6 entities placed", before,
            "--input-on", "demo map: 6 entities placed", "key:Alpha7",
            "--screenshot-on", "flights: bezier halfway at", shot,
            "--input-on", "flights: bezier arrived", "key:F2",
            "--screenshot-on", "flights: blades at", blades,
            "--input-on", "flights: blades at", "key:Alpha9",
            "--screenshot-on", "flights: arrows from", arrows,
            "--input-on", "flights: arrows from", "key:F5",
            // The throw is the last key's flight, told once it has landed.
            "--quit-on", "flights: monster 103 thrown off");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.DoesNotContain("LuaScriptException", output);
        Assert.Contains("flights: monster 103 thrown off", output);

        var half = Halfway().Match(output);
        var blade = Blades().Match(output);
        var fan = Arrows().Match(output);
        Assert.True(half.Success && blade.Success && fan.Success, output);
        Screenshot start = new(before);

        var (hx, hy) = (int.Parse(half.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(half.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(ChangedNear(start, new Screenshot(shot), hx, hy, 30), $"no shot near the curve's midpoint {hx},{hy}");

        var bladeShot = new Screenshot(blades);
        var anchors = Points(blade.Groups[1].Value);
        int lit = anchors.Count(p => ChangedNear(start, bladeShot, p.x, p.y, 6));
        Assert.True(lit >= 3, $"blade pixels at {lit} of {anchors.Length} anchors");

        var arrowShot = new Screenshot(arrows);
        var (ox, oy) = (int.Parse(fan.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(fan.Groups[2].Value, CultureInfo.InvariantCulture));
        var headings = Points(fan.Groups[3].Value).Where(p => ChangedNear(start, arrowShot, p.x, p.y, 6))
            .Select(p => Math.Atan2(p.y - oy, p.x - ox) * 180 / Math.PI).OrderBy(a => a).ToList();
        // The fan flies four or five arrows along paths drawn at random from eight; seen from behind the player, two
        // paths can point the same way on the screen, so three distinct headings are what a fan always shows.
        int directions = headings.Count == 0 ? 0 : 1 + headings.Zip(headings.Skip(1)).Count(pair => pair.Second - pair.First > 4);
        Assert.True(directions >= 3, $"arrow streaks in {directions} directions ({string.Join(", ", headings.Select(h => h.ToString("0", CultureInfo.InvariantCulture)))})");
    }
}
