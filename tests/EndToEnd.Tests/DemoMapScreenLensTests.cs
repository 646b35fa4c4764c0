using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// Backspace in the demo map hangs a drop of glass before the main player's camera: the screenshot buffer copies what
/// the camera drew before its transparent geometry, and the drop shows that copy mirrored through its centre and 2.5
/// times wider, as a drop of water shows its surroundings upside down. A point inside the drop therefore shows what
/// the picture has 2.5 times as far out on the opposite side, outside the drop; the camera keeps one buffer while the
/// drop hangs there and none once it is put away.
/// </summary>
public sealed partial class DemoMapScreenLensTests
{
    const int Width = 640, Height = 360;
    const float Spread = 2.5f;

    [GeneratedRegex(@"demo map: fx_lens at (\d+),(\d+), radius (\d+), (\d+) buffer before transparent geometry")]
    private static partial Regex TellLine();

    [Fact]
    public async Task Backspace_ShowsThePictureBehindTheDropUpsideDown_FromTheCamerasCopy()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-lens-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string shot = Path.Combine(dir.FullName, "lens.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:Backspace",
            "--screenshot-on", "demo map: fx_lens at", shot,
            "--quit-on", "demo map: fx_lens put away");
        Assert.True(result.ExitCode == 0, result.Output);
        var m = TellLine().Match(result.Output);
        Assert.True(m.Success, result.Output);
        int I(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        var (cx, cy, radius) = (I(1), I(2), I(3));
        Assert.Equal(1, I(4));
        Assert.Contains("demo map: fx_lens put away, 0 buffers before transparent geometry", result.Output);
        Assert.InRange(radius, 20, 120);

        // Points of a ring inside the drop (clear of its rim) against the pictures 2.5 times as far out, mirrored and not.
        var now = new Screenshot(shot);
        int mirrored = 0, straight = 0, points = 0;
        for (float rho = 0.5f; rho <= 0.8f; rho += 0.1f)
            for (int k = 0; k < 32; k++)
            {
                double a = k * Math.PI / 16;
                float dx = (float)(rho * radius * Math.Cos(a)), dy = (float)(rho * radius * Math.Sin(a));
                int fx = (int)MathF.Round(cx - dx * Spread), fy = (int)MathF.Round(cy - dy * Spread);
                int sx = (int)MathF.Round(cx + dx * Spread), sy = (int)MathF.Round(cy + dy * Spread);
                if (fx < 0 || fy < 0 || fx >= Width || fy >= Height || sx < 0 || sy < 0 || sx >= Width || sy >= Height) continue;
                var inside = now.Pixel((int)MathF.Round(cx + dx), (int)MathF.Round(cy + dy));
                points++;
                if (Near(inside, now.Pixel(fx, fy))) mirrored++;
                if (Near(inside, now.Pixel(sx, sy))) straight++;
            }
        Assert.True(points >= 64, $"{points} points in view round the drop at {cx},{cy}");
        Assert.True(mirrored >= points * 0.55, $"{mirrored} of {points} drop points show the mirrored picture ({straight} the straight one) in {dir.FullName}");
        Assert.True(mirrored >= straight + points * 0.2, $"{mirrored} mirrored against {straight} straight of {points} in {dir.FullName}");
    }

    static bool Near((byte r, byte g, byte b) a, (byte r, byte g, byte b) b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 60;
}
