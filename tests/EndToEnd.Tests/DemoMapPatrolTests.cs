using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's NPC walks round the wall on the navigation mesh with its run animation and stops in IDLE at its
/// goal; R, pressed as the NPC sets off, draws a range disc round the main player, which shows in the picture of the
/// frame it is drawn in (by the NPC's stop the map's own course may have turned the camera away from it).
/// </summary>
public sealed class DemoMapPatrolTests
{
    const int Width = 640, Height = 360;

    static bool Cyan((byte r, byte g, byte b) p) => p.r < 90 && p.g > 170 && p.b > 170;

    static double Share(Screenshot picture, Func<(byte r, byte g, byte b), bool> test)
    {
        int hits = 0, total = 0;
        for (int y = Height / 2; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                total++;
                if (test(picture.Pixel(x, y))) hits++;
            }
        return (double)hits / total;
    }

    [Fact]
    public async Task Npc_WalksRoundTheWallAndStopsInIdle_AndTheRangeDiscShows()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-patrol-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string start = Path.Combine(dir.FullName, "start.png"), disc = Path.Combine(dir.FullName, "disc.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1500", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: npc walks round the wall", start,
            "--input-on", "demo map: npc walks round the wall", "key:R",
            "--screenshot-on", "demo map: range disc of radius", disc,
            "--quit-on", "demo map: npc stops in");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        foreach (var line in new[] { "demo map: npc 202 shows model 20001", "demo map: npc walks round the wall (true)", "demo map: range disc of radius 3 round the main player" })
            Assert.True(output.Contains(line, StringComparison.Ordinal), $"\"{line}\" missing:\n{output}");
        string? stop = output.Split('\n').FirstOrDefault(l => l.Contains("demo map: npc stops in", StringComparison.Ordinal));
        Assert.True(stop is not null && stop.Contains("demo map: npc stops in IDLE", StringComparison.Ordinal), stop ?? output);
        var stopLine = stop!;
        var at = stopLine[(stopLine.IndexOf(" at ", StringComparison.Ordinal) + 4)..].Trim().Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(Math.Abs(at[0] - -1) < 0.8 && Math.Abs(at[2] - 5.5) < 0.8, $"the NPC stopped at {string.Join(",", at)}");
        Assert.DoesNotContain("error: !!!!!!!!!!!!!!", output);

        double before = Share(new Screenshot(start), Cyan), after = Share(new Screenshot(disc), Cyan);
        Assert.True(before < 0.002 && after > 0.01, $"the disc's colour covers {before:F4} of the ground before and {after:F4} after");
    }
}
