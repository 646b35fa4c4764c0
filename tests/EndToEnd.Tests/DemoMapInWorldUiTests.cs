using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's in-world UI in the running client: head labels (a name over a bar) over the entities keep one size
/// on the screen at any depth; I shows a burst of three damage numbers that stack without overlapping and a crit sprite number that
/// shrinks as it plays; Q shows revive markers over the other two players.
/// </summary>
public sealed class DemoMapInWorldUiTests
{
    const int Width = 960, Height = 540;
    static readonly (byte, byte, byte) PlayerBar = (51, 230, 255), MonsterBar = (255, 51, 153), Number = (255, 217, 51), Crit = (179, 51, 255), Marker = (76, 208, 0);

    static bool Near((byte r, byte g, byte b) p, (byte r, byte g, byte b) c, int tolerance = 40) =>
        Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance;

    /// <summary>The boxes of the pixels of one colour, joined where they touch (x0, y0, x1, y1 inclusive).</summary>
    static List<(int x0, int y0, int x1, int y1)> Boxes(Screenshot shot, (byte, byte, byte) colour, int minPixels = 20)
    {
        var seen = new bool[shot.Width, shot.Height];
        var boxes = new List<(int, int, int, int)>();
        var stack = new Stack<(int x, int y)>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                if (seen[x, y] || !Near(shot.Pixel(x, y), colour)) continue;
                int count = 0, x0 = x, x1 = x, y0 = y, y1 = y;
                stack.Push((x, y));
                seen[x, y] = true;
                while (stack.TryPop(out var p))
                {
                    count++;
                    (x0, x1, y0, y1) = (Math.Min(x0, p.x), Math.Max(x1, p.x), Math.Min(y0, p.y), Math.Max(y1, p.y));
                    foreach (var (nx, ny) in new[] { (p.x + 1, p.y), (p.x - 1, p.y), (p.x, p.y + 1), (p.x, p.y - 1) })
                        if (nx >= 0 && ny >= 0 && nx < shot.Width && ny < shot.Height && !seen[nx, ny] && Near(shot.Pixel(nx, ny), colour))
                        {
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                }
                if (count >= minPixels) boxes.Add((x0, y0, x1, y1));
            }
        return boxes;
    }

    /// <summary>
    /// A damage number's yellow at any stage of its fade, over the sky or the sun's glow: red and green high, blue well
    /// under red (the glow's own white and yellowish white keep their blue).
    /// </summary>
    static bool IsNumberInk((byte r, byte g, byte b) p) => p.r > 200 && p.g > 150 && p.b < p.r - 70;

    /// <summary>The rows holding the ink, as bands of touching rows (a text's glyphs join into one band).</summary>
    static List<(int top, int bottom)> Bands(Screenshot shot, Func<(byte r, byte g, byte b), bool> ink, int x0, int x1)
    {
        var bands = new List<(int, int)>();
        int start = -1;
        for (int y = 0; y <= shot.Height; y++)
        {
            bool any = false;
            for (int x = Math.Max(0, x0); y < shot.Height && x <= Math.Min(shot.Width - 1, x1) && !any; x++) any = ink(shot.Pixel(x, y));
            if (any && start < 0) start = y;
            if (!any && start >= 0) { bands.Add((start, y - 1)); start = -1; }
        }
        return bands;
    }

    [Fact]
    public async Task HeadLabelsDamageNumbersAndReviveMarkers_AreDrawnOverTheDemoMap()
    {
        var dir = Directory.CreateTempSubdirectory("client-inworld-ui-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "900", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "in-world ui: Monster 103 has its head label", Shot("labels"),
            // The hits come once the monsters' models are in: a number pushes the ones shown just before it (by the
            // clock, not by frames), so a long loading frame between two hits would leave them in one row.
            "--input-on", "demo map: monster 103 shows model", "key:I",
            "--screenshot-on", "takes a crit", Shot("burst"),
            "--screenshot-on", "the crit has played 1.5 s", Shot("later"),
            "--input-on", "the crit has played 1.5 s", "key:Q",
            "--screenshot-on", "revive marker over player 3", Shot("revive"),
            "--quit-on", "revive marker over player 3");
        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var line in new[] { "in-world ui: Player 1 has its head label", "monster 102 takes 128", "monster 102 takes 96", "monster 102 takes 211",
                     "monster 102 takes a crit", "revive marker over player 2" })
            Assert.Contains(line, result.Output);

