using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The small controls' page at 1280 x 720, opened with W on the login screen and played as a player would: a held
/// button fires its long press and grows its glow, a state button greys the button it turns off, two and three quick
/// taps are told apart, a drag of the strip is reported from begin to end, the pillar button hides the next pillar
/// and brings the last one back, and closing the page unloads its banner. The first picture, once the panel and the
/// gauge have tweened in, shows the rest: the claimed reward in grey, lists closed up round their hidden items, the
/// drawing orders the sorting components set, the quarter-filled bar, the line to the moved end point, the two
/// pictures from the shared sprite slot and the gauge's hint at full opacity.
/// </summary>
public sealed class WidgetsPageTests(WidgetsPageRun run) : IClassFixture<WidgetsPageRun>
{
    public const int Width = 1280, Height = 720;

    public static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.96f), (int)(Height / 2 - canvasY * 0.96f));

    public static readonly (int x, int y) Hold = Pixel(-540, 250), Tap = Pixel(-340, 250), State = Pixel(-540, 150), Buy = Pixel(-340, 150);
    public static readonly (int x, int y) StripFrom = Pixel(150, 250), StripTo = Pixel(-100, 250), NextPillar = Pixel(430, -310);

    static string Seen((byte r, byte g, byte b) p) => $"({p.r}, {p.g}, {p.b})";

    static bool Near((byte r, byte g, byte b) p, int r, int g, int b, int slack = 40) =>
        Math.Abs(p.r - r) <= slack && Math.Abs(p.g - g) <= slack && Math.Abs(p.b - b) <= slack;

    (byte r, byte g, byte b) At(Screenshot picture, float canvasX, float canvasY)
    {
        var (x, y) = Pixel(canvasX, canvasY);
        return picture.Pixel(x, y);
    }

    [Fact]
    public void Page_OpensByItsKey_AndEveryStepIsLogged()
    {
        Assert.True(run.Result.ExitCode == 0, run.Result.Output);
        foreach (var line in new[] { "widgets panel in", "widgets gauge full", "widgets long press", "widgets buy button off", "widgets double click",
                     "widgets multi click 3", "widgets pillar hidden: 1", "widgets font rebuilt: caption refilled", "widgets banner unloaded: true" })
            Assert.Contains(line, run.Result.Output);
        Assert.DoesNotContain("exception", run.Result.Output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Taps_AreToldApart_ByTheirCount()
    {
        var output = run.Result.Output;
        int twice = output.IndexOf("widgets double click", StringComparison.Ordinal);
        int thrice = output.IndexOf("widgets multi click 3", StringComparison.Ordinal);
        Assert.True(twice >= 0 && thrice > twice, output);
        // Two quick taps make a double tap, never a click as well; the three taps are one multi tap.
        Assert.DoesNotContain("widgets click", output);
        Assert.Equal(1, output.Split('\n').Count(l => l.StartsWith("widgets multi click", StringComparison.Ordinal)));
    }

    [Fact]
    public void StripDrag_IsReportedFromBeginToEnd_AndMovesTheChips()
    {
        var output = run.Result.Output;
        Assert.Contains("widgets drag began", output);
        var end = run.Line("widgets drag ended at ");
        var words = end.Split(' ');
        int x = int.Parse(words[4]), moves = int.Parse(words[6]);
        // A drag of 250 units to the left over a strip 360 units longer than its view.
        Assert.True(x is < -200 and > -280 && moves > 3, end);
    }

    [Fact]
    public void HeldButton_GrowsItsGlowBeyondItsEdge_AndTurnsGoldOnTheLongPress()
    {
        var held = new Screenshot(run.Shot("held"));
        // The glow scales to 1.3 x 1.5 of the 180 x 70 button while held: above the button's top edge it is light.
        var glow = At(held, -540, 250 + 35 + 10);
        Assert.True(glow.r > 90 && glow.g > 90 && glow.b > 100, $"glow above the held button {Seen(glow)} (screenshot in {run.Dir})");
        var before = At(new Screenshot(run.Shot("open")), -540, 250 + 35 + 10);
        Assert.True(before.r < 70, $"no glow before the hold {Seen(before)}");
        var body = At(new Screenshot(run.Shot("state")), -600, 270);
        Assert.True(body.r > 200 && body.g > 170 && body.b < 130, $"the long-pressed button is gold {Seen(body)} (screenshot in {run.Dir})");
    }

    [Fact]
    public void TurnedOffButton_AndClaimedReward_AreGrey()
    {
        var open = new Screenshot(run.Shot("open"));
        var off = new Screenshot(run.Shot("state"));
        var buyBefore = At(open, -400, 170);
        var buyAfter = At(off, -400, 170);
        Assert.True(buyBefore.r > 180 && buyBefore.b < 80, $"the buy button is orange while on {Seen(buyBefore)}");
        Assert.True(Math.Abs(buyAfter.r - buyAfter.g) < 12 && Math.Abs(buyAfter.g - buyAfter.b) < 12 && buyAfter.r < 150,
            $"the turned-off buy button is grey {Seen(buyAfter)} (screenshot in {run.Dir})");
        // The reward's icon is red in its template; its gray state shows the engine's grey.
        var icon = At(open, -570, -20);
        Assert.True(Near(icon, 128, 128, 128, 12), $"the claimed reward's icon {Seen(icon)}");
    }

    [Fact]
    public void ListsCloseUp_RoundTheirZeroScaledItems()
    {
        var open = new Screenshot(run.Shot("open"));
        var background = (r: 31, g: 33, b: 46);
        // Rows 40 high, 6 apart, from the list's top at 175: the third row takes the hidden second row's place.
        var second = At(open, -40, 175 - 20 - 46);
        Assert.False(Near(second, background.r, background.g, background.b, 12), $"no gap in the rows {Seen(second)} (screenshot in {run.Dir})");
        // Five visible cells in two fixed rows: three columns, the last place of the second row empty.
        foreach (var (cx, cy, filled) in new[] { (160f, 95f, true), (230f, 95f, true), (300f, 95f, true), (160f, 25f, true), (230f, 25f, true), (300f, 25f, false), (370f, 75f, false) })
        {
            var p = At(open, cx, cy);
            Assert.True(Near(p, 77, 204, 128) == filled, $"grid cell at ({cx}, {cy}) {(filled ? "filled" : "empty")}: {Seen(p)} (screenshot in {run.Dir})");
        }
    }

    [Fact]
    public void Renderers_DrawInTheOrderTheirComponentsSet_BarLineAndPictures()
    {
        var open = new Screenshot(run.Shot("open"));
        // The red square comes first and the green one first too, yet each is drawn over its partner.
        Assert.True(Near(At(open, 330, 240), 242, 38, 38), $"red over blue {Seen(At(open, 330, 240))} (screenshot in {run.Dir})");
        Assert.True(Near(At(open, 530, 240), 38, 217, 51), $"green over yellow {Seen(At(open, 530, 240))}");
        // The 300-wide bar at a quarter keeps its left edge at 340.
        var filled = At(open, 360, 110);
        var empty = At(open, 460, 110);
        Assert.True(filled.g > 150 && filled.r < 100, $"the bar's filled quarter {Seen(filled)}");
        Assert.False(empty.g > 150 && empty.r < 100, $"the bar past its quarter {Seen(empty)}");
        // The line runs to the end point the page moved.
        var mid = At(open, 430, -75);
        Assert.True(mid.r > 200 && mid.b > 180 && mid.g < 150, $"the line's middle {Seen(mid)}");
        // Both pictures of the shared sprite slot show the badge's cyan ring.
        foreach (var x in new[] { -560f, -460f })
            Assert.True(Near(At(open, x, -200 + 27), 32, 224, 224), $"badge at {x} {Seen(At(open, x, -200 + 27))}");
        Assert.True(At(open, -280, -200).b > 200, $"the banner {Seen(At(open, -280, -200))}");
    }

    [Fact]
    public void GaugeHint_FollowsTheGaugesScale_AndLabelsStayWholeAfterTheRebuild()
    {
        int White(Screenshot picture, float cx, float cy, float halfWidth, float halfHeight)
        {
            var (x0, y0) = Pixel(cx - halfWidth, cy + halfHeight);
            var (x1, y1) = Pixel(cx + halfWidth, cy - halfHeight);
            int count = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (picture.Pixel(x, y) is { r: > 200, g: > 200, b: > 200 }) count++;
            return count;
        }
        Assert.True(White(new Screenshot(run.Shot("shown")), -300, -300, 60, 18) < 5, $"the hint is clear while the gauge is empty (screenshot in {run.Dir})");
        Assert.True(White(new Screenshot(run.Shot("open")), -300, -300, 60, 18) > 60, $"the hint shows once the gauge is full (screenshot in {run.Dir})");
        Assert.True(White(new Screenshot(run.Shot("open")), 0, -150, 80, 20) > 60, $"the caption is drawn after the atlas rebuilt (screenshot in {run.Dir})");
    }

    [Fact]
    public void PillarButton_HidesTheNextPillar_AndBringsTheLastOneBack()
    {
        var open = new Screenshot(run.Shot("open"));
        var next = new Screenshot(run.Shot("pillar"));
        bool Pillar(Screenshot picture, float x) => At(picture, x, -200) is { r: > 150, b: > 100 };
        Assert.True(!Pillar(open, 330) && Pillar(open, 430) && Pillar(open, 530), $"first pillar hidden (screenshot in {run.Dir})");
        Assert.True(Pillar(next, 330) && !Pillar(next, 430) && Pillar(next, 530), $"second pillar hidden, first back (screenshot in {run.Dir})");
    }
}

/// <summary>One client run through the controls' page, shot at each step; the tests read its log and pictures.</summary>
public sealed class WidgetsPageRun : IDisposable
{
    public readonly ClientProcess.Result Result;
    public readonly string Dir;

    public string Shot(string step) => Path.Combine(Dir, step + ".png");

    public WidgetsPageRun()
    {
        Dir = Directory.CreateTempSubdirectory("client-widgets-").FullName;
        var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(Dir, "requests.jsonl") });
        try
        {
            server.Start();
            static string Click((int x, int y) p) => $"click:{p.x},{p.y}";
            var (hx, hy) = WidgetsPageTests.Hold;
            var (sx, sy) = WidgetsPageTests.StripFrom;
            var (tx, ty) = WidgetsPageTests.StripTo;
            Result = ClientProcess.Run(TimeSpan.FromSeconds(120),
                "--frames", "2400", "--size", $"{WidgetsPageTests.Width}x{WidgetsPageTests.Height}", "--data", Path.Combine(Dir, "data"), "--server", server.HttpAddress.ToString(),
                "--input-on", "ui page shown: login_panel", "key:W",
                "--screenshot-on", "ui page shown: widgets_panel", Shot("shown"),
                "--screenshot-on", "widgets gauge full", Shot("open"),
                "--input-on", "widgets gauge full", $"drag:{hx},{hy},{hx},{hy}@1.6",
                "--screenshot-on", "widgets long press", Shot("held"),
                "--input-on", "widgets long press", Click(WidgetsPageTests.State),
                "--screenshot-on", "widgets buy button off", Shot("state"),
                "--input-on", "widgets buy button off", Click(WidgetsPageTests.Tap),
                "--input-on", "widgets buy button off", Click(WidgetsPageTests.Tap),
                "--input-on", "widgets double click", $"drag:{sx},{sy},{tx},{ty}@1",
                "--input-on", "widgets drag ended", Click(WidgetsPageTests.Tap),
                "--input-on", "widgets drag ended", Click(WidgetsPageTests.Tap),
                "--input-on", "widgets drag ended", Click(WidgetsPageTests.Tap),
                "--input-on", "widgets multi click", Click(WidgetsPageTests.NextPillar),
                "--screenshot-on", "widgets pillar hidden: 1", Shot("pillar"),
                "--input-on", "widgets pillar hidden: 1", "key:W",
                "--quit-on", "widgets banner unloaded");
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    public string Line(string start) => Result.Output.Split('\n').Single(l => l.StartsWith(start, StringComparison.Ordinal)).Trim();

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
