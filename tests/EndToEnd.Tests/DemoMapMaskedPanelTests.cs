namespace EndToEnd.Tests;

/// <summary>
/// The demo map's masked page as a user opens it with KeypadEnter: sparks fill a box wider than the panel, and only the
/// part inside the panel's rectangle reaches the screen; the same key closes the page again. It reads the demo map's
/// shared run without hunt taps (<see cref="DemoMapCrowdRun"/>).
/// </summary>
[Collection(DemoMapCrowdRun.Name)]
public sealed class DemoMapMaskedPanelTests(DemoMapCrowdRun run)
{
    const int Width = 640, Height = 360;

    [Fact]
    public void Sparks_ShowInsideThePanelOnly_AndTheKeyClosesThePage()
    {
        // The page opens once the hunt has begun: the player then stands waiting for a tap and the rig camera behind it
        // holds still, so the two shots compare the same view (on the walk in the rig follows and every glow moves).
        var dir = run.Dir;
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(result.Output.Contains("ui page closed: fxmask_panel"), result.Output);
        var ready = result.Output.Split('\n').First(l => l.Contains("mask panel ready: "));
        var r = ready[(ready.IndexOf("ready: ", StringComparison.Ordinal) + 7)..].Trim().Split(' ').Select(int.Parse).ToArray();
        // Screen points count from the bottom, the picture's rows from the top.
        int x0 = r[0], x1 = r[2], top = Height - r[3], bottom = Height - r[1];
        Assert.True(x1 - x0 > 100 && bottom - top > 60, $"the panel is {ready}");

        var closed = new Screenshot(run.Shot("mask-closed"));
        var open = new Screenshot(run.Shot("mask-open"));
        // A spark adds its warm tint over whatever was there: a bright pixel whose red and green rose far more than its
        // blue against the same spot once the page has closed (a figure walking off the sky raises blue as much).
        bool Spark(int x, int y)
        {
            var (a, b) = (open.Pixel(x, y), closed.Pixel(x, y));
            int dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b;
            return a.r > 200 && a.g > 180 && dr > 40 && dg > 40 && db < dr - 30;
        }
        // The sparks fill a box far wider than the panel, so a band around it is where unclipped ones would show.
        int inside = 0, outside = 0;
        const int Margin = 3, Band = 40;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                bool isIn = x > x0 + Margin && x < x1 - Margin && y > top + Margin && y < bottom - Margin;
                bool isOut = (x < x0 - Margin || x > x1 + Margin || y < top - Margin || y > bottom + Margin)
                    && x >= x0 - Band && x <= x1 + Band && y >= top - Band && y <= bottom + Band;
                if (!Spark(x, y)) continue;
                if (isIn) inside++;
                else if (isOut) outside++;
            }
        Assert.True(inside > 300, $"only {inside} spark pixels inside the panel, in {dir}");
        // Unclipped, the band would hold about as many as the panel; the map's own glows round the player (its ring of
        // sparks comes and goes) may add a few between the two shots.
        Assert.True(outside * 50 < inside, $"{outside} spark pixels around the panel against {inside} inside, in {dir}");
    }
}
