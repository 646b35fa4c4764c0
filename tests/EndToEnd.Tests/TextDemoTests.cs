using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The text widgets' sample page in the running client, opened from the login page's text button, probed where each
/// widget is laid out: the outlined mesh label over its bright band, the gradient title's two ends, the half-filled
/// bar, the animated emoji in two captures, the blue link (tapped: the page logs its target), the red underline and
/// the Chinese line of the multi-line label.
/// </summary>
public sealed class TextDemoTests
{
    const int Width = 960, Height = 540;

    // The page is laid out for 1334 x 750 and scaled by the window's height (0.72 here), about the centre.
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static readonly (byte r, byte g, byte b) Background = (20, 23, 31);

    /// <summary>The share of pixels in a canvas rectangle that pass a test.</summary>
    static double Share(Screenshot shot, Func<(byte r, byte g, byte b), bool> test, float x0, float y0, float x1, float y1)
    {
        var (px0, py1) = Pixel(x0, y0);
        var (px1, py0) = Pixel(x1, y1);
        int all = 0, hits = 0;
        for (int y = py0; y <= py1; y++)
        for (int x = px0; x <= px1; x++)
        {
            all++;
            if (test(shot.Pixel(x, y))) hits++;
        }
        return (double)hits / all;
    }

    static bool Dark((byte r, byte g, byte b) p) => Math.Max(p.r, Math.Max(p.g, p.b)) < 70;
    static bool White((byte r, byte g, byte b) p) => p.r > 200 && p.g > 200 && p.b > 200;
    static bool Band((byte r, byte g, byte b) p) => p.r > 220 && p.g > 200 && p.b is > 100 and < 200;
    static bool Green((byte r, byte g, byte b) p) => p.g > 180 && p.r < 120 && p.b < 170;
    static bool Reddish((byte r, byte g, byte b) p) => p.r > 140 && p.r > p.g + 60 && p.r > p.b + 60;
    static bool Bluish((byte r, byte g, byte b) p) => p.b > 140 && p.b > p.r + 50;
    static bool NotBackground((byte r, byte g, byte b) p) =>
        Math.Abs(p.r - Background.r) + Math.Abs(p.g - Background.g) + Math.Abs(p.b - Background.b) > 60;

    [Fact]
    public async Task TextDemo_ShowsEachWidget_AndItsLinkAnswersATap()
    {
        var dir = Directory.CreateTempSubdirectory("client-text-demo-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();

        var settled = Path.Combine(dir.FullName, "settled.png");
        var later = Path.Combine(dir.FullName, "later.png");
        var (buttonX, buttonY) = Pixel(215, -85);
        var (linkX, linkY) = Pixel(-337, -130);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{buttonX},{buttonY}",
            "--screenshot-on", "text demo settled", settled,
            "--screenshot-on", "text demo a frame later", later,
            "--input-on", "text demo a frame later", $"click:{linkX},{linkY}");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(result.Output.Contains("ui page shown: text_demo"), result.Output);
        Assert.Contains("text demo link: shop", result.Output);
        Assert.Contains("text demo atlas: nil", result.Output);
        Assert.DoesNotContain("text demo atlas: face", result.Output);

        var shot = new Screenshot(settled);
        var probes = new List<string>();
        void Probe(string what, double share, double min, double max = 1)
        {
            if (share < min || share > max) probes.Add($"{what}: {share:F3} not in {min}..{max}");
        }

        // The outlined label: white glyphs edged in black, the bright band round them.
        Probe("outline dark", Share(shot, Dark, -600, 80, -300, 122), 0.05);
        Probe("label white", Share(shot, White, -600, 80, -300, 122), 0.03);
        Probe("band bright", Share(shot, Band, -600, 80, -300, 122), 0.3);
        Probe("band below the label", Share(shot, Band, -600, 70, -300, 76), 0.9);
        // The gradient title: red at its left end, blue at its right end.
        Probe("title left red", Share(shot, Reddish, -200, 235, -140, 265), 0.1);
        Probe("title left not blue", Share(shot, Bluish, -200, 235, -140, 265), 0, 0.01);
        Probe("title right blue", Share(shot, Bluish, 140, 235, 200, 265), 0.1);
        Probe("title right not red", Share(shot, Reddish, 140, 235, 200, 265), 0, 0.01);
        // The bar, filled to half of its 400 units.
        Probe("bar left half", Share(shot, Green, -525, -25, -335, 5), 0.95);
        Probe("bar right half", Share(shot, Green, -325, -25, -135, 5), 0, 0.01);
        // The chat line: the emoji, the blue link and the red underline under its last word.
        Probe("emoji", Share(shot, NotBackground, -445, -140, -425, -120), 0.8);
        Probe("link blue", Share(shot, Bluish, -360, -142, -315, -118), 0.08);
        Probe("underline red", Share(shot, Reddish, -305, -150, -262, -140), 0.1);
        // The multi-line label's third line.
        Probe("未解锁", Share(shot, NotBackground, 290, 70, 370, 100), 0.05);
        Assert.True(probes.Count == 0, string.Join("\n", probes) + $"\n(screenshots in {dir.FullName})");

        var next = new Screenshot(later);
        var (ex, ey) = Pixel(-435, -130);
        Assert.NotEqual(shot.Pixel(ex, ey), next.Pixel(ex, ey));
        dir.Delete(true);
    }
}
