namespace EndToEnd.Tests;

/// <summary>
/// One run through the demo map in a 1280 x 720 window: on the map's entry PageDown shows the mirror camera and
/// takes it away again and B shakes the map camera with each of its clips (<see cref="DemoMapMirrorAndShakeTests"/>);
/// long after, while the hunt waits for its taps, "]" turns the shadows off and on (<see cref="DemoMapShadowsTests"/>),
/// whose pictures are read at the points the shadows demo names for their frames. The run ends once the shadows are
/// shown on again.
/// </summary>
public sealed class DemoMapWideRun() : SharedClientRun("client-demo-wide-", TimeSpan.FromSeconds(600), run =>
[
    "--frames", "1400", "--capture-framerate", "15", "--size", $"{Width}x{Height}",
    "--screenshot-on", "demo map: 6 entities placed", run.Shot("mirror-off"),
    "--input-on", "demo map: 6 entities placed", "key:PageDown",
    "--screenshot-on", "screen effects: mirror on", run.Shot("mirror-on"),
    "--input-on", "screen effects: mirror on", "key:PageDown",
    "--screenshot-on", "screen effects: mirror off", run.Shot("mirror-back"),
    "--input-on", "screen effects: mirror off", "key:B",
    "--input-on", "map camera shakes with camerashake", "key:B",
    "--input-on", "demo map: hunt: tap the ground", "key:RightBracket",
    "--screenshot-on", "shadows: turned off", run.Shot("shadows-off"),
    "--input-on", "shadows: off shown", "key:RightBracket",
    "--screenshot-on", "shadows: turned on", run.Shot("shadows-on"),
    "--quit-on", "shadows: on shown",
])
{
    public const string Name = "demo map wide";
    public const int Width = 1280, Height = 720;
}

[CollectionDefinition(DemoMapWideRun.Name)]
public sealed class DemoMapWide : ICollectionFixture<DemoMapWideRun>;
