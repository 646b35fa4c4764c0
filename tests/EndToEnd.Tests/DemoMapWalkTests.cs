using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The client past the login screen into the demo map, where the scripts build a wall across the main player's way
/// and click a point behind it: the player enters the click move, walks a path round the wall and stands idle there.
/// It reads the demo map's shared course run.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed partial class DemoMapWalkTests(DemoMapCourseRun run)
{
    [GeneratedRegex(@"demo map: main player path ([-0-9., ]+)")]
    private static partial Regex PathLine();

    [GeneratedRegex(@"demo map: main player arrived at ([-0-9.]+),([-0-9.]+),([-0-9.]+)")]
    private static partial Regex ArrivedLine();

    [Fact]
    public void AClickBehindTheWall_WalksTheMainPlayerRoundIt_ToThePoint()
    {
        var shot = run.Shot("walk");
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains("demo map: actor 1 starts a click move", output);
        Assert.Contains("demo map: main player state CLICK_MOVE", output);

        var path = PathLine().Match(output);
        Assert.True(path.Success, output);
        var corners = path.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.True(corners.Length >= 3, path.Value);
        // The wall spans x -2..2 at z 3.25..3.75: some corner lies beyond one of its ends.
        Assert.Contains(corners, c => MathF.Abs(c[0]) > 2);

        var arrived = ArrivedLine().Match(output);
        Assert.True(arrived.Success, output);
        float x = float.Parse(arrived.Groups[1].Value, CultureInfo.InvariantCulture);
        float z = float.Parse(arrived.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(x) < 0.3f && MathF.Abs(z - 6.5f) < 0.3f, arrived.Value);
        Assert.True(File.Exists(shot), "no screenshot at the arrival");
    }
}
