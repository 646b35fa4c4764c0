using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>The demo map's sun as a user sees it: keypad "." turns the camera up toward the sun, whose lens flare glows where the sun is.</summary>
public sealed class DemoMapSunFlareTests
{
    const int Width = 640, Height = 360;

    static int Brightness((byte r, byte g, byte b) p) => p.r + p.g + p.b;

    /// <summary>The brightest pixel in a square of the given half size round (x, y), in top-down rows.</summary>
    static int Brightest(Screenshot shot, int x, int y, int half) =>
        Enumerable.Range(-half, 2 * half + 1).SelectMany(dy => Enumerable.Range(-half, 2 * half + 1).Select(dx => (dx, dy)))
            .Select(d => (x: Math.Clamp(x + d.dx, 0, Width - 1), y: Math.Clamp(y + d.dy, 0, Height - 1)))
            .Max(p => Brightness(shot.Pixel(p.x, p.y)));

    /// <summary>
    /// Pressed as the map starts and again during the hunt, when the hunt has set the rig's own angles: both times the
    /// rig camera, which draws the map, must turn, not a camera nobody sees.
    /// </summary>
    [Theory]
    [InlineData("demo map: 6 entities placed")]
    [InlineData("demo map: hunt: tap the ground at")]
    public async Task KeypadDecimal_TurnsTheCameraToTheSun_WhoseFlareGlowsAtItsScreenPoint(string pressOn)
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-sunflare-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            // Room for the hunt's tap, which a slow machine reaches late; the run ends with the sparks' count.
            ["--frames", "2400", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", "sunflare: 8 sparks round", Shot("rings"),
             "--input-on", pressOn, "key:KeypadDecimal",
             "--screenshot-on", "sunflare: the sun at", Shot("sun"),
             "--input-on", "sunflare: the sun at", "key:KeypadDecimal",
             "--screenshot-on", "sunflare: the camera looks back", Shot("back"), "--quit-on", "sparks round the player"]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("sunflare: rings of sparks sorted at 102", result.Output);
        Assert.Contains("sunflare: 8 sparks round the player", result.Output);
        var at = Regex.Match(result.Output, @"sunflare: the sun at (\d+) (\d+)");
        Assert.True(at.Success, result.Output);
        int sx = int.Parse(at.Groups[1].Value), sy = Height - int.Parse(at.Groups[2].Value);   // screen y counts from the bottom
        Assert.InRange(sx, 40, Width - 40);
        Assert.InRange(sy, 20, Height - 20);
        var sun = new Screenshot(Shot("sun"));
        int glow = Brightest(sun, sx, sy, 3);
        int sky = Brightest(sun, Math.Clamp(sx - 150, 0, Width - 1), Math.Clamp(sy + 80, 0, Height - 1), 3);
        Assert.True(glow >= 700 && glow > sky + 120, $"the flare's glow at ({sx}, {sy}) is {glow}, the sky away from it {sky}");
        Assert.Contains("sunflare: the camera looks back", result.Output);
    }
}
