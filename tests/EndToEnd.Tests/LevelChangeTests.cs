using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map left behind: one run takes the main player to the hill (F10), then into the streamed map (F3), from
/// there into the dungeon (F4) and on into the open map (F7). Each level starts with no head label, routine or
/// entity of the demo map left, and no level change logs an exception.
/// </summary>
public sealed partial class LevelChangeTests
{
    // What the demo map's scripts log while they run: none of it may show once the map is left.
    static readonly string[] DemoMapLines =
    [
        "demo map:", "in-world ui:", "lively:", "bones:", "ghost:", "avatar:", "showroom:", "stage:", "hud:", "skills:",
        "flights:", "looks:", "sunflare:", "role page:", "curve paths:", "crowd:", "scene look:", "areas:",
    ];

    [GeneratedRegex(@"routines: (\d+) of the scene ""demo"" ended with it")]
    private static partial Regex DemoRoutinesEnded();

    [Fact]
    public async Task EveryLevelAfterTheDemoMap_StartsWithoutItsLabelsAndRoutines_AndNoChangeLogsAnException()
    {
        var dir = Directory.CreateTempSubdirectory("client-level-changes-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(420),
            "--frames", "3600", "--size", "640x360",
            "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:F10",
            "--input-on", "demo map: 2 s in the fog", "key:F3",
            "--input-on", "levels: demo_streamed tiles at the start", "key:F4",
            "--input-on", "levels: dg1 built", "key:F7",
            // The open map's first stop: it has placed its player and its loader has drained the props' queue, so the
            // last change is over and whatever of the demo map outlived it has had the change's frames to show.
            "--quit-on", "openworld: at the meadow");
        var output = result.Output;
        Assert.True(result.ExitCode == 0, output);

        // The demo map had its labels and routines (six entities labelled, the key readers running) ...
        Assert.Contains("in-world ui: Monster 103 has its head label", output);
        var ended = DemoRoutinesEnded().Match(output);
        Assert.True(ended.Success, output);
        Assert.True(int.Parse(ended.Groups[1].Value) >= 10, ended.Value);

        // ... and each level after it starts with none of them.
        foreach (var line in new[]
        {
            "levels: demo_streamed starts with 0 head labels",
            "levels: dg1 starts with 0 head labels",
            "openworld: demo_open starts with 0 head labels",
        })
            Assert.Contains(line, output);
        Assert.Contains("levels: dg1 built with", output);

        int left = output.IndexOf("demo_streamed scene started", StringComparison.Ordinal);
        Assert.True(left > 0, output);
        var after = output[left..];
        foreach (var demoLine in DemoMapLines)
            Assert.False(after.Contains(demoLine, StringComparison.Ordinal),
                $"\"{demoLine}\" logged after the demo map was left:\n{after}");
        Assert.DoesNotContain("exception:", output);
        Assert.DoesNotContain("KeyNotFoundException", output);
    }
}
