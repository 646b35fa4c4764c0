using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The bag page in the running client: 100 items through 12 recycled cells, three a line; its button jumps to item 40.
/// The cells then hold the lines of item 40 (39 to 50), and every one of the twelve number labels in the view draws.
/// </summary>
public sealed class BagPanelTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    [Fact]
    public async Task JumpTo40_ShowsTheLinesOfItem40_WithEveryNumberDrawn()
    {
        var dir = Directory.CreateTempSubdirectory("client-bag-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var shot = Path.Combine(dir.FullName, "jumped.png");
        var (bagX, bagY) = Pixel(-215, -85);
        var (jumpX, jumpY) = Pixel(300, -20);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{bagX},{bagY}",
            "--input-on", "bag shown", $"click:{jumpX},{jumpY}",
            "--screenshot-on", "bag jumped", shot,
            "--quit-on", "bag jumped");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("bag jumped: " + string.Join(",", Enumerable.Range(39, 12)), result.Output);

        var picture = new Screenshot(shot);
        var missing = new List<string>();
        for (int row = 0; row < 4; row++)
        for (int column = 0; column < 3; column++)
        {
            // The view's top edge is at y 180; cells are 100 apart, their number 22 below the centre.
            float cx = -100 + 100 * column, cy = 180 - 50 - 100 * row - 22;
            var (x0, y0) = Pixel(cx - 30, cy + 14);
            var (x1, y1) = Pixel(cx + 30, cy - 14);
            int white = 0;
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = picture.Pixel(x, y);
                if (p.r > 200 && p.g > 200 && p.b > 200) white++;
            }
            if (white < 10) missing.Add($"row {row} column {column}: {white} white pixels");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing) + $"\n(screenshot in {dir.FullName})");
        dir.Delete(true);
    }
}
