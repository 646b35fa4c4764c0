using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's lit room and its quality switch as a user sees them: the room's floor shows its warm light map and
/// its walls the cold one, and keypad 5 steps the quality level to 3, which hides one of its three red props,
/// then to 5, which hides them all; each level sets the main camera's bloom through the scripts' quality switches.
/// </summary>
public sealed class DemoMapQualityTests
{
    const int Width = 640, Height = 360;

    static bool Red((byte r, byte g, byte b) p) => p.r > 110 && p.g * 3 < p.r && p.b * 3 < p.r;
    // The light maps' colours on the near-white room: the floor's lamp glow is orange, the walls' light blue.
    static bool Warm((byte r, byte g, byte b) p) => p.r > 120 && p.b * 2 < p.r && p.g > p.b + 25;
    static bool Cold((byte r, byte g, byte b) p) => p.b > 110 && p.b > p.r + 50;

    /// <summary>The matching pixels where the room stands, at the left of the map camera's view (the flowers on the right and the main player are not counted).</summary>
    static int Count(Screenshot shot, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = 90; y < 200; y++)
            for (int x = 0; x < 185; x++)
                if (match(shot.Pixel(x, y))) n++;
        return n;
    }

    [Fact]
    public async Task TheLitRoomShowsItsLightMaps_AndKeypadFiveHidesItsPropsLevelByLevel()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-quality-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            ["--frames", "700", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", "demo map: monster 103 shows model", Shot("high"),
             "--input-on", "demo map: monster 103 shows model", "key:Keypad5",
             "--screenshot-on", "quality: performanceLevel 3 shown", Shot("middle"),
             "--input-on", "quality: performanceLevel 3 shown", "key:Keypad5",
             "--screenshot-on", "quality: performanceLevel 5 shown", Shot("lowest"),
             "--quit-on", "quality: performanceLevel 5 shown"]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("quality: login scene at level 1", result.Output);
        Assert.Contains("quality: performanceLevel 3, 1 adapters refreshed", result.Output);
        Assert.Contains("quality: performanceLevel 5, 1 adapters refreshed", result.Output);
        string[] blooms = ["quality: bloom high, 4 blur iterations", "quality: bloom high, 2 blur iterations", "quality: bloom cheap, 1 blur iterations"];
        Assert.Equal(blooms, blooms.OrderBy(b => result.Output.IndexOf(b, StringComparison.Ordinal)).Where(b => result.Output.Contains(b)));
        var (high, middle, lowest) = (new Screenshot(Shot("high")), new Screenshot(Shot("middle")), new Screenshot(Shot("lowest")));

        int warm = Count(high, Warm), cold = Count(high, Cold);
        // With its light-map script switched off the room shows about 60 such warm pixels.
        Assert.True(warm > 300, $"only {warm} pixels of the floor's warm light map");
        Assert.True(cold > 2000, $"only {cold} pixels of the walls' cold light map");

        var (props3, props2, props0) = (Count(high, Red), Count(middle, Red), Count(lowest, Red));
        var counts = $"prop pixels {props3}, {props2}, {props0} at levels 1, 3, 5";
        Assert.True(props3 > 60, counts);
        Assert.True(props2 >= props3 / 3 && props2 <= props3 * 5 / 6, counts);
        // All three gone: what red is left is the odd spark of the effect over monster 101 crossing the area's corner.
        Assert.True(props0 < 30, counts);
    }
}
