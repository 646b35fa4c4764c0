using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's dash and spring-bone budget as a user sees them: RightShift leaves fading after-images along the main
/// player's path, and of the five avatars near the spawn only as many swing their hair as the budget of 5 bones allows.
/// </summary>
public sealed partial class DemoMapAfterImagesTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"ghost: dash half way, (\d+) after-images shown: (.+)")]
    private static partial Regex HalfWay();

    [GeneratedRegex(@"bones: (\d+) of (\d+) avatars near the spawn have their spring bones on \((\d+) bones on in the scene, budget 5\)")]
    private static partial Regex Budget();

    /// <summary>
    /// How much yellower the body of a figure near a point is in <paramref name="after"/> than in
    /// <paramref name="before"/>: the most gained by a 3 × 3 patch within 5 pixels across and 10 up or down (a thin
    /// figure's torso need not sit exactly on the projected point). The copies draw the stand-in's yellow, and the grey
    /// ground and the pale wall behind them are barely yellow, so the gain follows a copy's alpha on either.
    /// </summary>
    static double YellowGain(Screenshot after, Screenshot before, int x, int y)
    {
        static double Yellow((byte r, byte g, byte b) p) => (p.r + p.g) / 2.0 - p.b;
        double best = double.MinValue;
        for (int cy = y - 10; cy <= y + 10; cy++)
            for (int cx = x - 5; cx <= x + 5; cx++)
            {
                double sum = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        sum += Yellow(after.Pixel(cx + dx, cy + dy)) - Yellow(before.Pixel(cx + dx, cy + dy));
                best = Math.Max(best, sum / 9);
            }
        return best;
    }

    [Fact]
    public async Task RightShift_LeavesFadingAfterImages_AndTheBudgetKeepsTwoAvatarsHairOn()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-ghosts-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            ["--frames", "1300", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             // Pressed while the hunt waits for the user's taps: the player stands still on open ground, and nothing
             // else moves it or the camera, so the dash runs across the view from a standstill.
             "--input-on", "demo map: hunt: tap the ground at", "key:RightShift",
             // The ground the after-images will cover, as the dash sets off (only the player and its first copy at the start).
             "--screenshot-on", "ghost: the main player dashes", Shot("start"),
             "--screenshot-on", "ghost: dash half way", Shot("dash"),
             // The dash's end: the player stands still from then on, so the hair budget's lines are all out.
             "--quit-on", "ghost: the after-images are gone"]);
        Assert.True(result.ExitCode == 0, result.Output);
        var from = Regex.Match(result.Output, @"ghost: the main player dashes from (\d+),(\d+)");
        Assert.True(from.Success, result.Output);
        var (startX, startY) = (int.Parse(from.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(from.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Contains("ghost: the after-images are gone", result.Output);
        var copies = Regex.Match(result.Output, @"ghost: the dash ends, (\d+) copies made \(at most (\d+) shown at once\)");
        Assert.True(copies.Success, result.Output);
        // Made once and reused: a copy every 0.2 s living 0.6 s keeps three shown, whatever the frame rate.
        Assert.Equal(3, int.Parse(copies.Groups[2].Value, CultureInfo.InvariantCulture));

        var half = HalfWay().Match(result.Output);
        Assert.True(half.Success, result.Output);
        var images = half.Groups[2].Value.Split(' ').Select(p => p.Split(','))
            .Select(p => (x: int.Parse(p[0], CultureInfo.InvariantCulture), y: int.Parse(p[1], CultureInfo.InvariantCulture), alpha: float.Parse(p[2], CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(images.Count >= 3, half.Value);
        var (start, dash) = (new Screenshot(Shot("start")), new Screenshot(Shot("dash")));
        // Newest first; each older after-image is fainter in the log and on the screen. Only those clear of where the
        // player stood at the start are probed: there the start shows the bare ground.
        for (int i = 1; i < 3; i++) Assert.True(images[i].alpha < images[i - 1].alpha, half.Value);
        // The figure is about 20 pixels wide: a probe within 18 pixels of its start column may land on it.
        var probed = images.Take(3).Where(i => Math.Abs(i.x - startX) >= 18).ToList();
        Assert.True(probed.Count >= 2, $"the after-images {half.Groups[2].Value} lie on the start {startX},{startY}");
        var seen = probed.Select(i => YellowGain(dash, start, i.x, i.y)).ToList();
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] < seen[i - 1], $"after-image at {probed[i]} gains {seen[i]:0} in yellow, the newer one at {probed[i - 1]} {seen[i - 1]:0}");
        Assert.True(seen[0] > 40, $"the newest after-image at {probed[0]} barely shows ({seen[0]:0})");
        Assert.True(seen[1] > 6, $"the older after-image at {probed[1]} does not show ({seen[1]:0})");

        var budget = Budget().Matches(result.Output).Select(m => (on: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            avatars: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), bones: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.NotEmpty(budget);
        Assert.All(budget, b => Assert.True(b.on <= 2 && b.bones <= 5, $"{b}"));
        // Each avatar's hair is a chain of 2 bones: two fit the budget of 5, a third would make 6.
        Assert.Equal((2, 5, 4), budget[^1]);
    }
}
