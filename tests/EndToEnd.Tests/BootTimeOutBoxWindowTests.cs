using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The boot assembly loader's time-out box in the window, against a dev server that answers only after seven
/// seconds: both buttons show their own faces with their labels on them, and the two labels differ in their pixels.
/// </summary>
public sealed class BootTimeOutBoxWindowTests
{
    const int Width = 960, Height = 540;

    // The loader's canvas is 1920 x 1080 matched by height: half size in this window. The buttons are 320 x 100 at x ±220, y -120.
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.5f), (int)(Height / 2 - canvasY * 0.5f));

    static readonly (byte, byte, byte) Retry = (92, 102, 122), Quit = (224, 143, 36);

    /// <summary>The label's pixels inside a button: those near white, far from either face, as a mask over the face.</summary>
    static bool[] LabelMask(Screenshot shot, int cx, int cy, out int lit)
    {
        var mask = new bool[140 * 40];
        lit = 0;
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 140; x++)
            {
                var (r, g, b) = shot.Pixel(cx - 70 + x, cy - 20 + y);
                if (Math.Min(r, Math.Min(g, b)) > 190) { mask[y * 140 + x] = true; lit++; }
            }
        return mask;
    }

    [Fact]
    public async Task TheTimeOutBox_ShowsRetryAndQuitOnTheirOwnFaces_WithLabelsThatReadApart()
    {
        var dir = Directory.CreateTempSubdirectory("client-timeout-box-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl"), DelayMs = 7000 });
        server.Start();
        var shot = Path.Combine(dir.FullName, "box.png");

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "1500", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "HotFix: time-out box shown", shot,
            "--quit-on", "HotFix: time-out box shown");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(File.Exists(shot), "the box came up:\n" + result.Output);
        var picture = new Screenshot(shot);
        var masks = new List<bool[]>();
        foreach (var (what, x, face) in new[] { ("retry", -220f, Retry), ("quit", 220f, Quit) })
        {
            var (px, py) = Pixel(x, -120);
            Assert.True(picture.ShareOf(face, 10, px - 75, py - 22, px + 75, py + 22) > 0.5, $"the {what} button shows its face ({picture.Pixel(px - 75, py)})");
            masks.Add(LabelMask(picture, px, py, out int lit));
            Assert.True(lit > 80, $"the {what} button's label shows ({lit} bright pixels)");
        }
        int differing = masks[0].Zip(masks[1]).Count(p => p.First != p.Second);
        Assert.True(differing > 80, $"the two labels differ ({differing} pixels)");
    }
}
