using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The scroll sample pages in the running client, opened from the login page's scroll button and the pages' tabs:
/// the picker shows 15 highlighted on its middle row, the wheel pushes its middle cell furthest to the side, the
/// carousel centres on a card, the name field refuses emoji, and a stroke on the paint board is recoloured and saved.
/// </summary>
[Collection("window")]
public sealed class ScrollPagesTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static (int x, int y) Tab(int index) => Pixel(-280 + 140 * index, 330);

    static readonly (int x, int y) ScrollsButton = Pixel(5, -85);

    static bool Gold((byte r, byte g, byte b) p) => p.r > 200 && p.g > 170 && p.b < 90;

    sealed record Run(ClientProcess.Result result, string dir, string shot);

    static async Task<Run> Open(string name, string shotOn, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("client-" + name + "-").FullName;
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir, "requests.jsonl") });
        server.Start();
        var shot = Path.Combine(dir, name + ".png");
        var args = new List<string>
        {
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{ScrollsButton.x},{ScrollsButton.y}",
            "--screenshot-on", shotOn, shot,
        };
        args.AddRange(extra);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90), args.ToArray());
        Assert.True(result.ExitCode == 0, result.Output);
        return new Run(result, dir, shot);
    }

    [Fact]
    public async Task Picker_ShowsFifteenHighlightedOnTheMiddleRow()
    {
        var run = await Open("picker", "picker ready");
        Assert.Contains("picker ready: 15", run.result.Output);
        var picture = new Screenshot(run.shot);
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
        Assert.True(Gilded(-20) > 20, $"15 is gold on the middle row ({Gilded(-20)} pixels; screenshot in {run.dir})");
        Assert.Equal(0, Gilded(40));
        Assert.Equal(0, Gilded(-80));
        Directory.Delete(run.dir, true);
    }
}
