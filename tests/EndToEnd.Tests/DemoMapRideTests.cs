using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The client in the demo map after the walk: a horse comes down to the ground beside the main player, who gets on
/// (its seat bone on the horse's), rides across the map with the running hang, gets off and jumps and lands.
/// It reads the demo map's shared course run.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed partial class DemoMapRideTests(DemoMapCourseRun run)
{
    [GeneratedRegex(@"demo map: mount 201 stands at ([-0-9.]+),([-0-9.]+),([-0-9.]+)")]
    private static partial Regex MountLine();

    [GeneratedRegex(@"demo map: main player rides, seat ([-0-9.]+),([-0-9.]+),([-0-9.]+) rider ([-0-9.]+),([-0-9.]+),([-0-9.]+)")]
    private static partial Regex SeatLine();

    [GeneratedRegex(@"demo map: riding at [-0-9.,]+, hang key (\d)")]
    private static partial Regex RidingLine();

    [GeneratedRegex(@"demo map: rode to ([-0-9.]+),([-0-9.]+),([-0-9.]+)")]
    private static partial Regex RodeLine();

    [GeneratedRegex(@"demo map: main player landed at ([-0-9.]+),([-0-9.]+),([-0-9.]+) after a jump ([-0-9.]+) high")]
    private static partial Regex LandedLine();

    static float[] Numbers(Match m) => m.Groups.Values.Skip(1).Select(g => float.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void TheMainPlayer_RidesAHorseAcrossTheMap_GetsOffAndJumps()
    {
        var ride = run.Shot("ride");
        var jump = run.Shot("jump");
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;

        var mount = MountLine().Match(output);
        Assert.True(mount.Success, output);
        Assert.Equal(0f, Numbers(mount)[1], 2);   // created 50 up, the horse stands on the map's ground

        var seat = SeatLine().Match(output);
        Assert.True(seat.Success, output);
        var s = Numbers(seat);
        Assert.Equal((s[0], s[1], s[2]), (s[3], s[4], s[5]));
        Assert.True(s[1] > 1, seat.Value);

        var riding = RidingLine().Match(output);
        Assert.True(riding.Success, output);
        Assert.Equal("1", riding.Groups[1].Value);

        var rode = RodeLine().Match(output);
        Assert.True(rode.Success, output);
        var r = Numbers(rode);
        Assert.True(MathF.Abs(r[0] - 1) < 0.3f && MathF.Abs(r[2] - 1) < 0.3f, rode.Value);
        Assert.Contains("demo map: main player dismounted", output);

        var landed = LandedLine().Match(output);
        Assert.True(landed.Success, output);
        var l = Numbers(landed);
        // Start speed 5 against gravity 10 rises 1.25, less what the frame steps miss of the top: the step takes the
        // gravity off before it moves, about 5 × dt / 2 (1.02 at 110 ms frames, 0.86 at 155 ms on a loaded machine).
        // The bound allows frames up to a quarter of a second, as software drawing gives on a busy shared machine.
        Assert.InRange(l[3], 0.6f, 1.25f);
        Assert.Equal(0f, l[1], 2);
        Assert.True(File.Exists(ride) && File.Exists(jump), "no screenshots of the ride and the jump");
    }
}
