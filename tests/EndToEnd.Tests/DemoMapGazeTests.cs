using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The main player's gaze in the demo map as a user plays it, while the hunt waits for its taps (the map's walk, which
/// moves the player and the rig and carries them into the amber light, is over by then): once dressed, CapsLock brings the camera close behind
/// the player's head and gives the player a selected target to each side in turn, then none. The look-at view turns
/// the head through the avatar controller's look-at layer, so seen from behind the head shows a side beside its back
/// while it looks aside, and only its back once it looks ahead again.
/// </summary>
public sealed partial class DemoMapGazeTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"gaze: the main player looks (at the (right|left) marker|ahead again), its head turned (\d+) degrees")]
    private static partial Regex LookLine();

    // Where the close rig keeps the player's head (low in the middle), and the same box above it, where the scenery
    // behind the player stands still.
    static readonly (int x0, int y0, int x1, int y1) Head = (290, 245, 355, 330), AboveHead = (290, 150, 355, 235);

    /// <summary>The mean channel difference of two pictures over a box, 0 to 255.</summary>
    static double Difference(Screenshot a, Screenshot b, (int x0, int y0, int x1, int y1) box)
    {
        double sum = 0;
        int n = 0;
        for (int y = box.y0; y < box.y1; y++)
            for (int x = box.x0; x < box.x1; x++, n += 3)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
            }
        return sum / n;
    }

    [Fact]
    public async Task TheHead_TurnsToEachSelectedTarget_AndBackAhead()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-gaze-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--frames", "1600", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            // While the hunt waits for its taps: the walk is over, the player stands and the rig holds still.
            "--input-on", "demo map: hunt: tap the ground at", "key:V",
            "--input-on", "avatar: player 1 dressed", "key:CapsLock",
            "--screenshot-on", "gaze: the main player looks at the right marker", Shot("right"),
            "--input-on", "gaze: the main player looks at the right marker", "key:CapsLock",
            "--screenshot-on", "gaze: the main player looks at the left marker", Shot("left"),
            "--input-on", "gaze: the main player looks at the left marker", "key:CapsLock",
            "--screenshot-on", "gaze: the main player looks ahead again", Shot("ahead"),
            "--quit-on", "gaze: the main player looks ahead again");

        Assert.True(result.ExitCode == 0, result.Output);
        var looks = LookLine().Matches(result.Output).ToDictionary(m => m.Groups[2].Success ? m.Groups[2].Value : "ahead",
            m => int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        // The markers stand 53 degrees off the player's forward; with none the head comes back straight.
        Assert.True(looks.Count == 3, result.Output);
        Assert.InRange(looks["right"], 45, 60);
        Assert.InRange(looks["left"], 45, 60);
        Assert.Equal(0, looks["ahead"]);

        var (right, left, ahead) = (new Screenshot(Shot("right")), new Screenshot(Shot("left")), new Screenshot(Shot("ahead")));
        // The player stands and the camera holds still, so between the looks only the head's place changes: its back
        // alone straight ahead, its back and one side turned, the other side turned the other way. The sword on the
        // player's back covers the middle of the head from the rig's place, so a turn changes the box less than the
        // head's size suggests (4.4 and 5.8 measured where the sword hid most of it, with 0.3 above at most).
        foreach (var (name, one, other) in new[] { ("right and ahead", right, ahead), ("left and ahead", left, ahead), ("right and left", right, left) })
        {
            double head = Difference(one, other, Head), above = Difference(one, other, AboveHead);
            Assert.True(head > 3.5 && head > 1.5 * above, $"looking {name} the head differs by {head:F1}, the scenery above it by {above:F1}");
        }
    }
}
