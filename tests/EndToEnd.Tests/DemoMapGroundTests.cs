using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's terrain in the running client: the map is entered with its height grid, F10 puts the main player on
/// the hill at the grid's height with the rocks and trees loaded round it, and walking down into the dunes' fog area
/// crosses the scripts' area layer and, two seconds later, shows the fog's colour over the distant ground.
/// </summary>
public sealed partial class DemoMapGroundTests
{
    const int Width = 640, Height = 360;
    static readonly (byte r, byte g, byte b) FogColour = (219, 194, 140);

    [GeneratedRegex(@"demo map: main player on the hill at ([-0-9.]+),([-0-9.]+),([-0-9.]+)")]
    private static partial Regex HillLine();

    [GeneratedRegex(@"demo map: the hill shows (\d+) map objects")]
    private static partial Regex ObjectsLine();

    [Fact]
    public async Task ThePlayerOnTheHill_StandsOnTheGrid_AmongTheMapObjects_AndTheFogAreaColoursTheDistance()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-ground-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var hill = Path.Combine(dir.FullName, "hill.png");
        var fog = Path.Combine(dir.FullName, "fog.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "900", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:F10",
            "--screenshot-on", "demo map: the hill shows", hill,
            "--screenshot-on", "demo map: 2 s in the fog", fog,
            "--quit-on", "demo map: 2 s in the fog");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;

        int at = output.IndexOf("CHANGE_SCENE demo", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "进入地图------------demo", "检测首次进入地图加载-----------------------", "当前地图有高度图----1111",
                     "demo map: 6 entities placed", "demo map: main player on the hill", "demo map: the hill shows",
                     "demo map: footsteps on grass, event:/Fx/Character/CharacterFootSteps/Default",
                     "areas: enter dunes (1)", "areas: changed to dunes from none", "demo map: 2 s in the fog" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        Assert.Single(Regex.Matches(output, "当前地图有高度图"));

        var top = HillLine().Match(output);
        Assert.True(top.Success, output);
        Assert.Equal(4.01f, float.Parse(top.Groups[2].Value, CultureInfo.InvariantCulture), 2);
        var shown = ObjectsLine().Match(output);
        Assert.True(shown.Success && int.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture) >= 10, shown.Value);

        // The upper half of the picture holds the distant ground: clear of fog on the hill, fog-coloured after the walk in.
        var before = new Screenshot(hill).ShareOf(FogColour, 24, 0, 0, Width - 1, Height / 2);
        var after = new Screenshot(fog).ShareOf(FogColour, 24, 0, 0, Width - 1, Height / 2);
        Assert.True(before < 0.02 && after > 0.15, $"fog colour over {before:F3} of the distance on the hill and {after:F3} in the fog");
    }
}
