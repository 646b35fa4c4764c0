using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The boss-death camera as a user sees it in the demo map: the hunt's monster falls to the player's attack, and its
/// death slows the world, hides the pages, stands the rig before the monster and darkens the character figures, then
/// gives everything back.
/// </summary>
public sealed class DemoMapBossCameraTests
{
    const int Width = 640, Height = 360;

    /// <summary>The share of the "skill 1" button's area (right, low) drawn in its red.</summary>
    static double SkillButton(Screenshot shot) => shot.ShareOf((204, 76, 51), 30, 556, 288, 602, 318, 2);

    /// <summary>The mean channel difference of two pictures over every fourth pixel, 0 to 255.</summary>
    static double MeanDifference(Screenshot a, Screenshot b)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / n;
    }

    // The hunt's tap points (as the hunt test taps them).
    const string GroundTap = "376,250", MonsterTap = "316,194";

    [Fact]
    public async Task TheHuntsMonsterFalls_AndItsDeathShowsIt_WithoutPages_ThenGivesTheViewBack()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-boss-camera-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--frames", "3400", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: hunt: tap the ground", $"click:{GroundTap}",
            "--input-on", "demo map: hunt: tap the monster", $"click:{MonsterTap}",
            "--screenshot-on", "demo map: main player attacks", Shot("before"),
            "--screenshot-on", "demo map: boss camera on monster 104", Shot("start"),
            "--screenshot-on", "demo map: boss camera holds the dark", Shot("dark"),
            "--screenshot-on", "demo map: boss camera over", Shot("after"));

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int on = output.IndexOf("demo map: boss camera on monster 104", StringComparison.Ordinal);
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
        // The rig stands 5 in front of monster 104: the picture is another than the player's view, and the player's
        // view is back afterwards (the same share of sky).
        Assert.True(MeanDifference(before, start) > 12, $"the boss camera shows the player's view ({MeanDifference(before, start):F1})");
        Assert.True(MeanDifference(start, after) > 12, $"the view after the sequence is still the boss camera's ({MeanDifference(start, after):F1})");
    }
}
