using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's player control as a user plays it: Apostrophe takes the player and drops a coin ahead of it, W walks it
/// through a trigger pad to the coin, which flies to the player once picked up; Tab takes off, LeftShift boosts and
/// Space climbs into the high layer, filmed by the flight camera.
/// </summary>
public sealed partial class DemoMapControlTests
{
    const int Width = 640, Height = 360;

    // The coin's unlit gold and its orange ground effect ("cheng"), as the rig's camera draws them through the map's
    // effect profile, which brightens both towards yellow.
    static readonly (byte, byte, byte) Gold = (253, 231, 42), Orange = (253, 163, 29);

    [GeneratedRegex(@"control: drops coin 7001 at ([-0-9.]+),([-0-9.]+)")]
    private static partial Regex DropLine();

    [GeneratedRegex(@"control: the player flies in the high layer at height ([0-9.]+), camera look-at height ([0-9.]+)")]
    private static partial Regex HighLine();

    static double Share(Screenshot shot, (byte, byte, byte) colour) => shot.ShareOf(colour, 12, 0, 0, shot.Width - 1, shot.Height - 1);

    static float Number(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [Fact]
    public async Task WasdWalksToACoin_WhichFliesToThePlayer_ThenThePlayerFliesIntoTheHighLayer()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-control-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", "2400", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: main player arrived", "key:Apostrophe",
            "--input-on", "ready to pick up", "key:W@1.6",
            "--screenshot-on", "the player walks by the stick", Shot("walk"),
            "--screenshot-on", "flies to the player, at", Shot("homing"),
            "--input-on", "reached the player", "key:Tab",
            "--input-on", "control: takes off", "key:LeftShift",
            "--input-on", "control: boost on", "key:Space@4",
            "--screenshot-on", "flies in the high layer", Shot("high"),
            "--quit-on", "flies in the high layer");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("demo map: control: takes the player", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[]
        {
            "control: drops coin 7001", "drop 7001 lies on the ground, ready to pick up", "the player walks by the stick",
            "picks up drop 7001", "drop 7001 flies to the player",
            "drop 7001 reached the player", "control: takes off", "control: boost on", "the player flies in the high layer",
        })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        // The pad is entered once the stick walks (the walk's own line may come a frame later on a slow machine) and
        // left on the way to the coin, in the same frames as the coin's pick-up, in either order.
        int ready = output.IndexOf("drop 7001 lies on the ground, ready to pick up", StringComparison.Ordinal);
        int entered = output.IndexOf("enters trigger 900 (type 5)", StringComparison.Ordinal);
        Assert.True(entered > ready && entered < output.IndexOf("picks up drop 7001", StringComparison.Ordinal), output);
        Assert.True(output.IndexOf("leaves trigger 900 (type 5)", entered, StringComparison.Ordinal) > entered, output);
        var drop = DropLine().Match(output);
        Assert.Equal(-1f, Number(drop, 1), 0.05f);     // 3 m ahead of the player standing at (-4, -9) facing +x
        Assert.Equal(-9f, Number(drop, 2), 0.05f);
        var high = HighLine().Match(output);
        Assert.InRange(Number(high, 1), 30f, 60f);
        Assert.Equal(1.5f * 1.3f, Number(high, 2), 0.05f);   // the flight camera looks 1.3 times higher

        var walk = new Screenshot(Shot("walk"));
        Assert.True(Share(walk, Orange) > 0.001, $"no orange ground effect under the coin ({Share(walk, Orange):P3})");
        // The walking player may already stand half in front of the coin when the shot is taken on a slow machine.
        Assert.True(Share(walk, Gold) > 0.0002, $"no coin on the ground ({Share(walk, Gold):P3})");
        var homing = new Screenshot(Shot("homing"));
        Assert.True(Share(homing, Gold) > 0.0002, "no coin in the air");
        Assert.True(Share(homing, Orange) < 0.0001, "the ground effect stayed after the pick-up");
    }
}
