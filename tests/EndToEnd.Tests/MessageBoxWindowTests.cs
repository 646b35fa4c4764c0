using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The sample's managed message box in the running client: the login page's "box" button opens it through the UI
/// manager's queue with two buttons, a count-down on the right one and the progress bar at half; F12 then writes a
/// screenshot through the manager, which the scripts report. Both pictures are probed at the same places. The sample's UI pools are
/// preloaded on the way.
/// </summary>
public sealed class MessageBoxWindowTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static readonly (byte, byte, byte) Filled = (102, 204, 102), Empty = (26, 28, 38), Left = (92, 102, 122), Right = (224, 143, 36);

    // Canvas points of the bar's filled and empty halves and of each button beside its label.
    static readonly (string what, float x, float y, (byte, byte, byte) colour)[] Probes =
    [
        ("the bar's filled half", -150, -56, Filled),
        ("the bar's empty half", 150, -56, Empty),
        ("the left button", -222, -128, Left),
        ("the right button", 222, -128, Right),
    ];

    [Fact]
    public async Task TheBoxButton_ShowsTheTwoButtonBoxWithTheBarAtHalf_AndF12WritesTheSameFrame()
    {
        var dir = Directory.CreateTempSubdirectory("client-box-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();

        var grab = Path.Combine(dir.FullName, "box.png");
        var (bx, by) = Pixel(215, -230);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "600", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{bx},{by}",
            "--screenshot-on", "ui box shown: MessageBox", grab,
            "--input-on", "ui box shown: MessageBox", "key:F12",
            "--quit-on", "screenshot saved: ");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("ui: pool gui/prefabs/notice_panel.prefab preloaded with 1", result.Output, StringComparison.Ordinal);
        Assert.Contains("ui: pool gui/prefabs/list_row.prefab preloaded with 3", result.Output, StringComparison.Ordinal);
        var saved = Regex.Match(result.Output, @"screenshot saved: (\S+/corvathine\d+\.png) \(F12\)");
        Assert.True(saved.Success, "the scripts report the screenshot:\n" + result.Output);
        Assert.StartsWith(Path.Combine(dir.FullName, "data"), saved.Groups[1].Value, StringComparison.Ordinal);

        var frame = new Screenshot(grab);
        var shot = new Screenshot(saved.Groups[1].Value);
        Assert.Equal((frame.Width, frame.Height), (shot.Width, shot.Height));
        foreach (var (what, x, y, colour) in Probes)
        {
            var (px, py) = Pixel(x, y);
            Assert.True(frame.ShareOf(colour, 8, px - 4, py - 2, px + 4, py + 2) > 0.9, $"{what} shows in the frame grab ({frame.Pixel(px - 4, py - 2)} {frame.Pixel(px + 4, py + 2)} {frame.ShareOf(colour, 8, px - 4, py - 2, px + 4, py + 2)})");
            Assert.True(shot.ShareOf(colour, 8, px - 4, py - 2, px + 4, py + 2) > 0.9, $"{what} shows in the screenshot ({shot.Pixel(px, py)})");
        }
    }
}
