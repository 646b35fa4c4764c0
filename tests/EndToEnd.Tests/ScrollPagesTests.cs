using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The scroll sample pages in the running client, opened from the login page's scroll button and the pages' tabs:
/// the picker shows 15 highlighted on its middle row, the wheel pushes its middle cell furthest to the side, the
/// carousel centres on a card, the name field refuses emoji, and a stroke on the paint board is recoloured and saved.
/// </summary>
public sealed class ScrollPagesTests(ScrollPagesRun run) : IClassFixture<ScrollPagesRun>
{
    public const int Width = 960, Height = 540;

    public static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    public static (int x, int y) Tab(int index) => Pixel(-280 + 140 * index, 330);

    public static readonly (int x, int y) ScrollsButton = Pixel(110, -85);

    public static readonly (int x, int y) Tap = Pixel(-400, 90);
    public static readonly (int x, int y) Save = Pixel(400, -150);

    static bool Gold((byte r, byte g, byte b) p) => p.r > 200 && p.g > 170 && p.b < 90;

    [Fact]
    public void Picker_ShowsFifteenHighlightedOnTheMiddleRow()
    {
        Assert.True(run.Result.ExitCode == 0, run.Result.Output);
        Assert.Equal("picker ready: 15", run.Line("picker ready"));
        var picture = new Screenshot(run.Shot("picker"));
        // The window's middle row (canvas y −20) holds the gold "15"; the rows above and below are grey.
        int Gilded(float canvasY)
        {
            var (left, y) = Pixel(-60, canvasY);
            var (right, _) = Pixel(60, canvasY);
            int count = 0;
            for (int dy = -10; dy <= 10; dy++)
                for (int x = left; x <= right; x++)
                    if (Gold(picture.Pixel(x, y + dy))) count++;
            return count;
        }
        Assert.True(Gilded(-20) > 20, $"15 is gold on the middle row ({Gilded(-20)} pixels; screenshot in {run.Dir})");
        Assert.Equal(0, Gilded(40));
        Assert.Equal(0, Gilded(-80));
    }

    static bool Background((byte r, byte g, byte b) p, (byte r, byte g, byte b) bg) =>
        Math.Abs(p.r - bg.r) + Math.Abs(p.g - bg.g) + Math.Abs(p.b - bg.b) < 30;

    [Fact]
    public void Wheel_PushesItsMiddleCellFurthestToTheSide()
    {
        Assert.Equal("wheel ready: rest 100.0, parts 3", run.Line("wheel ready"));
        var picture = new Screenshot(run.Shot("wheel"));
        // Five cells 100 apart down the 500-high view (canvas y 230 to −270); scan each row from the view's right edge.
        var (_, top) = Pixel(0, 230);
        var (right, _) = Pixel(245, 0);
        var (left, _) = Pixel(-245, 0);
        var background = picture.Pixel(right, top + 2);
        int RightEdge(float canvasY)
        {
            var (_, y) = Pixel(0, canvasY);
            for (int x = right; x > left; x--)
                if (!Background(picture.Pixel(x, y), background)) return x;
            return left;
        }
        var edges = new[] { 175f, 75f, -25f, -125f, -225f }.Select(RightEdge).ToArray();
        Assert.True(edges[2] > edges[1] && edges[2] > edges[3] && edges[1] > edges[0] && edges[3] > edges[4],
            $"right edges {string.Join(", ", edges)} peak in the middle (screenshot in {run.Dir})");
    }

