using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// A button as the player meets it, at 1280 x 720: the bag page's jump button in its template's orange, brighter
/// while the pointer rests over it (a drag from an empty corner that ends on it) and darker while it is held down (a
/// press on it that is not let go before the run ends, whose last frame is its picture).
/// </summary>
public sealed class ButtonTintTests
{
    const int Width = 1280, Height = 720;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.96f), (int)(Height / 2 - canvasY * 0.96f));

    // The template's orange (0.85, 0.55, 0.15), its hover tint 1.15 and its pressed tint 0.75.
    static readonly (byte, byte, byte) Normal = (217, 140, 38), Hovered = (249, 161, 44), Pressed = (163, 105, 29);

    public static TheoryData<string, bool> Holds => new() { { "hovered", false }, { "pressed", true } };

    [Theory]
    [MemberData(nameof(Holds))]
    public async Task JumpButton_ShowsItsStateTint_AndItsOwnColourBefore(string state, bool pressOnButton)
    {
        var dir = Directory.CreateTempSubdirectory("client-tint-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var (bagX, bagY) = Pixel(-215, -85);
        var (jumpX, jumpY) = Pixel(300, -20);
        var (fromX, fromY) = pressOnButton ? (jumpX, jumpY) : (40, Height - 40);
        var before = Path.Combine(dir.FullName, "before.png");
        var held = Path.Combine(dir.FullName, "held.png");
        string[] run =
        [
            "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "ui page shown: login_panel", $"click:{bagX},{bagY}",
            "--screenshot-on", "bag shown", before,
            "--input-on", "bag shown", $"drag:{fromX},{fromY},{jumpX},{jumpY}@{(pressOnButton ? 600 : 0.5)}",
        ];
        // The hover is read once the drag has let go with the pointer on the button. The press is never let go: the
        // boot takes wall-clock time and the login screen draws at 60 frames a second, so a loaded machine spends many
        // frames before the bag opens, and the last frame, the held one, comes well after the drag began.
        string[] end = pressOnButton
            ? ["--frames", "1200", "--screenshot", held]
            : ["--frames", "3000", "--screenshot-on", "run input: a drag lets go", held, "--quit-on", "run input: a drag lets go"];
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90), [.. run, .. end]);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.DoesNotContain("bag jumped", result.Output);
        // The button's left end, clear of its label.
        var (x0, y0) = Pixel(300 - 85, 15);
        var (x1, y1) = Pixel(300 - 65, -55);
        var first = new Screenshot(before);
        Assert.True(first.ShareOf(Normal, 4, x0, y0, x1, y1) > 0.9, $"the button shows its own orange first (screenshots in {dir.FullName})");
        var last = new Screenshot(held);
        var expected = pressOnButton ? Pressed : Hovered;
        Assert.True(last.ShareOf(expected, 4, x0, y0, x1, y1) > 0.9, $"the button is {state}: {last.Pixel((x0 + x1) / 2, (y0 + y1) / 2)} (screenshots in {dir.FullName})");
        dir.Delete(true);
    }
}
