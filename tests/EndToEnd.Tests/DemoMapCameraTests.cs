using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's camera keys as a user presses them: L frees the camera, B shakes the rig by its shake clip and
/// blurs the view by the camera's blur clip, C switches the camera-data set.
/// </summary>
public sealed partial class DemoMapCameraTests
{
    [Fact]
    public async Task TheCameraKeys_FreeShakeAndSwitchTheCamera_WithTheRigsOwnClips()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-camera-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "600", "--capture-framerate", "15", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:L",
            "--input-on", "demo map: cameraMode", "key:B",
            "--input-on", "demo map: camera shakes", "key:C");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("demo map: 6 entities placed", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "demo map: cameraMode 0", "demo map: camera shakes, its clip playing", "demo map: camera mode 2" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
    }

    const int Width = 640, Height = 360;

    [GeneratedRegex(@"camera tour: behind the player at distance ([0-9.]+) pitch ([0-9]+)")]
    private static partial Regex BehindLine();

    [GeneratedRegex(@"camera tour: zoomed to distance ([0-9.]+)")]
    private static partial Regex ZoomedLine();

    [GeneratedRegex(@"camera tour: pulled in front of the wall to ([0-9.]+) of ([0-9.]+), cameraMode 0")]
    private static partial Regex WallLine();

    static float Number(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    // Every stop looks along +x at the look-at point, which the rig keeps in the middle of the picture: the player's
    // figure stands in this box (x, y from the top left, inclusive; it starts below the player's head label, which
    // shows in some stops and not in others). At pitch 40 the box also holds the ground, the figure's shadow and,
    // under the roof, the map's bushes and their shadows, so the figure is measured by its red armour alone, which
    // nothing else near the stops wears. The roof is the sample's unlit (0.6, 0.35, 0.3) as the rig's camera draws it.
    const int BoxX0 = 280, BoxY0 = 168, BoxX1 = 359, BoxY1 = 249;
    static readonly (byte, byte, byte) Roof = (170, 100, 80);

    /// <summary>
    /// The pixels of the figure box in the red of the player's armour (whatever the light: red well over green and blue).
    /// The head and hands are orange, green about 0.4 of red: the bound keeps them out in every light (at 2.5 the amber
    /// light some shots are taken in tipped them in and out by the hundred).
    /// </summary>
    static int Figure(Screenshot shot)
    {
        int n = 0;
        for (int y = BoxY0; y <= BoxY1; y++)
            for (int x = BoxX0; x <= BoxX1; x++)
                if (shot.Pixel(x, y) is var (r, g, b) && r >= 40 && r > 4 * g && r > 4 * b) n++;
        return n;
    }

    /// <summary>
    /// The pixels of the box round the player that stand out from its ground: the figure and its shadow. Measured
    /// against the box's own middle colour, so the light easing between two shots changes both alike.
    /// </summary>
    static int Silhouette(Screenshot shot)
    {
        var pixels = new List<(byte r, byte g, byte b)>();
        for (int y = BoxY0; y <= BoxY1; y++)
            for (int x = BoxX0; x <= BoxX1; x++) pixels.Add(shot.Pixel(x, y));
        int Middle(Func<(byte r, byte g, byte b), byte> of) => pixels.Select(of).Order().ElementAt(pixels.Count / 2);
        var (mr, mg, mb) = (Middle(p => p.r), Middle(p => p.g), Middle(p => p.b));
        return pixels.Count(p => Math.Abs(p.r - mr) + Math.Abs(p.g - mg) + Math.Abs(p.b - mb) > 90);
    }

    /// <summary>
    /// After the walk, X tours the main player's rig, which has drawn the map since the player was bound: behind the player at distance 10 and pitch 40, one wheel notch closer, with
    /// "cameraMode" 0 pulled in front of the wall, and under the roof, which fades away.
    /// </summary>
    [Fact]
    public async Task TheCameraTour_ShowsTheRigBehindThePlayer_Zoomed_PulledInByTheWall_AndTheRoofFaded()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-camera-tour-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1400", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: main player arrived", "key:X",
            "--screenshot-on", "camera tour: behind the player", Shot("behind"),
            "--input-on", "camera tour: turn the wheel", "wheel:1",
            "--screenshot-on", "camera tour: zoomed", Shot("zoomed"),
            "--screenshot-on", "camera tour: pulled in front of the wall", Shot("wall"),
            "--screenshot-on", "camera tour: the roof faded", Shot("roof"),
            "--quit-on", "camera tour: done");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        var behind = BehindLine().Match(output);
        Assert.True(behind.Success, output);
        Assert.Equal(10f, Number(behind, 1), 0.01f);
        Assert.Equal(40f, Number(behind, 2));
        var zoomed = ZoomedLine().Match(output);
        Assert.True(zoomed.Success, output);
        Assert.Equal(9f, Number(zoomed, 1), 0.01f);   // one notch up: one step of 0.1 × 10 closer
        var wall = WallLine().Match(output);
        Assert.True(wall.Success, output);
        Assert.InRange(Number(wall, 1), 0.8f, 3f);
        Assert.Equal(10f, Number(wall, 2), 0.01f);
        Assert.Contains("camera tour: done", output);

        // The map's light eases after each placing (the scene look blends its probes), so every shot is measured
        // against its own sky and ground colours.
        var first = new Screenshot(Shot("behind"));
        Assert.True(first.ShareOf(Roof, 6) > 0.002, "no far roof in the first view");
        int figure = Figure(first);
        int box = (BoxX1 - BoxX0 + 1) * (BoxY1 - BoxY0 + 1);
        Assert.InRange(figure, 150, box / 4);   // the armour is about a third of the figure's pixels at distance 10

        // One metre closer: the figure grows by about (10 / 9)² in area (give or take a little as measured: the light
        // eases between the two shots, and with it which edge pixels of the armour read as red).
        double grown = (double)Silhouette(new Screenshot(Shot("zoomed"))) / Silhouette(first);
        Assert.InRange(grown, 1.05, 1.4);

        // Pulled to a metre or two behind the head, the player fills the box; left behind the wall, the wall would.
        Assert.True(Figure(new Screenshot(Shot("wall"))) > box * 0.8, "the wall view does not show the player close up");

        // Under the roof the camera looks down through it at distance 10 again: faded away, it leaves none of its
        // own colour anywhere, and the player's figure (hidden by no roof) is as large as in the open.
        var under = new Screenshot(Shot("roof"));
        Assert.True(under.ShareOf(Roof, 6) < 0.0005, $"the roof's colour is still in the view ({under.ShareOf(Roof, 6):P2})");
        double underFigure = (double)Figure(under) / figure;
        Assert.True(underFigure is > 0.8 and < 1.25, $"the player under the faded roof is {underFigure:F2} of its size in the open");
    }
}
