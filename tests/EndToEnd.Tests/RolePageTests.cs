using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The role page in the running client, opened from the login page's "角色" button: the main player's figure stands
/// on the page's water, and the water under its feet shows its warm colours mirrored, where the bare water is blue.
/// </summary>
public sealed class RolePageTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    // The figure is red and gold; the page's water and background are blue-black, so any red over blue is the figure.
    static bool Warm((byte r, byte g, byte b) p) => p.r > p.b + 10 && p.r > 30;

    [Fact]
    public async Task RolePage_ShowsTheFigure_AndItsReflectionUnderItsFeet()
    {
        var dir = Directory.CreateTempSubdirectory("client-role-").FullName;
        var shot = Path.Combine(dir, "role.png");
        var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir, "requests.jsonl") });
        ClientProcess.Result result;
        try
        {
            server.Start();
            var (bx, by) = Pixel(-215, -290);   // the role button, low on the left of the login panel
            result = ClientProcess.Run(TimeSpan.FromSeconds(120),
                "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir, "data"), "--server", server.HttpAddress.ToString(),
                "--input-on", "ui page shown: login_panel", $"click:{bx},{by}",
                "--screenshot-on", "role page: showing", shot);
        }
        finally { await server.DisposeAsync(); }

        Assert.True(result.ExitCode == 0, result.Output);
        var line = result.Output.Split('\n').Single(l => l.StartsWith("role page: showing", StringComparison.Ordinal)).Trim();
        Assert.StartsWith("role page: showing UI Main Texture 960x540, background none", line);
        var picture = new Screenshot(shot);
        // The camera looks level from 1 above the water point, 7 away: the feet are about 60 pixels under the
        // picture's middle (canvas y 20), the red body just above the middle; the login page's texts cross the
        // picture above and below the body, so the figure is probed on the body's rows only.
        var (cx, middle) = Pixel(0, 20);
        int water = middle + 60;
        int Count(int fromY, int toY)
        {
            int n = 0;
            for (int y = fromY; y < toY; y++)
                for (int x = cx - 70; x <= cx + 70; x++)
                    if (Warm(picture.Pixel(x, y))) n++;
            return n;
        }
        int figure = Count(middle - 12, middle + 12), mirrored = Count(water + 30, water + 120), sides = 0;
        for (int y = water + 30; y < water + 120; y++)
            if (Warm(picture.Pixel(cx - 180, y)) || Warm(picture.Pixel(cx + 180, y))) sides++;
        Assert.True(figure > 200, $"the figure shows above the water ({figure} warm pixels; screenshot in {dir})");
        Assert.True(mirrored > 150, $"its reflection shows under its feet ({mirrored} warm pixels, {picture.Pixel(cx, water + 50)} under the body; screenshot in {dir})");
        Assert.True(sides == 0, $"the water beside it stays blue ({sides} warm rows; screenshot in {dir})");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
