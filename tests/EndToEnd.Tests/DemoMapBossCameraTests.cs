using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The boss-death camera as a user sees it in the demo map: N over monster 102 slows the world, hides the pages, stands
/// the rig before the monster, darkens the figures and holds them dim, then gives everything back.
/// </summary>
public sealed class DemoMapBossCameraTests
{
    const int Width = 640, Height = 360;

    /// <summary>The share of the "skill 1" button's area (right, low) drawn in its red.</summary>
    static double SkillButton(Screenshot shot) => shot.ShareOf((204, 76, 51), 30, 556, 288, 602, 318, 2);

    /// <summary>The mean brightness (0 to 255) of a part of the picture.</summary>
    static double Brightness(Screenshot shot, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y <= y1; y += 2)
            for (int x = x0; x <= x1; x += 2, n++)
            {
                var p = shot.Pixel(x, y);
                sum += (p.r + p.g + p.b) / 3.0;
            }
        return sum / n;
    }

    [Fact]
    public async Task N_ShowsMonster102_WithoutPages_DarkensItsFigure_AndGivesTheViewBack()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-boss-camera-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", "800", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: 6 entities placed", Shot("before"),
            "--input-on", "demo map: 6 entities placed", "key:N",
            "--screenshot-on", "demo map: boss camera on monster 102", Shot("start"),
            "--screenshot-on", "demo map: boss camera holds the dark", Shot("dark"),
            "--screenshot-on", "demo map: boss camera over", Shot("after"));

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int on = output.IndexOf("demo map: boss camera on monster 102", StringComparison.Ordinal);
        int hold = output.IndexOf("demo map: boss camera holds the dark at time scale 0.05", StringComparison.Ordinal);
        int over = output.IndexOf("demo map: boss camera over, the screen effect reset", StringComparison.Ordinal);
        Assert.True(on >= 0 && hold > on && over > hold, output);

        var before = new Screenshot(Shot("before"));
        var start = new Screenshot(Shot("start"));
        var dark = new Screenshot(Shot("dark"));
        var after = new Screenshot(Shot("after"));
        // The pages go for the whole sequence and come back with the view.
        Assert.True(SkillButton(before) > 0.8, $"the skill button covers {SkillButton(before):P0} of its place before");
        Assert.True(SkillButton(start) < 0.1 && SkillButton(dark) < 0.1, $"the skill button still shows ({SkillButton(start):P0}, {SkillButton(dark):P0})");
        Assert.True(SkillButton(after) > 0.8, $"the skill button covers {SkillButton(after):P0} of its place after");
        // The rig stands 5 in front of monster 102, whose figure fills the middle. The figures' darkening blends from
        // full (black) to the held amount, 0.6: as the sequence begins the figure is nearly black, at the hold it is
        // lit again at 40 %, while the ground round it keeps its light throughout.
        double first = Brightness(start, 300, 150, 340, 230), held = Brightness(dark, 300, 150, 340, 230);
        Assert.True(first < 40, $"the monster's figure is {first:F0} bright as the sequence begins");
        Assert.True(held > first + 12, $"the monster's figure is {held:F0} bright at the hold, {first:F0} as the sequence begins");
        double ground = Brightness(dark, 100, 300, 200, 340);
        Assert.True(ground > held + 30, $"the ground is {ground:F0} bright at the hold, the figure {held:F0}");
    }
}
