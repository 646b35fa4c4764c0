using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// Entering the demo map applies its stored light-map record: the map's first light-map entry takes the record's
/// baked light, and the lit room's own two maps stay after it (the room keeps its warm and cold look, see
/// <see cref="DemoMapQualityTests"/>).
/// </summary>
public sealed class DemoMapBakedLightTests
{
    [Fact]
    public async Task EnteringTheDemoMap_PutsItsBakedLightFirst_BeforeTheRoomsTwoMaps()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-baked-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            ["--frames", "600", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString()]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(result.Output.Contains("lightmaps: demo entered, 3 light maps, the first lit by lightmap-0_comp_light", StringComparison.Ordinal), result.Output);
        Assert.DoesNotContain("UpdateLightmaps", result.Output);
        Assert.DoesNotContain("SetLightMap", result.Output);
    }
}
