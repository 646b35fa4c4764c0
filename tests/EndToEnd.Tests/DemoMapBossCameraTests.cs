namespace EndToEnd.Tests;

/// <summary>
/// The boss-death camera as a user sees it in the demo map: the hunt's monster falls to the player's attack, and its
/// death slows the world, hides the pages, stands the rig before the monster and darkens the character figures, then
/// gives everything back. It reads the demo map's shared course run, whose hunt taps the monster.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed class DemoMapBossCameraTests(DemoMapCourseRun run)
{
    const int Width = DemoMapCourseRun.Width, Height = DemoMapCourseRun.Height;

    /// <summary>
    /// The share of a square inside the "skill 1" slot's round icon (right, low) drawn in the flame icon's colours:
    /// red to yellow (hue up to 55 degrees), not grey and not dark. The icon is a gradient from a deep red rim to a pale
    /// flame, so it is told by its hue; the ground and the sky round the slot are green and blue.
    /// </summary>
    static double SkillButton(Screenshot shot)
    {
        int hits = 0, total = 0;
        for (int y = 282; y <= 310; y += 2)
            for (int x = 565; x <= 593; x += 2)
            {
                var (r, g, b) = shot.Pixel(x, y);
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                total++;
                if (max < 77 || max - min < 0.15 * max) continue;
                double d = max - min, h = max == r ? (g - b) / d : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
                double hue = (h * 60 + 360) % 360;
                if (hue <= 55 || hue >= 350) hits++;
            }
        return (double)hits / total;
    }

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

    [Fact]
    public void TheHuntsMonsterFalls_AndItsDeathShowsIt_WithoutPages_ThenGivesTheViewBack()
    {
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int on = output.IndexOf("demo map: boss camera on monster 104", StringComparison.Ordinal);
        int hold = output.IndexOf("demo map: boss camera holds the dark at time scale 0.05", StringComparison.Ordinal);
        int over = output.IndexOf("demo map: boss camera over, the screen effect reset", StringComparison.Ordinal);
        Assert.True(on >= 0 && hold > on && over > hold, output);

        var before = new Screenshot(run.Shot("attack"));
        var start = new Screenshot(run.Shot("boss-start"));
        var dark = new Screenshot(run.Shot("boss-dark"));
        var after = new Screenshot(run.Shot("boss-after"));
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
