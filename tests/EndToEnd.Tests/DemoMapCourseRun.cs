namespace EndToEnd.Tests;

/// <summary>
/// One run through the demo map's own course at 640 x 360, as the map plays it without keys: the entry with its six
/// entities, the walk round the wall, the ride and the jump, then the hunt, whose two taps (where the scripts name
/// them) walk the player to monster 104 and lock it, and the boss camera its fall plays. The checks of each step read
/// this one run: <see cref="DemoMapTests"/>, <see cref="DemoMapBakedLightTests"/>, <see cref="DemoMapPondTests"/>,
/// <see cref="DemoMapWalkTests"/>, <see cref="DemoMapRideTests"/>, <see cref="DemoMapHuntTests"/> and
/// <see cref="DemoMapBossCameraTests"/>.
/// Nothing is pressed before the hunt, so every earlier step looks as it would in a run of its own; the chat history
/// the entry's check damages is read only by that check. The run ends once the hunt's monster is gone (the crowd
/// that comes after it is <see cref="DemoMapCrowdRun"/>'s).
/// </summary>
public sealed class DemoMapCourseRun() : SharedClientRun("client-demo-course-", TimeSpan.FromSeconds(240), run =>
[
    "--frames", "3400", "--capture-framerate", "15", "--size", $"{Width}x{Height}",
    "--screenshot-on", "demo map: actor 1 greets the map", run.Shot("greets"),
    "--screenshot-on", "showroom: fish shot 1", run.Shot("pond1"),
    "--screenshot-on", "showroom: fish shot 2", run.Shot("pond2"),
    "--screenshot-on", "demo map: main player arrived", run.Shot("walk"),
    "--screenshot-on", "demo map: riding", run.Shot("ride"),
    "--screenshot-on", "demo map: main player jumps", run.Shot("jump"),
    "--input-on", "demo map: hunt: tap the ground", $"click:{GroundTap}",
    "--input-on", "demo map: hunt: tap the monster", $"click:{MonsterTap}",
    "--screenshot-on", "demo map: main player attacks", run.Shot("attack"),
    "--screenshot-on", "demo map: boss camera on monster 104", run.Shot("boss-start"),
    "--screenshot-on", "demo map: boss camera holds the dark", run.Shot("boss-dark"),
    "--screenshot-on", "demo map: boss camera over", run.Shot("boss-after"),
    // The monster goes 1.6 s of game time after its fall, which the boss camera slows to a twentieth for its 3.5 s:
    // the last line a check reads, well after the sequence is over. The frames are the upper bound.
    "--quit-on", "demo map: monster 104 is gone",
], DamageHistory)
{
    public const string Name = "demo map course";
    public const int Width = 640, Height = 360;

    /// <summary>
    /// The screen points the scripts name for the hunt's taps at this size (x right, y down). The rig keeps placing
    /// itself behind the player while it walks (only its own swinging stops after its set-up), so the monster is named
    /// where the placed rig sees it: locked at its set's pitch of 12, from 9 behind the player.
    /// </summary>
    public const string GroundTap = "376,250", MonsterTap = "316,194";

    /// <summary>The chat history the run starts from: no database at all, which the boot sets aside for an empty one.</summary>
    public string History => Path.Combine(Data, "sqlite", "quillondata.db");

    static void DamageHistory(SharedClientRun run)
    {
        var history = Path.Combine(run.Data, "sqlite", "quillondata.db");
        Directory.CreateDirectory(Path.GetDirectoryName(history)!);
        File.WriteAllBytes(history, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 + 7)).ToArray());
    }
}

[CollectionDefinition(DemoMapCourseRun.Name)]
public sealed class DemoMapCourse : ICollectionFixture<DemoMapCourseRun>;
