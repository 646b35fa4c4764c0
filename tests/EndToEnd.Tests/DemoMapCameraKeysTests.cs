using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's camera keys as a user presses them from the moment the map opens, read off the screen at the
/// window's default size: the main player's rig draws the map from its binding, so C, T, Backslash, a right-button
/// drag (after L) and the wheel each change the picture at once, and B plays the rig's shake and blur, which soften
/// the picture's edges.
/// </summary>
public sealed partial class DemoMapCameraKeysTests
{
    // The window's default size; the pixel figures below were measured at 640x360 and are scaled by Scale.
    const int Width = 1280, Height = 720, Scale = Width / 640;

    [GeneratedRegex(@"demo map: camera rest (\d+) at yaw (\d+) pitch (-?\d+) distance ([0-9.]+)")]
    private static partial Regex RestLine();

    [GeneratedRegex(@"demo map: slow-motion sweep half way, yaw (\d+), time scale ([0-9.]+)")]
    private static partial Regex SweepLine();

    static bool IsSky((byte r, byte g, byte b) p) => (p.b >= 200 && p.b > p.r + 40 && p.b > p.g + 20) || (p.r >= 225 && p.g >= 225 && p.b >= 225);

    // By its hue, not its brightness: the map's light eases for seconds after the entry, and the shirt's lit red
    // (about 170,36,6 at the entry) grows brighter with it.
    static bool IsShirt((byte r, byte g, byte b) p) => p.r >= 90 && p.r > 3.5 * p.g && p.r > 6 * p.b;

    /// <summary>
    /// The share of the picture's upper half that is sky (blue, white cloud or sun glow), every second pixel; the
    /// water, as blue, lies in the lower half.
    /// </summary>
    static double SkyShare(Screenshot shot, int y0 = 0, int y1 = Height / 2 - 1)
    {
        int n = 0, sky = 0;
        for (int y = y0; y <= y1; y += 2)
            for (int x = 0; x < Width; x += 2, n++)
                if (IsSky(shot.Pixel(x, y))) sky++;
        return (double)sky / n;
    }

    /// <summary>
    /// The pixels of the main player's red shirt round the middle of the picture, where the rig keeps the player; the
    /// strip is narrow enough to leave out the red sparks of the effect over monster 101, to the player's left.
    /// </summary>
    static int Shirt(Screenshot shot)
    {
        int n = 0;
        for (int y = 100 * Scale; y < 300 * Scale; y++)
            for (int x = 280 * Scale; x < 360 * Scale; x++)
                if (IsShirt(shot.Pixel(x, y))) n++;
        return n;
    }

    /// <summary>The mean brightness (0 to 255) of the picture's middle, clear of the pages at its sides.</summary>
    static double Brightness(Screenshot shot)
    {
        double sum = 0;
        int n = 0;
        for (int y = 40 * Scale; y < Height - 40 * Scale; y += 3)
            for (int x = 100 * Scale; x < Width - 180 * Scale; x += 3, n++)
            {
                var p = shot.Pixel(x, y);
                sum += (p.r + p.g + p.b) / 3.0;
            }
        return sum / n;
    }

    /// <summary>
    /// The picture's edge sharpness away from its middle: the mean squared channel step between neighbouring pixels
    /// (right and down) at least 100 pixels (at 640x360) from the centre, left of the pages on the right. A blur spreads each edge's
    /// step over several pixels, which keeps their sum but shrinks their squares; the radial blur smears most far from
    /// the centre, and the shake smears everywhere.
    /// </summary>
    static double Sharpness(Screenshot shot)
    {
        double sum = 0;
        int n = 0;
        for (int y = 40 * Scale; y < Height - 40 * Scale - 1; y++)
            for (int x = 0; x < Width - 180 * Scale - 1; x++)
            {
                if ((x - Width / 2) * (x - Width / 2) + (y - Height / 2) * (y - Height / 2) < 100 * Scale * 100 * Scale) continue;
                var (p, r, d) = (shot.Pixel(x, y), shot.Pixel(x + 1, y), shot.Pixel(x, y + 1));
                sum += Sq(p.r - r.r) + Sq(p.g - r.g) + Sq(p.b - r.b) + Sq(p.r - d.r) + Sq(p.g - d.g) + Sq(p.b - d.b);
                n++;
            }
        return sum / n;

        static double Sq(int v) => (double)v * v;
    }

    /// <summary>
    /// The horizontal shift (pixels, + to the right) that best lays the rows <paramref name="y0"/>..<paramref name="y1"/>
    /// of <paramref name="a"/> over <paramref name="b"/>: far scenery moves by the camera's turn.
    /// </summary>
    static int BestShift(Screenshot a, Screenshot b, int y0, int y1)
    {
        int best = 0;
        double bestDiff = double.MaxValue;
        for (int s = -120 * Scale; s <= 120 * Scale; s += 2)
        {
            double sum = 0;
            int n = 0;
            for (int y = y0; y <= y1; y += 2)
                for (int x = 130 * Scale; x < Width - 200 * Scale; x += 2, n++)
                {
                    var (p, q) = (a.Pixel(x, y), b.Pixel(x + s, y));
                    sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                }
            if (sum / n < bestDiff) (bestDiff, best) = (sum / n, s);
        }
        return best;
    }

