using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// Backspace in the demo map hangs a drop of glass before the main player's camera: the screenshot buffer copies what
/// the camera drew before its transparent geometry, and the drop shows that copy mirrored through its centre and 2.5
/// times wider, as a drop of water shows its surroundings upside down. A point inside the drop therefore shows what
/// the picture has 2.5 times as far out on the opposite side, outside the drop; the camera keeps one buffer while the
/// drop hangs there and none once it is put away. It reads the demo map's shared run of effect samples
/// (<see cref="DemoMapEffectSamplesRun"/>), where the drop comes once the adjusters' sample is put away.
/// </summary>
[Collection(DemoMapEffectSamplesRun.Name)]
public sealed partial class DemoMapScreenLensTests(DemoMapEffectSamplesRun run)
{
    const int Width = DemoMapEffectSamplesRun.Width, Height = DemoMapEffectSamplesRun.Height;
    const float Spread = 2.5f;

    [GeneratedRegex(@"demo map: fx_lens at (\d+),(\d+), radius (\d+), (\d+) buffer before transparent geometry")]
    private static partial Regex TellLine();

    [Fact]
    public void Backspace_ShowsThePictureBehindTheDropUpsideDown_FromTheCamerasCopy()
    {
        var dir = run.Dir;
        string shot = run.Shot("lens");
        var result = run.Result;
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
        Assert.True(mirrored >= points * 0.55, $"{mirrored} of {points} drop points show the mirrored picture ({straight} the straight one) in {dir}");
        Assert.True(mirrored >= straight + points * 0.2, $"{mirrored} mirrored against {straight} straight of {points} in {dir}");
    }

    static bool Near((byte r, byte g, byte b) a, (byte r, byte g, byte b) b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 60;
}
