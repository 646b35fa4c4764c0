using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The client into the demo map, where once the main player has arrived the scripts start the crowd manager and ask
/// for 200 crowd monsters in rings about the player: every one is made and answered, the crowd shows in the
/// picture and moves between the frame it is made in (the monsters rising out of the ground) and 4 s later, and a
/// tap into the crowd in front of the player reaches the scripts as a tapped monster. It reads the demo map's shared
/// run without hunt taps (<see cref="DemoMapCrowdRun"/>): the crowd comes after the walk, the ride and the hunt's wait
/// for taps, about 35 s into the demo map.
/// </summary>
[Collection(DemoMapCrowdRun.Name)]
public sealed partial class DemoMapCrowdTests(DemoMapCrowdRun run)
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"crowd: monster (\d+) tapped \(1\)")]
    private static partial Regex TappedLine();

    [Fact]
    public void TheCrowdOf200_IsMadeAndATapIntoItReachesTheScripts()
    {
        var shot = run.Shot("crowd");
        var madeShot = run.Shot("crowd-made");
        const string onMap = DemoMapCrowdRun.OnMap;
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("crowd: 200 monsters made, the last 50200", output);
        Assert.Contains(onMap + " after 4 s", output);
        Assert.True(TappedLine().IsMatch(output), output);
        Assert.True(File.Exists(shot), "no screenshot of the crowd");

        // The monsters' red, in the lower part of the picture left of the skill buttons, where the rings stand.
        var made = new Screenshot(madeShot);
        var later = new Screenshot(shot);
        static bool Monster((byte r, byte g, byte b) p) => p.r > 100 && p.g < 0.45 * p.r && p.b < 0.45 * p.r;
        int shown = 0, changed = 0, total = 0;
        for (int y = Height / 2; y < Height; y += 2)
            for (int x = 0; x < Width * 7 / 10; x += 2)
            {
                bool now = Monster(later.Pixel(x, y));
                total++;
                if (now) shown++;
                if (now != Monster(made.Pixel(x, y))) changed++;
            }
        Assert.True(shown > total / 20, $"the crowd covers {shown} of {total} pixels below the player");
        Assert.True(changed > total / 50, $"the crowd changed {changed} of {total} pixels in 4 s");
    }
}
