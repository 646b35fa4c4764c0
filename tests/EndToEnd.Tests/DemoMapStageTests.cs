using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's stage keys as a user presses them: keypad 1 plays the cutscene through the main player's camera from the
/// map's entry on, keypad 2 lets a monster fall as a ragdoll, keypad 3 spins the lottery wheel and keypad 4 breaks the
/// terrace box and drops rocks on it.
/// </summary>
public sealed partial class DemoMapStageTests
{
    const int Width = 640, Height = 360;

    static async Task<ClientProcess.Result> Run(DirectoryInfo dir, int frames, params string[] triggers)
    {
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        return ClientProcess.Run(TimeSpan.FromSeconds(240),
            ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"),
             "--server", server.HttpAddress.ToString(), .. triggers]);
    }

    static void InOrder(string output, params string[] lines)
    {
        int at = 0;
        foreach (var line in lines)
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
    }

    /// <summary>The mean difference of the channels over every fourth pixel, 0 to 255.</summary>
    static double MeanDifference(Screenshot a, Screenshot b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        int n = 0;
        for (int y = 0; y < a.Height; y += 4)
            for (int x = 0; x < a.Width; x += 4)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / n;
    }

    /// <summary>The share of the picture's upper half that is sky (blue, white cloud or sun glow; the water lies lower), every second pixel.</summary>
    static double SkyShare(Screenshot shot)
    {
        int n = 0, sky = 0;
        for (int y = 0; y < Height / 2; y += 2)
            for (int x = 0; x < Width; x += 2, n++)
                if (shot.Pixel(x, y) is var p && ((p.b >= 200 && p.b > p.r + 40 && p.b > p.g + 20) || (p.r >= 225 && p.g >= 225 && p.b >= 225))) sky++;
        return (double)sky / n;
    }

    [GeneratedRegex(@"cutscene: captured (\d+)x(\d+) of a (\d+)x(\d+) screen")]
    private static partial Regex CapturedLine();

    /// <summary>
    /// Dressed first (so the player's model root holds its avatar), the main player sets off on its walk when keypad 1
    /// is pressed: the cutscene films a copy of the player and an NPC from its own camera, flashes the screen white,
    /// captures it at the screen's size and hands the camera back, which then frames the map as before.
    /// </summary>
    [Fact]
    public async Task TheCutscene_FilmsItsActors_FlashesWhite_AndGivesTheCameraBackExactly()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-stage-cutscene-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        var result = await Run(dir, 1600,
            "--input-on", "demo map: 6 entities placed", "key:V",
            "--input-on", "avatar: player 1 dressed", "key:Keypad1",
            "--screenshot-on", "stage: cutscene: before", Shot("before"),
            "--screenshot-on", "stage: cutscene: actors on stage", Shot("stage"),
            "--screenshot-on", "stage: cutscene: the mask at its peak", Shot("mask"),
            "--screenshot-on", "stage: cutscene: the player's camera is back", Shot("after"),
            // The cutscene's last step: its actors are gone by then.
            "--quit-on", "stage: cutscene: the player's camera is back");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        InOrder(output, "stage: cutscene: before", "stage: cutscene: actors ModelRoot(Clone) and 2 under CutsceneRoot", "stage: cutscene: the npc ran to",
            "stage: cutscene: actors on stage", "stage: cutscene: the mask at its peak", "stage: cutscene: the mask is gone",
            "stage: cutscene: captured", "stage: cutscene: capture closed", "stage: cutscene: the player's camera is back, 0 actors left");
        var captured = CapturedLine().Match(output);
        Assert.True(captured.Success, output);
        Assert.Equal(captured.Groups[3].Value + "x" + captured.Groups[4].Value, captured.Groups[1].Value + "x" + captured.Groups[2].Value);
        Assert.DoesNotContain("GetCinematicClip NULL", output);
        // The NPC runs and comes to rest in states of its own controller.
        Assert.DoesNotContain("no state run_p", output);
        Assert.DoesNotContain("no state idle_p", output);

        var before = new Screenshot(Shot("before"));
        var stage = new Screenshot(Shot("stage"));
        var mask = new Screenshot(Shot("mask"));
        var after = new Screenshot(Shot("after"));
        // The cutscene's own shot is another picture; the flash whitens nearly all of the screen; the camera given back
        // frames the map as before: the same share of sky over the same horizon (the walk goes on meanwhile, so the
        // ground round the player has moved on), and no longer the cutscene's shot.
        Assert.True(MeanDifference(before, stage) > 12, $"the cutscene camera shows the player's view ({MeanDifference(before, stage):F1})");
        Assert.True(mask.ShareOf((250, 250, 250), 25) > 0.9, $"the white mask covers {mask.ShareOf((250, 250, 250), 25):P0}");
        Assert.InRange(SkyShare(after), SkyShare(before) - 0.04, SkyShare(before) + 0.04);
        Assert.True(SkyShare(before) > 0.1, $"the rig's view shows {SkyShare(before):P0} sky before the cutscene");
        Assert.True(MeanDifference(stage, after) > 12, $"after the cutscene the view is still its shot ({MeanDifference(stage, after):F1})");
    }

    [GeneratedRegex(@"stage: ragdoll: head from ([-0-9.]+) to ([-0-9.]+), sword (\w+) at height ([-0-9.]+)")]
    private static partial Regex RagdollLine();

    [Fact]
    public async Task TheStageKeys_DropAMonsterAsARagdoll_SpinTheWheel_AndBreakTheBox()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-stage-props-");
        var spin = Path.Combine(dir.FullName, "spin.png");
        var result = await Run(dir, 900,
            "--input-on", "demo map: 6 entities placed", "key:Keypad3",
            "--input-on", "stage: the lottery wheel spins", "key:Keypad2",
            "--screenshot-on", "stage: the lottery wheel spins", spin,
            "--input-on", "stage: the lottery wheel rests", "key:Keypad4",
            "--input-on", "stage: the terrace box broke", "key:Keypad4",
            "--quit-on", "stage: rocks fall on the terrace box");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        InOrder(output, "stage: the lottery wheel turns 585 degrees to position 3", "stage: the lottery wheel spins",
            "stage: monster 103 falls as a ragdoll", "stage: the lottery wheel rests at 225 degrees",
            "stage: the player breaks the terrace box", "stage: the terrace box broke", "stage: rocks fall on the terrace box");
        var ragdoll = RagdollLine().Match(output);
        Assert.True(ragdoll.Success, output);
        float Number(int g) => float.Parse(ragdoll.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.True(Number(2) < Number(1) - 0.5f, $"the head fell only from {Number(1)} to {Number(2)}");
        Assert.Equal("dropped", ragdoll.Groups[3].Value);
        Assert.InRange(Number(4), -0.1f, 0.6f);
        Assert.True(File.Exists(spin));
    }

    [GeneratedRegex(@"stage: the lottery wheel turns \d+ degrees to position \d+ at (-?\d+),(-?\d+)")]
    private static partial Regex WheelAt();

    [GeneratedRegex(@"stage: the lottery wheel spins at (-?\d+),(-?\d+)")]
    private static partial Regex SpinningWheelAt();

    [GeneratedRegex(@"stage: the lottery wheel turns .*, the terrace box stands at (-?\d+),(-?\d+)")]
    private static partial Regex WholeBoxAt();

    [GeneratedRegex(@"stage: monster 103 falls as a ragdoll at (-?\d+),(-?\d+)")]
    private static partial Regex RagdollAt();

    [GeneratedRegex(@"stage: the player breaks the terrace box at (-?\d+),(-?\d+)")]
    private static partial Regex BoxAt();

    // The wheel's gold (the scene's yellow flowers are paler, with more blue) and the box's mauve, which the amber light
    // of the scene's warm volume turns salmon: red well over green either way, and some blue (the head labels' bars have
    // less green, the flowers more, the orange rocks and props less blue).
    static bool Gold((byte r, byte g, byte b) p) => p.r > 200 && p.g > 180 && p.b < 80;
    static bool Mauve((byte r, byte g, byte b) p) =>
        p.r > 150 && p.r > p.g + 60 && p.g > 65 && p.g < 125 && p.b > p.g * 0.6 && p.b < p.r - 15;

    static (int x, int y) At(Regex line, string output)
    {
        var m = line.Match(output);
        Assert.True(m.Success, output);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The pixels of a box around a point (clipped to the picture) that pass the test.</summary>
    static List<(int x, int y)> Matching(Screenshot shot, (int x, int y) at, int left, int up, int right, int down,
        Func<(byte r, byte g, byte b), bool> test)
    {
        var found = new List<(int, int)>();
        for (int y = Math.Max(0, at.y - up); y < Math.Min(shot.Height, at.y + down); y++)
            for (int x = Math.Max(0, at.x - left); x < Math.Min(shot.Width, at.x + right); x++)
                if (test(shot.Pixel(x, y))) found.Add((x, y));
        return found;
    }

    /// <summary>
    /// At the default window size the stage's props stand in view at map entry, near the main player's start: the
    /// lottery wheel's gold spokes turn while it spins, monster 103 visibly falls as a ragdoll, and the mauve terrace
    /// box sinks into a flat heap as it breaks. Each is looked for around the place the stage tells for it on screen.
    /// </summary>
    [Fact]
    public async Task AtTheDefaultSize_TheWheelTheRagdollAndTheBoxShowWhereTheViewSeesThem()
    {
        const int W = 1280, H = 720;
        var dir = Directory.CreateTempSubdirectory("client-demo-stage-view-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(300),
            "--frames", "1100", "--capture-framerate", "15", "--size", $"{W}x{H}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:Keypad3",
            "--screenshot-on", "stage: the lottery wheel turns", Shot("turns"),
            "--screenshot-on", "stage: the lottery wheel spins", Shot("spins"),
            "--input-on", "stage: the lottery wheel spins", "key:Keypad2",
            "--screenshot-on", "stage: monster 103 falls", Shot("falls"),
            "--screenshot-on", "stage: ragdoll: head from", Shot("fallen"),
            "--input-on", "stage: the lottery wheel rests", "key:Keypad4",
            "--screenshot-on", "stage: the terrace box broke", Shot("broken"),
            "--quit-on", "stage: the terrace box broke");
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;

        // Each shot is read round the place told for its own frame: the rig follows the walking player meanwhile.
        var (wheel, spinning) = (At(WheelAt(), output), At(SpinningWheelAt(), output));
        Assert.True(wheel.x is > 0 and < W && wheel.y is > 0 and < H, $"the wheel at {wheel} is off the screen");
        Assert.True(spinning.x is > 0 and < W && spinning.y is > 0 and < H, $"the spinning wheel at {spinning} is off the screen");
        var (turns, spins) = (new Screenshot(Shot("turns")), new Screenshot(Shot("spins")));
        var before = Matching(turns, wheel, 150, 150, 150, 150, Gold).Select(p => (p.x - wheel.x, p.y - wheel.y)).ToHashSet();
        var during = Matching(spins, spinning, 150, 150, 150, 150, Gold).Select(p => (p.x - spinning.x, p.y - spinning.y)).ToHashSet();
        Assert.True(before.Count > 150 && during.Count > 150, $"{before.Count} and {during.Count} gold pixels round the wheel at {wheel}, then {spinning}");
        int moved = before.Count + during.Count - 2 * before.Intersect(during).Count();
        Assert.True(moved > 60, $"only {moved} gold pixels changed while the wheel spun");

        var ragdoll = At(RagdollAt(), output);
        Assert.True(ragdoll.x is > 0 and < W && ragdoll.y is > 0 and < H, $"the ragdoll at {ragdoll} is off the screen");
        var (standing, fallen) = (new Screenshot(Shot("falls")), new Screenshot(Shot("fallen")));
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, ragdoll.y - 120); y < Math.Min(H, ragdoll.y + 100); y++)
            for (int x = Math.Max(0, ragdoll.x - 90); x < Math.Min(W, ragdoll.x + 90); x++)
            {
                var (p, q) = (standing.Pixel(x, y), fallen.Pixel(x, y));
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        // The figure takes up a small part of the box round it: its fall moves the mean by some units, a still scene by one.
        Assert.True(sum / n > 3, $"round the falling monster at {ragdoll} the picture changed by only {sum / n:F1}");

        // The box stands whole while the wheel turns and sinks once broken: its top comes nearer the point it stands on.
        var (box, brokenAt) = (At(WholeBoxAt(), output), At(BoxAt(), output));
        Assert.True(box.x is > 0 and < W && box.y is > 0 and < H, $"the box at {box} is off the screen");
        // Only the columns over the box: player 3 and the avatars beside it wear a shirt of about that colour.
        var whole = Matching(turns, box, 120, 110, 120, 120, Mauve);
        var broken = Matching(new Screenshot(Shot("broken")), brokenAt, 120, 110, 120, 120, Mauve);
        Assert.True(whole.Count > 1500, $"{whole.Count} box pixels round {box}");
        Assert.True(broken.Count > 300, $"{broken.Count} box pixels round {brokenAt} once broken");
        // The rig follows the player between the two pictures, so the box is seen from nearer once broken: its shape,
        // the rows it stands over its foot for each column it spans, tells a crate from a flat heap at any distance.
        double Shape(List<(int x, int y)> pixels, int ground)
        {
            var rows = pixels.GroupBy(p => p.y).Where(g => g.Count() >= 5).ToList();
            int top = rows.Min(g => g.Key), wide = rows.Max(g => g.Max(p => p.x) - g.Min(p => p.x) + 1);
            return (double)(ground - top) / wide;
        }
        var (standsWhole, standsBroken) = (Shape(whole, box.y), Shape(broken, brokenAt.y));
        Assert.True(standsBroken < standsWhole * 0.8,
            $"the box stood {standsWhole:F2} of its width over its foot, and {standsBroken:F2} once broken");
    }
}
