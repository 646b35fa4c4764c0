namespace EndToEnd.Tests;

/// <summary>
/// One run at 640 x 360 through three of the demo map's effect samples, one after the other so that none shows in
/// another's picture: F6 plays the small adjusters on the map's entry (<see cref="DemoMapAdjustersTests"/>, whose
/// picture is compared with the entry's), Backspace hangs the glass drop once they are put away
/// (<see cref="DemoMapScreenLensTests"/>), and Pause sends the sparks off monster 103 once the drop is put away
/// (<see cref="DemoMapSkinSparksTests"/>). Each check reads its pictures at the screen points the scripts tell for
/// that frame. The run ends once the sparks are told.
/// </summary>
public sealed class DemoMapEffectSamplesRun() : SharedClientRun("client-demo-fx-samples-", TimeSpan.FromSeconds(180), run =>
[
    "--frames", "1200", "--capture-framerate", "15", "--size", $"{Width}x{Height}",
    "--screenshot-on", "demo map: 6 entities placed", run.Shot("adjusters-before"),
    "--input-on", "demo map: 6 entities placed", "key:F6",
    "--screenshot-on", "demo map: fx_adjusters speed", run.Shot("adjusters"),
    "--input-on", "demo map: fx_adjusters put away", "key:Backspace",
    "--screenshot-on", "demo map: fx_lens at", run.Shot("lens"),
    "--input-on", "demo map: fx_lens put away", "key:Pause",
    "--screenshot-on", "sparks from", run.Shot("sparks"),
    "--quit-on", "sparks from",
])
{
    public const string Name = "demo map effect samples";
    public const int Width = 640, Height = 360;
}

[CollectionDefinition(DemoMapEffectSamplesRun.Name)]
public sealed class DemoMapEffectSamples : ICollectionFixture<DemoMapEffectSamplesRun>;
