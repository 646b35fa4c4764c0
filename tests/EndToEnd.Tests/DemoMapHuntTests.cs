using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The client in the demo map after the ride: the camera stands behind the main player, a monster comes out beside
/// it, and two clicks of the injected pointer tap the ground (the player walks near the monster) and the monster (the
/// player locks it and attacks, and the monster dies and goes). It reads the demo map's shared course run, which taps
/// at <see cref="DemoMapCourseRun.GroundTap"/> and <see cref="DemoMapCourseRun.MonsterTap"/>.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed partial class DemoMapHuntTests(DemoMapCourseRun run)
{
    const string GroundTap = DemoMapCourseRun.GroundTap, MonsterTap = DemoMapCourseRun.MonsterTap;

    [GeneratedRegex(@"demo map: main player stands ([-0-9.]+) from monster 104")]
    private static partial Regex StandsLine();

    [GeneratedRegex(@"demo map: hunt: tap the (ground|monster) at (-?[0-9]+),(-?[0-9]+)")]
    private static partial Regex TapLine();

    /// <summary>
    /// The point the script names for a tap: where the player ends its walk shifts by a few hundredths on a loaded
    /// machine, which moves the named point by a few pixels, inside the body the injected click lands on (about 22
    /// pixels wide and 50 high at this size).
    /// </summary>
    static void AssertNamedNear(string output, string what, string tap)
    {
        var named = TapLine().Matches(output).FirstOrDefault(m => m.Groups[1].Value == what);
        Assert.True(named is not null, output);
        var at = tap.Split(',').Select(int.Parse).ToArray();
        int x = int.Parse(named.Groups[2].Value), y = int.Parse(named.Groups[3].Value);
        Assert.True(Math.Abs(x - at[0]) <= 8 && Math.Abs(y - at[1]) <= 8, $"the script names {x},{y} for the {what}, the click goes to {tap}");
    }

    [Fact]
    public void InjectedTaps_WalkTheMainPlayerToAMonster_AndAttackIt()
    {
        var shot = run.Shot("attack");
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;

        AssertNamedNear(output, "ground", GroundTap);
        Assert.Contains("demo map: actor 1 walks to", output);
        var stands = StandsLine().Match(output);
        Assert.True(stands.Success, output);
        Assert.InRange(float.Parse(stands.Groups[1].Value, CultureInfo.InvariantCulture), 0.5f, 2.5f);

        AssertNamedNear(output, "monster", MonsterTap);
        Assert.Contains("demo map: main player attacks monster 104", output);
        Assert.Contains("demo map: monster 104 falls, state DEAD", output);
        Assert.Contains("demo map: monster 104 is gone", output);
        Assert.True(File.Exists(shot), "no screenshot of the attack");
    }
}