    [Fact]
    public void NameField_KeepsItsFaintBackground_SoItsWhiteTextShows()
    {
        var picture = new Screenshot(run.Shot("name"));
        // The field is 400 x 70 at the centre; its template colour is a quarter-opaque white over the sky.
        var (x0, y0) = Pixel(-190, 30);
        var (x1, y1) = Pixel(190, -30);
        int white = 0, total = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++, total++)
                if (picture.Pixel(x, y) is { r: > 230, g: > 230, b: > 230 }) white++;
        Assert.True(white > 40 && white < total / 4, $"{white} of {total} pixels of the field are white (screenshot in {run.Dir})");
    }

    [Fact]
    public void Tabs_KeepTheLoginPageHiddenUnderThem()
    {
        // Each tab takes the place of the page it was on; the login page under them is never closed, so Escape
        // from the last page brings it back.
        var output = run.Result.Output;
        int saved = output.IndexOf("paint saved", StringComparison.Ordinal);
        Assert.True(saved >= 0, output);
        Assert.DoesNotContain("ui page closed: login_panel", output[..saved]);
        foreach (var tab in new[] { "picker_panel", "wheel_panel", "carousel_panel", "name_panel" })
            Assert.Contains($"ui page closed: {tab}", output[..saved]);
    }

    [Fact]
    public void Carousel_MakesCardsAtItsStartWhileFlung_AndCentresOnOne()
    {
        var line = run.Line("carousel centred on ");
        int made = int.Parse(line[(line.LastIndexOf(' ') + 1)..]);
        Assert.True(made > 0, line);
    }

    [Fact]
    public void NameField_RefusesTypedEmoji_AndKeepsTakingLetters()
    {
        Assert.Equal("name field: 勇者😀ab", run.Line("name field:"));
    }

    static bool Orange((byte r, byte g, byte b) p) => p.r > 230 && p.g is > 110 and < 170 && p.b < 60;

    [Fact]
    public void PaintBoard_StrokeIsRecoloured_AndSavedWithTheSamePixels()
    {
        // The board (600 × 400 at canvas (−250, 0)) gets a stroke from (150, 100) to (450, 300) from the page and a
        // tap at a screen pixel; the save button recolours, cuts out the centre 300 × 200 and saves it.
        var saved = run.Line("paint saved: ")["paint saved: ".Length..];
        Assert.Equal(Path.Combine(run.Dir, "data", "Lumora", "LumoraPic.png"), saved);
        var screen = new Screenshot(run.Shot("paint"));
        var png = new Screenshot(saved);
        Assert.Equal((300, 200), (png.Width, png.Height));
        // Board pixel (300, 200) lies on the stroke: on screen, in the cut-out (150, 100) and in the shown copy.
        var onBoard = Pixel(-250 - 300 + 300, -200 + 200);
        Assert.True(Orange(screen.Pixel(onBoard.x, onBoard.y)), $"stroke on the board {screen.Pixel(onBoard.x, onBoard.y)} (screenshot in {run.Dir})");
        var onShow = Pixel(400 - 150 + 150, 60 - 100 + 100);
        Assert.True(Orange(screen.Pixel(onShow.x, onShow.y)), $"stroke in the shown cut-out {screen.Pixel(onShow.x, onShow.y)} (screenshot in {run.Dir})");
        Assert.True(Orange(png.Pixel(150, 199 - 100)), $"stroke in the saved picture {png.Pixel(150, 99)}");
        // The tap's disc: canvas (−400, 90) is board pixel (150, 290), the cut-out's (0, 190).
        Assert.True(Orange(png.Pixel(2, 199 - 190)), $"tap in the saved picture {png.Pixel(2, 9)}");
        Assert.Equal(((byte)0, (byte)0, (byte)0), png.Pixel(290, 190));
    }
}

/// <summary>One client run through the five scroll pages, each shot once it has settled; the tests read its log and pictures.</summary>
public sealed class ScrollPagesRun : IDisposable
{
    public readonly ClientProcess.Result Result;
    public readonly string Dir;

    public string Shot(string page) => Path.Combine(Dir, page + ".png");

    public ScrollPagesRun()
    {
        Dir = Directory.CreateTempSubdirectory("client-scrolls-").FullName;
        var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(Dir, "requests.jsonl") });
        try
        {
            server.Start();
            string Click((int x, int y) p) => $"click:{p.x},{p.y}";
            Result = ClientProcess.Run(TimeSpan.FromSeconds(120),
                "--frames", "1500", "--size", $"{ScrollPagesTests.Width}x{ScrollPagesTests.Height}", "--data", Path.Combine(Dir, "data"), "--server", server.HttpAddress.ToString(),
                "--input-on", "ui page shown: login_panel", Click(ScrollPagesTests.ScrollsButton),
                "--screenshot-on", "picker ready", Shot("picker"),
                "--input-on", "picker ready", Click(ScrollPagesTests.Tab(1)),
                "--screenshot-on", "wheel ready", Shot("wheel"),
                "--input-on", "wheel ready", Click(ScrollPagesTests.Tab(2)),
                "--input-on", "carousel centred", Click(ScrollPagesTests.Tab(3)),
                "--screenshot-on", "name field:", Shot("name"),
                "--input-on", "name field:", Click(ScrollPagesTests.Tab(4)),
                "--input-on", "paint ready", Click(ScrollPagesTests.Tap),
                "--input-on", "paint stroke ended", Click(ScrollPagesTests.Save),
                "--screenshot-on", "paint saved", Shot("paint"),
                "--quit-on", "paint saved");
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    public string Line(string start) => Result.Output.Split('\n').Single(l => l.StartsWith(start, StringComparison.Ordinal)).Trim();

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
