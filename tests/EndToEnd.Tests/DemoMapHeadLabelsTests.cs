using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's head labels in a 1280x720 window, while the main player sits still on its horse before the ride:
/// ScrollLock makes monster 103 loom to twice its size, so its own body stands before its label, and the label's name
/// is drawn whole over it; the labels round the rider (its own and monster 102's, whose points lie a few pixels apart)
/// stand apart, none drawn over another. The scripts log where every label stands in the frame of the screenshot.
/// </summary>
public sealed partial class DemoMapHeadLabelsTests
{
    const int Width = 1280, Height = 720;

    [GeneratedRegex(@"in-world ui: monster 103 looms, its name at (-?\d+),(-?\d+),(-?\d+),(-?\d+); labels (.*)")]
    private static partial Regex LoomLine();

    [GeneratedRegex(@"(\d+)=(-?\d+),(-?\d+),(-?\d+),(-?\d+)@(-?\d+),(-?\d+)")]
    private static partial Regex LabelEntry();

    readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public bool Meets(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public bool OnScreen => X0 >= 0 && Y0 >= 0 && X1 < Width && Y1 < Height;
        public override string ToString() => $"{X0},{Y0},{X1},{Y1}";
    }

    static int Int(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    static (double h, double s, double v) Hsv((byte r, byte g, byte b) p)
    {
        double r = p.r / 255.0, g = p.g / 255.0, b = p.b / 255.0;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        double h = d == 0 ? 0 : max == r ? 60 * ((g - b) / d % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
        return (h < 0 ? h + 360 : h, max == 0 ? 0 : d / max, max);
    }

    // The labels are drawn after the post chain, unlit: the name's ink is white, the bars their template colours. The
    // monster's skin is told by its green hue whatever the light.
    static bool IsNameInk((byte r, byte g, byte b) p) => Hsv(p) is { s: < 0.12, v: > 0.85 };
    static bool IsSkin((byte r, byte g, byte b) p) => Hsv(p) is { h: > 70 and < 150, s: > 0.3 };
    static bool IsPlayerBar((byte r, byte g, byte b) p) => Hsv(p) is { h: > 180 and < 200, s: > 0.6, v: > 0.8 };
    static bool IsMonsterBar((byte r, byte g, byte b) p) => Hsv(p) is { h: > 320 and < 340, s: > 0.6, v: > 0.8 };

    static int Count(Screenshot shot, Box box, Func<(byte r, byte g, byte b), bool> kind)
    {
        int n = 0;
        for (int y = Math.Max(0, box.Y0); y <= Math.Min(Height - 1, box.Y1); y++)
            for (int x = Math.Max(0, box.X0); x <= Math.Min(Width - 1, box.X1); x++)
                if (kind(shot.Pixel(x, y))) n++;
        return n;
    }

    static int Area(Box b) => (b.X1 - b.X0 + 1) * (b.Y1 - b.Y0 + 1);

    [Fact]
    public async Task ALabelsName_IsDrawnWholeOverItsOwnBody_AndNeighbouringLabelsStandApart()
    {
        var dir = Directory.CreateTempSubdirectory("client-head-labels-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var shotPath = Path.Combine(dir.FullName, "loom.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", "2400", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: main player rides", "key:ScrollLock",
            "--screenshot-on", "in-world ui: monster 103 looms", shotPath,
            "--quit-on", "in-world ui: monster 103 looms");
        Assert.True(result.ExitCode == 0, result.Output);
        var line = LoomLine().Match(result.Output);
        Assert.True(line.Success, result.Output);
        var shot = new Screenshot(shotPath);

        // The name over the looming monster's chest: its skin fills much of the name's box, and the name's white ink
        // shows in each third of it, where a name that takes the depth test is hidden by the body before it.
        var name = new Box(Int(line.Groups[1]), Int(line.Groups[2]), Int(line.Groups[3]), Int(line.Groups[4]));
        Assert.True(name.OnScreen && name.X1 - name.X0 > 40, $"name at {name}");
        double skin = (double)Count(shot, name, IsSkin) / Area(name);
        Assert.True(skin > 0.3, $"the monster's skin is {skin:P0} of the name's box {name}: its body does not stand behind the name");
        int third = (name.X1 - name.X0 + 1) / 3;
        for (int i = 0; i < 3; i++)
        {
            var part = name with { X0 = name.X0 + i * third, X1 = name.X0 + (i + 1) * third - 1 };
            double ink = (double)Count(shot, part, IsNameInk) / Area(part);
            Assert.True(ink > 0.06, $"the name's ink is {ink:P1} of the third {part} of its box {name}");
        }

        // Every label on the screen stands apart from every other.
        var labels = LabelEntry().Matches(line.Groups[5].Value).ToDictionary(m => Int(m.Groups[1]),
            m => (box: new Box(Int(m.Groups[2]), Int(m.Groups[3]), Int(m.Groups[4]), Int(m.Groups[5])), x: Int(m.Groups[6]), y: Int(m.Groups[7])));
        Assert.True(labels.ContainsKey(1) && labels.ContainsKey(102), line.Value);
        var shown = labels.Where(l => l.Value.box.OnScreen).ToList();
        foreach (var a in shown)
            foreach (var b in shown.Where(b => b.Key > a.Key))
                Assert.False(a.Value.box.Meets(b.Value.box), $"labels {a.Key} at {a.Value.box} and {b.Key} at {b.Value.box} meet");

        // The rider's label and monster 102's follow points a few pixels apart, so on their own points they would be
        // drawn one over the other; the farther one, the monster's, stands above.
        var (rider, monster) = (labels[1], labels[102]);
        Assert.True(Math.Abs(rider.x - monster.x) < 20 && Math.Abs(rider.y - monster.y) < rider.box.Y1 - rider.box.Y0,
            $"points {rider.x},{rider.y} and {monster.x},{monster.y}");
        Assert.True(monster.box.Y1 < rider.box.Y0, $"monster 102 at {monster.box}, the rider at {rider.box}");
        // In the picture each box holds its own bar and name and nothing of the other's bar.
        foreach (var (box, own, other) in new[] { (rider.box, (Func<(byte, byte, byte), bool>)IsPlayerBar, (Func<(byte, byte, byte), bool>)IsMonsterBar),
                     (monster.box, IsMonsterBar, IsPlayerBar) })
        {
            int bar = Count(shot, box, own), foreign = Count(shot, box, other), ink = Count(shot, box with { Y1 = (box.Y0 + box.Y1) / 2 }, IsNameInk);
            Assert.True(bar > 4 * (box.X1 - box.X0) / 2, $"own bar {bar} px in {box}");
            Assert.True(foreign <= 4, $"the other label's bar shows {foreign} px in {box}");
            Assert.True(ink > 40, $"name ink {ink} px in the upper half of {box}");
        }
    }
}
