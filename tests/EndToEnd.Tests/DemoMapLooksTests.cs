using DevServer;

namespace EndToEnd.Tests;

/// <summary>The demo map's look keys as a user presses them: keypad 7 draws the main player half transparent, and again opaque.</summary>
[Collection("window")]
public sealed class DemoMapLooksTests
{
    const int Width = 640, Height = 360;

    /// <summary>The pixels (every second one) round the main player, who stands in the middle of the lower half, whose colour moved by more than 24 between two shots.</summary>
    static List<(int x, int y)> Changed(Screenshot a, Screenshot b)
    {
        var changed = new List<(int, int)>();
        for (int y = Height / 2 - 20; y < Height * 3 / 4; y += 2)
            for (int x = Width / 2 - 30; x < Width / 2 + 30; x += 2)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 24) changed.Add((x, y));
            }
        return changed;
    }

    [Fact]
    public async Task KeypadSeven_DrawsTheMainPlayerHalfTransparent_AndAgainOpaque()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-looks-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            ["--frames", "700", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", "demo map: monster 103 shows model", Shot("before"),
             "--input-on", "demo map: monster 103 shows model", "key:Keypad7",
             "--screenshot-on", "looks: the main player is drawn at alpha 128", Shot("half"),
             "--input-on", "looks: the main player is drawn at alpha 128", "key:Keypad7",
             "--screenshot-on", "looks: the main player is opaque again", Shot("opaque")]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("looks: the main player is opaque again", result.Output);
        var (before, half, opaque) = (new Screenshot(Shot("before")), new Screenshot(Shot("half")), new Screenshot(Shot("opaque")));
        var faded = Changed(before, half);
        Assert.True(faded.Count > 20, $"only {faded.Count} pixels changed when the player turned transparent");
        Assert.True(Changed(before, opaque).Count < faded.Count / 2, "the player did not turn opaque again");
    }
}
