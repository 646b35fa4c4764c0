using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The shop page in the running client: the dynamic grid has made and numbered its cells, and the carousel strip
/// shows its centre item brighter than the items beside it.
/// </summary>
public sealed class ShopPanelTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static double Brightness(Screenshot shot, float cx, float cy)
    {
        var (x0, y0) = Pixel(cx - 30, cy + 30);
        var (x1, y1) = Pixel(cx + 30, cy - 30);
        double sum = 0;
        int n = 0;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = shot.Pixel(x, y);
            sum += p.r + p.g + p.b;
            n++;
        }
        return sum / n;
    }

    [Fact]
    public async Task ShopPage_MakesItsGridCells_AndLightsTheCarouselsCentre()
    {
        var dir = Directory.CreateTempSubdirectory("client-shop-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var shot = Path.Combine(dir.FullName, "shop.png");
        var (shopX, shopY) = Pixel(5, -85);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{shopX},{shopY}",
            "--screenshot-on", "shop shown", shot,
            "--quit-on", "shop shown");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("shop shown", result.Output);

        var picture = new Screenshot(shot);
        // The strip is centred at canvas (300, 0), its items 160 apart; the side ones are faded and shifted.
        double centre = Brightness(picture, 300, 0), left = Brightness(picture, 140, 100), right = Brightness(picture, 460, -80);
        Assert.True(centre > left + 60 && centre > right + 60, $"centre {centre:F0}, left {left:F0}, right {right:F0} (screenshot in {dir.FullName})");
        // The grid's first cell (top left of the grid view) carries its number.
        var (gx, gy) = Pixel(-300 - 195 + 65, -20 + 210 - 65 - 30);
        int white = 0;
        for (int y = gy - 8; y <= gy + 8; y++)
        for (int x = gx - 25; x <= gx + 25; x++)
        {
            var p = picture.Pixel(x, y);
            if (p.r > 200 && p.g > 200 && p.b > 200) white++;
        }
        Assert.True(white > 10, $"the first cell's number draws ({white} white pixels; screenshot in {dir.FullName})");
        dir.Delete(true);
    }
}
