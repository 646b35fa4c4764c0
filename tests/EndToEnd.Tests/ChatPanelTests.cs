using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The chat page in the running client: 200 rows of one to three lines in the variable-size list, opened at its end.
/// The last row (gold) lies wholly inside the view, and the N key adds a row that becomes the new end.
/// </summary>
public sealed class ChatPanelTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static bool Gold((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 150 and < 215 && p.b < 90;

    [Fact]
    public async Task ChatPage_OpensAtItsLastRow_FullyInsideTheView()
    {
        var dir = Directory.CreateTempSubdirectory("client-chat-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var shot = Path.Combine(dir.FullName, "bottom.png");
        var (chatX, chatY) = Pixel(-105, -85);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{chatX},{chatY}",
            "--screenshot-on", "chat at bottom", shot,
            "--input-on", "chat at bottom", "key:N",
            "--quit-on", "chat row added: 201");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("chat at bottom: true", result.Output);
        Assert.Contains("chat row added: 201", result.Output);

        // The view spans canvas y −220 to 200; scan a column through its middle for the gold row.
        var picture = new Screenshot(shot);
        var (x, top) = Pixel(-300, 200);
        var (_, bottom) = Pixel(-300, -220);
        var gold = Enumerable.Range(top - 30, bottom - top + 60).Where(y => Gold(picture.Pixel(x, y))).ToList();
        Assert.True(gold.Count > 10, $"the last row shows ({gold.Count} gold pixels; screenshot in {dir.FullName})");
        Assert.True(gold.Min() > top && gold.Max() < bottom, $"gold rows {gold.Min()}..{gold.Max()} inside {top}..{bottom} (screenshot in {dir.FullName})");
        dir.Delete(true);
    }
}
