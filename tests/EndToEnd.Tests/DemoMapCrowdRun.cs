namespace EndToEnd.Tests;

/// <summary>
/// One run through the demo map at 640 x 360 in which nobody taps the hunt: while the hunt waits for its taps (the
/// player standing, the rig behind it still) "`" plays the ground orb for its 4 s (<see cref="DemoMapGroundOrbTests"/>),
/// and once it is put away KeypadEnter opens and closes the masked page (<see cref="DemoMapMaskedPanelTests"/>); once
/// the wait is over the crowd comes, is shot and tapped (<see cref="DemoMapCrowdTests"/>). Each sample is gone before
/// the next begins, so every picture shows its own alone. The run ends once a tap has reached a crowd monster. (On
/// the map's entry the orb's 3 s would see the walk take the player and the rig behind the wall.)
/// </summary>
public sealed class DemoMapCrowdRun() : SharedClientRun("client-demo-crowd-", TimeSpan.FromSeconds(300), run =>
[
    "--frames", "3600", "--capture-framerate", "15", "--size", $"{Width}x{Height}",
    "--input-on", "demo map: hunt: tap the ground at", "key:BackQuote",
    "--screenshot-on", "demo map: fx_ground_orb animator", run.Shot("orb"),
    "--input-on", "demo map: fx_ground_orb put away", "key:KeypadEnter",
    "--screenshot-on", "mask panel ready", run.Shot("mask-open"),
    "--input-on", "mask panel ready", "key:KeypadEnter",
    "--screenshot-on", "ui page closed: fxmask_panel", run.Shot("mask-closed"),
    "--screenshot-on", "crowd: 200 monsters made", run.Shot("crowd-made"),
    "--screenshot-on", OnMap, run.Shot("crowd"),
    "--input-on", OnMap, $"click:{Width / 2},{Height / 2 + 10}",
    "--input-on", "crowd: monster", $"click:{Width / 2 - 40},{Height / 2 + 20}",
    "--input-on", OnMap, $"click:{Width / 2 + 40},{Height / 2 + 20}",
    // The crowd mills about the player, so a few taps further out, where the rings stand thickest, make sure
    // one lands on a monster whatever the mill looks like at that moment.
    "--input-on", OnMap, $"click:{Width / 2 + 60},{Height / 2 + 100}",
    "--input-on", OnMap, $"click:{Width / 2 - 120},{Height / 2 + 110}",
    "--input-on", OnMap, $"click:{Width / 2 - 220},{Height / 2 + 20}",
    "--input-on", OnMap, $"click:{Width / 2 + 200},{Height / 2 + 60}",
    "--quit-on", " tapped (1)",
])
{
    public const string Name = "demo map crowd";
    public const int Width = 640, Height = 360;

    /// <summary>The line the crowd tells 4 s after it was made, when it is shot and tapped.</summary>
    public const string OnMap = "crowd: 200 monsters on the map";
}

[CollectionDefinition(DemoMapCrowdRun.Name)]
public sealed class DemoMapCrowd : ICollectionFixture<DemoMapCrowdRun>;
