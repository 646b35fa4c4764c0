using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's frame rate against what this machine can draw: the draw benchmark measures the floor for the
/// demo map's frame (a plain loop drawing the same meshes in one forward pass), then the client plays the demo map
/// in a 1280x720 window; its frame-time lines in the map must keep a median within seven and a half times that floor. A ratio
/// of two figures of the same run, so a slower or busier machine weighs on both. It runs alone, after the other
/// end-to-end classes, so no other client's window shares the processor while it measures.
/// </summary>
[Collection(Alone)]
public sealed partial class DemoMapFrameRateTests
{
    public const string Alone = "measured alone";

    // The floor is drawing alone, the client's frame also its updates, shadows, reflection, post-processing and pages.
    // Laying the terrain in culled chunks of distance-chosen detail took the floor from about 35 to 15 ms (the whole
    // grid had been most of it) and the client's median frame from about 132 to 85 ms, so the ratio rose from about
    // 3.8 to 5.7-6.0 on a quiet machine (4.1 on a loaded one): this bound catches the client a quarter slower.
    const double MostTimesTheFloor = 7.5;

    [GeneratedRegex(@"demo map floor: client (?<client>[\d.]+) ms, floor (?<floor>[\d.]+) ms")]
    private static partial Regex FloorLine();

    [GeneratedRegex(@"frame times: median (?<median>[\d.]+) ms, 95th [\d.]+ ms, max [\d.]+ ms over \d+ frames")]
    private static partial Regex FrameTimesLine();

    [Fact]
    public async Task DemoMapMedianFrameTime_StaysWithinSevenAndAHalfTimesTheFloorOfTheSameRun()
    {
        var bench = ClientProcess.RunDll(ClientProcess.DrawBenchDll(), TimeSpan.FromSeconds(600), new Dictionary<string, string?>(), "demo", "30", "1280x720");
        Assert.True(bench.ExitCode == 0, bench.Output);
        var floorLine = FloorLine().Match(bench.Output);
        Assert.True(floorLine.Success, bench.Output);
        double floor = double.Parse(floorLine.Groups["floor"].Value, CultureInfo.InvariantCulture);

        var dir = Directory.CreateTempSubdirectory("client-demo-frame-rate-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(600),
            "--frames", "1500", "--size", "1280x720", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString());
        Assert.True(result.ExitCode == 0, result.Output);
        int entered = result.Output.IndexOf("demo map: 6 entities placed", StringComparison.Ordinal);
        Assert.True(entered >= 0, result.Output);
        // The windows of frames wholly in the map: from the second line after the entry (the first holds the load).
        var medians = FrameTimesLine().Matches(result.Output[entered..]).Skip(1)
            .Select(m => double.Parse(m.Groups["median"].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.True(medians.Count > 0, "no frame-time line in the demo map: " + result.Output);
        double median = medians.Order().ElementAt(medians.Count / 2);
        Assert.True(median <= MostTimesTheFloor * floor,
            $"the demo map's median frame time {median:0.0} ms is more than {MostTimesTheFloor} times the floor of {floor:0.0} ms ({floorLine.Value})");
    }
}

[CollectionDefinition(DemoMapFrameRateTests.Alone, DisableParallelization = true)]
public sealed class MeasuredAloneCollection;
