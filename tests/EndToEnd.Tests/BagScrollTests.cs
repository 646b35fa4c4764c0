using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The bag page's grid as the player scrolls it at 1280 x 720: a slow drag up over the grid brings its second line
/// to the top, and three wheel notches over the grid three lines more, each line 100 units high. The log names the
/// line at the view's top as it changes; the page's first frame and the screenshot after the wheel show every cell's
/// number.
/// </summary>
public sealed class BagScrollTests
{
    const int Width = 1280, Height = 720;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.96f), (int)(Height / 2 - canvasY * 0.96f));

    [Fact]
    public async Task Grid_MovesALineByADragOfALine_AndThreeLinesByThreeWheelNotches()
    {
        var dir = Directory.CreateTempSubdirectory("client-bag-scroll-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var shot = Path.Combine(dir.FullName, "wheeled.png");
        var first = Path.Combine(dir.FullName, "first.png");
        var (bagX, bagY) = Pixel(-215, -85);
        var (gridX, gridY) = Pixel(0, -20);
        var (_, lineUp) = Pixel(0, -20 + 100);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "600", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{bagX},{bagY}",
            "--screenshot-on", "bag shown", first,
            "--input-on", "bag shown", $"drag:{gridX},{gridY},{gridX},{lineUp}@2",
            "--input-on", "bag line: 1", $"wheel:-3@{gridX},{gridY}",
            "--screenshot-on", "bag line: 4", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var lines = result.Output.Split('\n').Where(l => l.StartsWith("bag line: ", StringComparison.Ordinal)).Select(l => int.Parse(l[10..].Trim())).ToList();
        Assert.True(lines.Count >= 2 && lines[0] == 1 && lines[^1] == 4, $"lines at the top: {string.Join(", ", lines)}\n{result.Output}");

        // The page's first frame already shows its cells, and so does the view after the wheel.
        var missing = MissingNumbers(new Screenshot(first), "first frame").Concat(MissingNumbers(new Screenshot(shot), "after the wheel")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing) + $"\n(screenshot in {dir.FullName})");
        dir.Delete(true);
    }

    /// <summary>The cells of the view's four lines whose number label draws no white.</summary>
    static IEnumerable<string> MissingNumbers(Screenshot picture, string when)
    {
        for (int row = 0; row < 4; row++)
        for (int column = 0; column < 3; column++)
        {
            // The view's top edge is at y 180; cells are 100 apart, their number 22 below the centre.
            float cx = -100 + 100 * column, cy = 180 - 50 - 100 * row - 22;
            var (x0, y0) = Pixel(cx - 30, cy + 14);
            var (x1, y1) = Pixel(cx + 30, cy - 14);
            int white = 0;
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (picture.Pixel(x, y) is { r: > 200, g: > 200, b: > 200 }) white++;
            if (white < 10) yield return $"{when}: row {row} column {column}: {white} white pixels";
        }
    }
}
