using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's scene look as a user sees it: the baked props drawn instanced (fewer once "[" turns their culling
/// camera away), grass tufts round the walking player that move on with it, and the amber volume tinting the scene
/// as the player walks into it.
/// </summary>
public sealed partial class DemoMapSceneLookTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"scene look: props drawn (\d+) of 500 in (\d+) draws( while turned away)?")]
    private static partial Regex PropsLine();

    [GeneratedRegex(@"scene look: grass rebuilt (\d+), (\d+) tufts round ([-0-9.]+),([-0-9.]+)")]
    private static partial Regex GrassLine();

    // The props' lit brown and the tufts' bright green, far from the ground, the sky and the characters (the red and
    // orange figures and the pink health bars are redder than the brown).
    static bool Brown((byte r, byte g, byte b) p) => p.r > 110 && p.r - p.b > 70 && p.r - p.g > 30 && p.r - p.g < 80;
    static bool Tuft((byte r, byte g, byte b) p) => p.g > 140 && p.g - p.r > 60 && p.g - p.b > 80;

    static int Count(Screenshot s, Func<(byte r, byte g, byte b), bool> test, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (test(s.Pixel(x, y))) n++;
        return n;
    }

    [Fact]
    public async Task PropsGrassAndTheAmberVolume_DrawAndFollowThePlayer()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-scenelook-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        var args = new List<string>
        {
            "--frames", "1100", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "in 3 draws", Shot("props"),
            "--input-on", "in 3 draws", "key:LeftBracket",
            "--screenshot-on", "while turned away", Shot("turned"),
            "--screenshot-on", "scene look: grass rebuilt 1,", Shot("grass1"),
            "--screenshot-on", "scene look: grass rebuilt 2,", Shot("grass2"),
        };
        for (int i = 1; i <= 5; i++) args.AddRange(["--screenshot-on", $"scene look: amber probe {i} ", Shot("amber" + i)]);
        // The walk reaches the amber box after both grass rebuilds the checks read.
        args.AddRange(["--quit-on", "scene look: amber probe 5 "]);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150), [.. args]);

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("scene look: built", output);

        var props = PropsLine().Matches(output).Select(m => (drawn: int.Parse(m.Groups[1].Value), draws: int.Parse(m.Groups[2].Value), turned: m.Groups[3].Success)).ToList();
        var seen = props.First(p => !p.turned && p.drawn > 0);
        var away = props.First(p => p.turned);
        Assert.Equal(3, seen.draws);
        Assert.True(seen.drawn >= 100, output);
        Assert.True(away.drawn < seen.drawn, $"{away.drawn} drawn after turning away, {seen.drawn} before");
        int brownBefore = Count(new Screenshot(Shot("props")), Brown, 150, 100, 500, 200);
        int brownAfter = Count(new Screenshot(Shot("turned")), Brown, 150, 100, 500, 200);
        Assert.True(brownBefore > 500, $"{brownBefore} prop pixels");
        // Not all of the brown goes with the props: the mount and the monsters' figures stay in view.
        Assert.True(brownAfter < brownBefore * 0.6, $"{brownAfter} prop pixels after turning away, {brownBefore} before");

        var grass = GrassLine().Matches(output).Take(2).ToArray();
        Assert.Equal(2, grass.Length);
        float Coord(Match m, int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(Coord(grass[1], 3) - Coord(grass[0], 3)) + MathF.Abs(Coord(grass[1], 4) - Coord(grass[0], 4)) >= 3, grass[1].Value);
        var first = new Screenshot(Shot("grass1"));
        var second = new Screenshot(Shot("grass2"));
        // The HUD's green button sits right of x 540.
        Assert.True(Count(first, Tuft, 0, 120, 540, Height - 1) > 300, "no tufts in the first capture");
        int fresh = 0;
        for (int y = 120; y < Height; y++)
            for (int x = 0; x <= 540; x++)
                if (Tuft(second.Pixel(x, y)) && !Tuft(first.Pixel(x, y))) fresh++;
        Assert.True(fresh > 200, $"{fresh} tuft pixels where the first capture had none");

        // The ground round the player turns amber step by step: red up against blue, never back (beyond the noise of a
        // capture). From the rig behind the player the near foreground is the grey stage panel, which the light does not
        // tint, so the band is the lit ground and grass at the player's feet and beyond.
        var amber = Enumerable.Range(1, 5).Select(i =>
        {
            var s = new Screenshot(Shot("amber" + i));
            double sum = 0;
            int n = 0;
            for (int y = 176; y < 228; y += 2)
                for (int x = 180; x < 460; x += 2) { var p = s.Pixel(x, y); sum += p.r - p.b; n++; }
            return sum / n;
        }).ToArray();
        for (int i = 1; i < 5; i++) Assert.True(amber[i] >= amber[i - 1] - 4, $"amber probe {string.Join(", ", amber.Select(a => a.ToString("0.0")))}");
        Assert.True(amber[4] - amber[0] > 25, $"amber probe {string.Join(", ", amber.Select(a => a.ToString("0.0")))}");
    }
}