    [Fact]
    public async Task EveryCameraKey_ChangesThePicture_FromTheMapsEntry()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-camera-keys-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        // The drag turns the view by the pixels it moves (18 degrees for 100), whatever the window's size.
        string wheel = $"wheel:-1@{Width / 2},{Height / 2}", drag = $"rightdrag:{Width / 2},{250 * Scale},{Width / 2},{250 * Scale - 100}@1";
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--frames", "1600", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: camera rest 1 at", Shot("entry"),
            "--input-on", "demo map: 6 entities placed", wheel,
            "--input-on", "demo map: camera rest 2 at", wheel,
            "--input-on", "demo map: camera rest 3 at", wheel,
            "--screenshot-on", "demo map: camera rest 4 at", Shot("far"),
            "--input-on", "demo map: camera rest 4 at", "key:C",
            "--screenshot-on", "demo map: camera rest 5 at", Shot("set2"),
            "--input-on", "demo map: camera rest 5 at", "key:C",
            "--screenshot-on", "demo map: camera rest 6 at", Shot("set1"),
            "--input-on", "demo map: camera rest 6 at", "key:B",
            // The press's own line: its picture is the next frame's, one frame into the blur's half-second clip, which
            // rises to its peak in 0.15 s (a later line's picture comes two frames on, when the clip is all but over).
            "--screenshot-on", "demo map: camera shakes, its clip playing", Shot("blurred"),
            "--input-on", "demo map: the camera shake blurs the view", drag,
            "--screenshot-on", "demo map: camera drag ends", Shot("locked"),
            "--input-on", "demo map: camera drag ends", "key:L",
            "--input-on", "demo map: cameraMode 0", drag,
            "--screenshot-on", "demo map: camera rest 7 at", Shot("up"),
            "--input-on", "demo map: camera rest 7 at", "key:T",
            "--screenshot-on", "demo map: camera rest 8 at", Shot("swept"),
            "--input-on", "demo map: camera rest 8 at", "key:Backslash",
            "--screenshot-on", "screen effects: skill wave", Shot("wave"),
            "--quit-on", "screen effects: skill wave");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("camera: the rig draws the map from now on, in place of \"Main Camera\"", output);
        var rests = RestLine().Matches(output).ToDictionary(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            m => (yaw: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), pitch: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                distance: float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        // The rig rests behind the player (set 1), a notch farther after each of three wheel turns, at set 2, back at
        // set 1, looking up after the free drag, and swept 10 degrees to the left by T.
        Assert.True(rests.Count >= 8, output);
        Assert.Equal((0, 12, 7.16f), rests[1]);
        Assert.Equal((0, 12, 8.16f), rests[2]);
        Assert.Equal((0, 12, 9.16f), rests[3]);
        Assert.Equal((0, 12, 10.16f), rests[4]);
        Assert.Equal((0, 40, 12f), rests[5]);
        Assert.Equal((0, 12, 7.16f), rests[6]);
        Assert.Equal((0, -6, 7.16f), rests[7]);
        Assert.Equal((350, -6), (rests[8].yaw, rests[8].pitch));
        Assert.Contains("demo map: camera drag ends, the locked view kept its turn", output);
        var sweep = SweepLine().Match(output);
        Assert.True(sweep.Success, output);
        Assert.Equal("0.1", sweep.Groups[2].Value);

        var entry = new Screenshot(Shot("entry"));
        var set2 = new Screenshot(Shot("set2"));
        var set1 = new Screenshot(Shot("set1"));
        // From the spawn the rig sees what the map's own camera saw: sky over the top, the player in the middle.
        Assert.InRange(SkyShare(entry), 0.25, 0.95);
        Assert.True(Shirt(entry) > 150 * Scale * Scale, $"the player's shirt covers {Shirt(entry)} pixels at the entry");
        // The wheel: three notches farther, the player's figure shrinks to about (7.16 / 10.16)², a half.
        var far = new Screenshot(Shot("far"));
        double shrunk = (double)Shirt(far) / Shirt(entry);
        Assert.InRange(shrunk, 0.3, 0.75);
        // C: set 2 looks down from 12 at pitch 40, no sky left, the player smaller; C again brings set 1 back.
        Assert.True(SkyShare(set2) < 0.04, $"set 2 still shows {SkyShare(set2):P1} sky");
        Assert.True(Shirt(set2) < Shirt(entry) * 0.7, $"the player's shirt at set 2 is {Shirt(set2)} pixels, at the entry {Shirt(entry)}");
        Assert.InRange(SkyShare(set1), SkyShare(entry) - 0.05, SkyShare(entry) + 0.05);

        // B: the rig's shake clip plays and the rig camera's radial blur rises to its peak (told in the log).
        Assert.Contains("demo map: camera shakes, its clip playing", output);
        Assert.Contains("demo map: the camera shake blurs the view, strength", output);
        // One frame into the blur the picture's edges are soft against the still view of the same rest just before the
        // press (still views of one place differ by about a tenth).
        var blurred = new Screenshot(Shot("blurred"));
        Assert.True(Sharpness(blurred) < Sharpness(set1) * 0.8, $"the blurred view's sharpness is {Sharpness(blurred):F0}, the still view's {Sharpness(set1):F0}");

        // A right drag upward does nothing while the view is locked; after L the same drag tilts the camera up to the sky.
        var locked = new Screenshot(Shot("locked"));
        var up = new Screenshot(Shot("up"));
        Assert.InRange(SkyShare(locked), SkyShare(set1) - 0.05, SkyShare(set1) + 0.05);
        Assert.True(SkyShare(up) > SkyShare(locked) + 0.06, $"the free drag shows {SkyShare(up):P0} sky, {SkyShare(locked):P0} before");

        // T: the sweep turns the camera 10 degrees left in slowed time, so the clouds stand farther right.
        var swept = new Screenshot(Shot("swept"));
        Assert.InRange(BestShift(up, swept, 40 * Scale, 140 * Scale), 30 * Scale, 90 * Scale);

        // Backslash: the skill screen effect darkens the view.
        var wave = new Screenshot(Shot("wave"));
        Assert.True(Brightness(wave) < Brightness(swept) - 25, $"the skill wave leaves the brightness at {Brightness(wave):F0}, {Brightness(swept):F0} before");
    }
}
