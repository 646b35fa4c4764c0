using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's three monsters load their models through "MODEL_CHANGED": each stands in its tinted material with
/// its planar shadow, M switches one to another model while its load runs, and K burns one away; screenshots are
/// taken with the models standing, mid-dissolve and after it.
/// </summary>
public sealed class DemoMapModelsTests
{
    const int Width = 640, Height = 360;

    // Where the monsters stand in the picture (fractions of its size): 101 left, 103 right, 102 showing over the
    // main player's head; and the ground beside 103 where the light throws its shadow.
    static readonly (double x0, double y0, double x1, double y1) Left = (0.32, 0.38, 0.36, 0.49), Right = (0.64, 0.38, 0.68, 0.49),
        Middle = (0.48, 0.41, 0.52, 0.45), RightShadow = (0.61, 0.47, 0.65, 0.50);

    static bool Green((byte r, byte g, byte b) p) => p.g > p.r + 25 && p.g > p.b + 25 && p.g > 110;
    static bool Purple((byte r, byte g, byte b) p) => p.r > p.g + 25 && p.b > p.g + 25;
    // The planar shadow darkens the lit ground (r+g+b about 300) to about 120; the green monster's lit side stays above 170.
    static bool Dark((byte r, byte g, byte b) p) => p.r + p.g + p.b < 150;

    static double Share(Screenshot picture, (double x0, double y0, double x1, double y1) area, Func<(byte r, byte g, byte b), bool> test)
    {
        int hits = 0, total = 0;
        for (int y = (int)(area.y0 * Height); y <= (int)(area.y1 * Height); y++)
            for (int x = (int)(area.x0 * Width); x <= (int)(area.x1 * Width); x++)
            {
                total++;
                if (test(picture.Pixel(x, y))) hits++;
            }
        return (double)hits / total;
    }

    [Fact]
    public async Task Monsters_StandInTheirModels_OneSwitchesWhileLoading_AndOneBurnsAway()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-models-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string stand = Path.Combine(dir.FullName, "stand.png"), mid = Path.Combine(dir.FullName, "mid.png"), after = Path.Combine(dir.FullName, "after.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1100", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: Monster 102 (102) at", "key:M",
            "--input-on", "demo map: monster 102 shows model 30002", "key:K",
            "--screenshot-on", "demo map: monster 102 shows model 30002", stand,
            "--screenshot-on", "demo map: monster 101 half burnt", mid,
            "--screenshot-on", "demo map: monster 101 burnt away", after,
            "--quit-on", "demo map: monster 101 burnt away");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        foreach (var line in new[]
                 {
                     "demo map: 6 entities placed", "demo map: monster 102 switches to model 30002 while its load runs",
                     "demo map: monster 101 shows model 30001", "demo map: monster 103 shows model 30001", "demo map: monster 102 shows model 30002",
                     "demo map: monster 101 dies", "demo map: monster 101 half burnt", "demo map: monster 101 burnt away",
                 })
            Assert.True(output.Contains(line, StringComparison.Ordinal), $"\"{line}\" missing:\n{output}");
        Assert.DoesNotContain("demo map: monster 102 shows model 30001", output);
        Assert.DoesNotContain("---材质加载失败", output);
        Assert.DoesNotContain("not found!", output);
        Assert.DoesNotContain("does not compile", output);

        var standing = new Screenshot(stand);
        var (left, right, middle, shadow) = (Share(standing, Left, Green), Share(standing, Right, Green), Share(standing, Middle, Purple), Share(standing, RightShadow, Dark));
        // Player 3 stands before the lower half of the right monster's place in this view.
        const double RightCover = 0.2;
        Assert.True(left > 0.3 && right > RightCover, $"the green monsters cover {left:F2} and {right:F2} of their places");
        Assert.True(middle > 0.3, $"the switched monster's purple covers {middle:F2} of its place");
        Assert.True(shadow > 0.1, $"the shadow covers {shadow:F2} of the ground beside the right monster");

        var midway = new Screenshot(mid);
        double during = Share(midway, Left, Green), gone = Share(new Screenshot(after), Left, Green);
        Assert.True(during < left * 0.8, $"mid-dissolve the burning monster still covers {during:F2} (standing {left:F2})");
        Assert.True(gone < 0.02, $"after the dissolve the monster still covers {gone:F2}");
        // The other monster stands on while the first burns (later the demo map's own routines move and change it).
        Assert.True(Share(midway, Right, Green) > RightCover, "the other monster stays");
    }
}
