using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// Skill effects where the camera looks, mid-flight: key 5's bounce travels towards monster 103 past the caster, and
/// Enter's flight along the sample's curve line is still shown halfway (its own one-second timer no longer ends it).
/// The scripts tell where each flying visual is on the screen; the picture there must show its cyan glow, which the
/// picture before the casts did not have.
/// </summary>
public sealed partial class DemoMapFlightsInViewTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"skills: bounce midway at (\d+),(\d+), (shown|hidden)")]
    private static partial Regex BounceLine();

    [GeneratedRegex(@"curve paths: skill_selfmove halfway at (\d+),(\d+), (shown|hidden)")]
    private static partial Regex FlightLine();

    // The glow is a deep cyan (about 116,224,253); the sky it may fly across is pale blue with as much blue but little
    // more green than red (about 216,225,244, and 161,191,236 near the horizon).
    static bool Cyan((byte r, byte g, byte b) p) => p.b > 200 && p.g > 170 && p.b - p.r > 70 && p.g - p.r > 50;

    static int CyanNear(Screenshot shot, int x, int y, int reach)
    {
        int n = 0;
        for (int py = Math.Max(0, y - reach); py <= Math.Min(Height - 1, y + reach); py++)
            for (int px = Math.Max(0, x - reach); px <= Math.Min(Width - 1, x + reach); px++)
                if (Cyan(shot.Pixel(px, py))) n++;
        return n;
    }

    static (int x, int y) Told(Regex line, string output)
    {
        var m = line.Match(output);
        Assert.True(m.Success, output);
        Assert.Equal("shown", m.Groups[3].Value);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Key5sBounce_AndEntersFlight_ShowTheirGlowMidFlight_WhereTheScriptsSayTheyAre()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-in-view-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string before = Path.Combine(dir.FullName, "before.png"), bounce = Path.Combine(dir.FullName, "bounce.png"), flight = Path.Combine(dir.FullName, "flight.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--frames", "1000", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--dev-output", Path.Combine(dir.FullName, "exports"),
            "--screenshot-on", "demo map: 6 entities placed", before,
            "--input-on", "demo map: 6 entities placed", "key:Alpha5",
            "--screenshot-on", "skills: bounce midway at", bounce,
            "--input-on", "skills: bounce midway at", "key:Enter",
            "--screenshot-on", "curve paths: skill_selfmove halfway at", flight,
            "--quit-on", "curve paths: skill_selfmove halfway at");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("curve paths: skill_selfmove flies 9 points of the sample's line", output);

        var was = new Screenshot(before);
        var (bx, by) = Told(BounceLine(), output);
        int bounceGlow = CyanNear(new Screenshot(bounce), bx, by, 24), bounceWas = CyanNear(was, bx, by, 24);
        Assert.True(bounceGlow - bounceWas > 30, $"bounce at {bx},{by}: {bounceGlow} cyan pixels, {bounceWas} before");
        var (fx, fy) = Told(FlightLine(), output);
        int flightGlow = CyanNear(new Screenshot(flight), fx, fy, 40), flightWas = CyanNear(was, fx, fy, 40);
        Assert.True(flightGlow - flightWas > 30, $"flight at {fx},{fy}: {flightGlow} cyan pixels, {flightWas} before");
    }
}
