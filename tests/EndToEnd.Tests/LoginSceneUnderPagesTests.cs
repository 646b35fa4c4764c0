using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The login scene's own canvas (its gold title, subtitle and backdrop, shown by the scene's camera) lies under every
/// page the login screen opens, at 1280 x 720: each page is opened from its button, photographed and closed with
/// Escape, and where a page has a title its white letters stand where the title is, with no gold of the scene's
/// title anywhere on the screen. Back on the login page (the boot screen gone) the scene's title and subtitle show clear of its buttons.
/// </summary>
public sealed class LoginSceneUnderPagesTests
{
    const int Width = 1280, Height = 720;

    // The pages are laid out for 1334 x 750 and scaled by the window's height (0.96 here), about the centre.
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.96f), (int)(Height / 2 - canvasY * 0.96f));

    static readonly (byte, byte, byte) SceneTitle = (255, 219, 115), SceneSubtitle = (217, 217, 235), White = (255, 255, 255);

    /// <summary>A page, the login page's button that opens it (canvas units) and its title's centre, if it has one.</summary>
    sealed record Page(string Name, float ButtonX, float ButtonY, float? TitleY);

    static readonly Page[] Pages =
    [
        new("notice_panel", 0, -230, 280),
        new("chat_panel", -105, -85, 250),
        new("shop_panel", 5, -85, null),
        new("picker_panel", 110, -85, null),
        new("text_demo", 215, -85, null),
        new("bag_panel", -215, -85, null),
        new("role_panel", -215, -290, null),
    ];

    [Fact]
    public async Task EveryPage_DrawsOverTheScenesCanvas_WithItsTitleReadable()
    {
        var dir = Directory.CreateTempSubdirectory("client-scene-pages-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();
        var args = new List<string> { "--frames", "340", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString() };
        string after = "ui page shown: login_panel";
        foreach (var page in Pages)
        {
            var (x, y) = Pixel(page.ButtonX, page.ButtonY);
            args.AddRange(["--input-on", after, $"click:{x},{y}"]);
            args.AddRange(["--screenshot-on", $"ui page shown: {page.Name}", Path.Combine(dir.FullName, page.Name + ".png")]);
            args.AddRange(["--input-on", $"ui page shown: {page.Name}", "key:Escape"]);
            after = $"ui page closed: {page.Name}";
        }
        var login = Path.Combine(dir.FullName, "login.png");
        args.AddRange(["--screenshot-on", "ui page closed: role_panel", login]);
        var (boxX, boxY) = Pixel(215, -230);
        var box = Path.Combine(dir.FullName, "box.png");
        args.AddRange(["--input-on", after, $"click:{boxX},{boxY}", "--screenshot-on", "ui box shown", box]);

        var result = ClientProcess.Run(TimeSpan.FromSeconds(120), args.ToArray());

        Assert.True(result.ExitCode == 0, result.Output);
        var faults = new List<string>();
        foreach (var page in Pages)
        {
            var file = Path.Combine(dir.FullName, page.Name + ".png");
            if (!File.Exists(file)) { faults.Add($"{page.Name} never opened"); continue; }
            var shot = new Screenshot(file);
            double gold = shot.ShareOf(SceneTitle, 8, 3);
            if (gold > 0.0005) faults.Add($"{page.Name}: the scene's title shows through ({gold:P2} of the screen)");
            if (page.TitleY is { } titleY)
            {
                var (tx, ty) = Pixel(0, titleY);
                double white = shot.ShareOf(White, 40, tx - 60, ty - 20, tx + 60, ty + 20);
                if (white < 0.03) faults.Add($"{page.Name}: its title has {white:P1} white pixels");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults) + $"\n(screenshots in {dir.FullName})");

        var back = new Screenshot(login);
        Assert.True(back.ShareOf(SceneTitle, 8, 540, 220, 740, 320) > 0.1, "the scene's title shows on the login page");
        // The scene is laid out for 1920 x 1080 (0.667 here); its subtitle sits between the title and the buttons.
        Assert.True(back.ShareOf(SceneSubtitle, 12, 520, 362, 760, 392) > 0.04, "the scene's subtitle shows clear of the buttons");
        var boxShot = new Screenshot(box);
        Assert.True(boxShot.ShareOf(SceneTitle, 8, 3) < 0.0005, "the message box's dimmer covers the scene's title");
        var (mx, my) = Pixel(0, 146);
        Assert.True(boxShot.ShareOf(White, 40, mx - 40, my - 15, mx + 40, my + 15) > 0.03, "the message box's title is readable");
        dir.Delete(true);
    }
}
