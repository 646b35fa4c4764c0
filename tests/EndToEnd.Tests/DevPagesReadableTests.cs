using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The developers' pages of a development build read as a developer reads them: light text on dark panels, no white
/// blocks. Keypad "/" opens the hierarchy browser and keypad "-" the camera tuning panel over the demo map, and the
/// free-walk scene shows its timer and camera read-out; each page's area of the screenshot is read.
/// </summary>
public sealed class DevPagesReadableTests
{
    const int Width = 640, Height = 360;

    /// <summary>The area's share of near-white pixels, its count of light (text) ones and its share of the panels' darker shades.</summary>
    static (float white, int light, float dark) Read(Screenshot shot, int x0, int y0, int x1, int y1)
    {
        int white = 0, light = 0, dark = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                int min = Math.Min(r, Math.Min(g, b)), max = Math.Max(r, Math.Max(g, b));
                if (min > 235) white++;
                else if (min > 150) light++;
                if (max < 150) dark++;
            }
        return (white / (float)all, light, dark / (float)all);
    }

    static void AssertReadable(string page, Screenshot shot, int x0, int y0, int x1, int y1, int lightText)
    {
        var (white, light, dark) = Read(shot, x0, y0, x1, y1);
        Assert.True(white < 0.03f, $"{page}: {white:P1} of its area is white");
        Assert.True(dark > 0.5f, $"{page}: only {dark:P1} of its area is in the panels' shades");
        Assert.True(light > lightText, $"{page}: {light} light text pixels");
    }

    [Fact]
    public async Task TheHierarchyBrowserAndTheCameraTuningPanel_ShowLightTextOnDarkPanels()
    {
        var dir = Directory.CreateTempSubdirectory("client-dev-pages-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string hierarchy = Path.Combine(dir.FullName, "hierarchy.png"), tuning = Path.Combine(dir.FullName, "tuning.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--dev", "--frames", "800", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:KeypadDivide",
            "--screenshot-on", "items shown under Root", hierarchy,
            "--input-on", "items shown under Root", "key:KeypadDivide",
            "--input-on", "items shown under Root", "key:KeypadSubtract",
            "--screenshot-on", "rows shown", tuning,
            "--quit-on", "rows shown");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Matches(@"HierarchyPanel: \d+ items shown under Root", result.Output);
        Assert.Matches(@"AdjustCameraPanel: \d+ rows shown", result.Output);

        // The browser's grid of items between its title row and the bottom; the tuning panel's rows of captions and values.
        AssertReadable("hierarchy browser", new Screenshot(hierarchy), 80, 70, 600, 340, 150);
        AssertReadable("camera tuning panel", new Screenshot(tuning), 40, 20, 600, 190, 300);
    }

    [Fact]
    public void TheFreeWalkReadOuts_ShowLightTextOnDarkPanels()
    {
        var dir = Directory.CreateTempSubdirectory("client-dev-freewalk-");
        string shot = Path.Combine(dir.FullName, "freewalk.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60),
            "--dev", "--scene", "demo_freewalk", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--frames", "150",
            "--screenshot-on", "free walk: initFreeWalk", shot);
        Assert.True(result.ExitCode == 0, result.Output);
        var frame = new Screenshot(shot);
        // The timer with its buttons (top right) and the camera read-out (left), the page laid out for 1280 × 720 at half size.
        AssertReadable("free-walk timer", frame, 485, 15, 615, 55, 40);
        AssertReadable("free-walk camera read-out", frame, 15, 158, 115, 222, 40);
    }
}
