using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's pond as a user sees it: two shots 0.2 s apart show the school's fish-coloured pixels inside its box
/// on the screen (by their number: the fish bunch up and cross each other, so they do not keep apart as groups), the
/// fish pixels move from one shot to the next, and the lasting storm's jittering bolts draw different pixels in its box;
/// meanwhile monster 102's states tell their events once each and the chest shows its drop label. It reads the demo
/// map's shared course run, where nothing is pressed until the hunt, long after the shots.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed class DemoMapPondTests(DemoMapCourseRun run)
{
    const int Width = 640, Height = 360;

    static (int x0, int y0, int x1, int y1) Box(string output, string what)
    {
        var m = Regex.Match(output, "showroom: " + what + @" on screen in (-?\d+),(-?\d+),(-?\d+),(-?\d+)");
        Assert.True(m.Success, $"no {what} box in the log:\n{output}");
        int V(int i) => int.Parse(m.Groups[i].Value);
        return (Math.Clamp(V(1), 0, Width - 1), Math.Clamp(V(2), 0, Height - 1), Math.Clamp(V(3), 0, Width - 1), Math.Clamp(V(4), 0, Height - 1));
    }

    static bool IsFish((byte r, byte g, byte b) p) => p.r > 120 && p.g < 100 && p.b < 100 && p.r - p.g > 60;

    static HashSet<(int, int)> FishPixels(Screenshot shot, (int x0, int y0, int x1, int y1) box)
    {
        var pixels = new HashSet<(int, int)>();
        for (int y = box.y0; y <= box.y1; y++)
            for (int x = box.x0; x <= box.x1; x++)
                if (IsFish(shot.Pixel(x, y))) pixels.Add((x, y));
        return pixels;
    }

    [Fact]
    public void FishSwimInTheirBox_AndTheStormsBoltsFlicker_BetweenTwoShots()
    {
        var dir = run.Dir;
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("showroom: fish shot 2", result.Output);
        Assert.Contains("showroom: 8 fish on screen", result.Output);
        Assert.Contains("showroom: the chest shows its drop label", result.Output);
        // The acting monster's state events, each once, in the order its controller runs them.
        string[] acted =
        [
            "monster 102 enters Idle (0.50, 2.00 s)", "monster 102 leaves Idle", "monster 102 enters SpecialAct (0.20, 0.60 s)",
            "monster 102 leaves SpecialAct", "monster 102 jumps", "monster 102 lands",
        ];
        var told = result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("showroom: monster 102 ", StringComparison.Ordinal) && !l.Contains(" is asked ")).ToArray();
        Assert.Equal(acted.Select(a => "showroom: " + a), told);
        var school = Box(result.Output, "8 fish");
        var storm = Box(result.Output, "storm");
        var first = new Screenshot(run.Shot("pond1"));
        var second = new Screenshot(run.Shot("pond2"));
        // Eight fish of some 45 pixels each; a shot with half of them hidden still shows 150.
        var firstFish = FishPixels(first, school);
        var secondFish = FishPixels(second, school);
        Assert.True(firstFish.Count >= 150, $"{firstFish.Count} fish pixels in the first shot's box {school} ({dir})");
        Assert.True(secondFish.Count >= 150, $"{secondFish.Count} fish pixels in the second shot's box {school} ({dir})");
        int swum = firstFish.Count(p => !secondFish.Contains(p));
        Assert.True(swum >= 20, $"only {swum} fish pixels moved between the shots in {school} ({dir})");

        int changed = 0;
        for (int y = storm.y0; y <= storm.y1; y++)
            for (int x = storm.x0; x <= storm.x1; x++)
                if (first.Pixel(x, y) != second.Pixel(x, y)) changed++;
        Assert.True(changed > 40, $"only {changed} pixels of the storm's box {storm} changed ({dir})");
    }
}
