using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The scroll pages' loop carousel at 1280 x 720 after its fling to the right has run down and it has centred on a
/// card: cards came in at the strip's start as it ran out, so the 900-unit strip is covered edge to edge (only the
/// spacing between cards shows), and every card, seeded or made, shows its running number rather than its template's
/// name.
/// </summary>
public sealed class CarouselFlingTests
{
    const int Width = 1280, Height = 720;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.96f), (int)(Height / 2 - canvasY * 0.96f));

    [Fact]
    public async Task FlungCarousel_CoversItsStrip_WithNumberedCards()
    {
        var dir = Directory.CreateTempSubdirectory("client-carousel-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var shot = Path.Combine(dir.FullName, "centred.png");
        var (scrollsX, scrollsY) = Pixel(110, -85);
        var (tabX, tabY) = Pixel(0, 330);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "900", "--capture-framerate", "60", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{scrollsX},{scrollsY}",
            "--input-on", "picker ready", $"click:{tabX},{tabY}",
            "--screenshot-on", "carousel labels", shot,
            "--quit-on", "carousel labels");

        Assert.True(result.ExitCode == 0, result.Output);
        var labels = result.Output.Split('\n').Single(l => l.StartsWith("carousel labels: ", StringComparison.Ordinal)).Trim()["carousel labels: ".Length..].Split(',');
        Assert.True(labels.Length > 8 && labels.All(l => int.TryParse(l, out _)), $"card labels: {string.Join(", ", labels)}");

        // The strip is 900 x 200 at the centre, its cards 160 high; along its middle row the cards' blue covers all
        // but the 10-unit gaps between cards.
        var picture = new Screenshot(shot);
        var (left, y) = Pixel(-445, 0);
        var (right, _) = Pixel(445, 0);
        int blue = 0;
        for (int x = left; x <= right; x++)
            if (picture.Pixel(x, y) is { r: < 110, g: > 130, b: > 180 }) blue++;
        float covered = blue / (float)(right - left + 1);
        Assert.True(covered > 0.85f, $"cards cover {covered:P0} of the strip (screenshot in {dir.FullName})");
        dir.Delete(true);
    }
}
