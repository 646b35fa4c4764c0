using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The debug tool's icon on the demo map of a development build, as a developer meets it: a tap on the ground walks
/// the player and leaves the icon where it was, a drag of its title strip takes it along, and a click on its button
/// opens the tool over the whole screen. At 640 × 360 the tool's units are half pixels: the icon (150 × 75 units at
/// 10, 10) is 75 × 37 pixels at 5, 5, its title strip the top 10 of them.
/// </summary>
public sealed class DebugToolIconTests
{
    const int Width = 640, Height = 360;

    static bool TitleStrip((byte r, byte g, byte b) p) => p.r is >= 40 and <= 62 && p.g is >= 40 and <= 62 && p.b is >= 48 and <= 70 && p.b >= p.r;

    static bool WindowShade((byte r, byte g, byte b) p) => p.r < 40 && p.g < 40 && p.b < 44;

    // Title-strip pixels of the icon placed with its top-left corner at (x, y) pixels (the text in the middle spared).
    static int StripAt(Screenshot shot, int x, int y)
    {
        int n = 0;
        for (int py = y + 1; py < y + 9; py++)
            for (int px = x + 1; px < x + 74; px++)
                if (px is >= 0 and < Width && py is >= 0 and < Height && TitleStrip(shot.Pixel(px, py))) n++;
        return n;
    }

    [Fact]
    public async Task AGroundTapLeavesTheIcon_ADragOfItsTitleMovesIt_AndAClickOnItsButtonOpensTheTool()
    {
        var dir = Directory.CreateTempSubdirectory("client-debug-icon-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string tapped = Path.Combine(dir.FullName, "tapped.png"), dragged = Path.Combine(dir.FullName, "dragged.png"), open = Path.Combine(dir.FullName, "open.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--dev", "--frames", "1000", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "click:320,190",
            "--screenshot-on", "starts a click move", tapped,
            // From the strip's left part (its title is centred) 200 pixels right and 100 down.
            "--input-on", "starts a click move", "drag:20,10,220,110@1",
            "--screenshot-on", "DebugTool: the icon moved to", dragged,
            "--input-on", "DebugTool: the icon moved to", "click:242,128",
            "--screenshot", open);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("demo map: actor 1 starts a click move", result.Output);
        // 200 × 100 pixels are 400 × 200 of the tool's units.
        Assert.Contains("DebugTool: the icon moved to 410,210", result.Output);
        Assert.Contains("click at 242,128", result.Output);

        var before = new Screenshot(tapped);
        Assert.True(StripAt(before, 5, 5) > 300, $"the icon's strip after the tap: {StripAt(before, 5, 5)} pixels at 5,5");
        var after = new Screenshot(dragged);
        Assert.True(StripAt(after, 205, 105) > 300, $"the dragged icon's strip: {StripAt(after, 205, 105)} pixels at 205,105");
        Assert.True(StripAt(after, 5, 5) < 30, $"the strip left its old place: {StripAt(after, 5, 5)} pixels at 5,5");

        // Open, the tool's window covers the screen: its dark shade across the middle, where the map was.
        var tool = new Screenshot(open);
        int shade = 0, all = 0;
        for (int y = 150; y < 330; y += 4)
            for (int x = 20; x < 620; x += 4, all++)
                if (WindowShade(tool.Pixel(x, y))) shade++;
        Assert.True(shade > all * 6 / 10, $"{shade} of {all} pixels in the window's shade");
    }
}
