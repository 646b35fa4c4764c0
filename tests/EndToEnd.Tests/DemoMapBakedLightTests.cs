namespace EndToEnd.Tests;

/// <summary>
/// Entering the demo map applies its stored light-map record: the map's first light-map entry takes the record's
/// baked light, and the lit room's own two maps stay after it (the room keeps its warm and cold look, see
/// <see cref="DemoMapQualityTests"/>). It reads the demo map's shared course run.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed class DemoMapBakedLightTests(DemoMapCourseRun run)
{
    [Fact]
    public void EnteringTheDemoMap_PutsItsBakedLightFirst_BeforeTheRoomsTwoMaps()
    {
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(result.Output.Contains("lightmaps: demo entered, 3 light maps, the first lit by lightmap-0_comp_light", StringComparison.Ordinal), result.Output);
        Assert.DoesNotContain("UpdateLightmaps", result.Output);
        Assert.DoesNotContain("SetLightMap", result.Output);
    }
}