        // The bars of the players' labels (two of them 2 units from the camera's player, one at the player) and of the
        // monsters' (8 and 9 units on) are one width on the screen.
        // Labels of neighbours overlap in this view (their names can cover part of another's bar), so each kind's widest
        // bar, the one seen whole, is the one compared.
        var labels = new Screenshot(Shot("labels"));
        var players = Boxes(labels, PlayerBar).Where(b => b.y1 - b.y0 <= 12).Select(b => b.x1 - b.x0 + 1).ToList();
        var monsters = Boxes(labels, MonsterBar).Where(b => b.y1 - b.y0 <= 12).Select(b => b.x1 - b.x0 + 1).ToList();
        Assert.True(players.Count >= 2 && monsters.Count >= 2, $"player bars {string.Join(", ", players)}; monster bars {string.Join(", ", monsters)}");
        var (near, far) = (players.Max(), monsters.Max());
        Assert.True(Math.Max(near, far) <= 1.1 * Math.Min(near, far), $"player bars {string.Join(", ", players)}; monster bars {string.Join(", ", monsters)}");
        // A moment later each side monster's label shows its name in white above its bar (the middle one is under the numbers).
        var later = new Screenshot(Shot("later"));
        var sides = Boxes(later, MonsterBar).Where(b => b.y1 - b.y0 <= 12 && b.x1 - b.x0 > 30 && Math.Abs((b.x0 + b.x1) / 2 - Width / 2) > 80).ToList();
        Assert.True(sides.Count >= 2, $"side bars {string.Join(" ", sides)}");
        foreach (var bar in sides)
            Assert.True(later.ShareOf((255, 255, 255), 40, bar.x0, bar.y0 - 22, bar.x1, bar.y0 - 2) > 0.02, $"no name above the bar at {bar}");

        // The burst: three numbers over monster 102 in three bands of rows, none overlapping the next.
        var burst = new Screenshot(Shot("burst"));
        // Glyph strokes of the upper half: the HUD's cool-down bars below are yellow too, and flat bars are no text.
        var numbers = Boxes(burst, Number, 4).Where(b => b.y1 < Height / 2 && b.y1 - b.y0 >= 8).ToList();
        Assert.NotEmpty(numbers);
        // Their centre is the middle one of the glyph boxes: the pond's yellow sparks far to the side are glyph-sized too.
        int cx = numbers.Select(b => (b.x0 + b.x1) / 2).Order().ElementAt(numbers.Count / 2);
        // The newest number, the lowest, is still at full colour; the bands below it are the figures and the labels.
        int lowest = numbers.Where(b => Math.Abs((b.x0 + b.x1) / 2 - cx) <= 60).Max(b => b.y1);
        var rows = Bands(burst, IsNumberInk, cx - 60, cx + 60).Where(r => r.bottom <= lowest + 2).ToList();
        Assert.True(rows.Count >= 3, $"number rows {string.Join(" ", rows)} in {string.Join(" ", numbers)}");
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].top > rows[i - 1].bottom);

        // The crit sprite number shrinks as its style's scale curve runs.
        static int CritWidth(Screenshot shot)
        {
            var boxes = Boxes(shot, Crit, 4);
            Assert.NotEmpty(boxes);
            return boxes.Max(b => b.x1) - boxes.Min(b => b.x0) + 1;
        }
        int first = CritWidth(burst), then = CritWidth(later);
        Assert.True(then < 0.8 * first, $"crit {first} px wide, then {then}");

        var markers = Boxes(new Screenshot(Shot("revive")), Marker);
        Assert.Equal(2, markers.Count(b => b.x1 - b.x0 > 20));
    }
}
