using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game's pages in the running client: after the boot the login scene opens "login_panel" through the
/// UI manager's queue; a scripted click on its button opens "notice_panel" over it (hiding it), and the Escape key
/// closes the notice, which brings the login page back. Each page is probed on a colour only it has.
/// </summary>
public sealed class LoginPagesTests
{
    const int Width = 960, Height = 540;

    // The pages are laid out for 1334 x 750 and scaled by the window's height (0.72 here), about the centre.
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static readonly (byte, byte, byte) LoginPanel = (51, 140, 89), LoginButton = (217, 140, 38), Notice = (38, 64, 153);

    [Fact]
    public async Task LoginPage_OpensTheNoticeOnItsButton_AndComesBackOnEscape()
    {
        var dir = Directory.CreateTempSubdirectory("client-pages-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = Path.Combine(dir.FullName, "requests.jsonl") });
        server.Start();

        var login = Path.Combine(dir.FullName, "login.png");
        var notice = Path.Combine(dir.FullName, "notice.png");
        var back = Path.Combine(dir.FullName, "back.png");
        var (buttonX, buttonY) = Pixel(0, -230);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "720", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "ui page shown: login_panel", login,
            "--input-on", "ui page shown: login_panel", $"click:{buttonX},{buttonY}",
            "--screenshot-on", "ui page shown: notice_panel", notice,
            "--input-on", "ui page shown: notice_panel", "key:Escape",
            "--screenshot-on", "ui page closed: notice_panel", back,
            "--quit-on", "ui page closed: notice_panel");

        Assert.True(result.ExitCode == 0, result.Output);
        string[] milestones =
        [
            "scene loaded: login (single)", "ui page created: login_panel", "ui page shown: login_panel",
            "ui page hidden: login_panel", "ui page created: notice_panel", "ui page shown: notice_panel",
            "ui page shown: login_panel", "ui page closed: notice_panel",
        ];
        int at = 0;
        foreach (var milestone in milestones)
        {
            int next = result.Output.IndexOf(milestone, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{milestone}\" missing after position {at}:\n{result.Output}");
            at = next + milestone.Length;
        }

        AssertLoginPage(new Screenshot(login), "before the click");
        var shot = new Screenshot(notice);
        var (x0, y0) = Pixel(-640, -300);
        Assert.True(shot.ShareOf(Notice, 6, x0, y0, x0 + 60, y0 + 40) > 0.95, "the notice page's background covers the lower left");
        Assert.True(shot.ShareOf(LoginPanel, 6, 0, 0, Width - 1, Height - 1, 3) < 0.001, "the login page is hidden under the notice");
        AssertLoginPage(new Screenshot(back), "after Escape");
    }

    static void AssertLoginPage(Screenshot shot, string when)
    {
        var (px, py) = Pixel(-240, -230);
        Assert.True(shot.ShareOf(LoginPanel, 6, px, py - 20, px + 20, py + 20) > 0.95, $"the login panel shows {when}");
        var (bx, by) = Pixel(0, -230);
        Assert.True(shot.ShareOf(LoginButton, 6, bx - 60, by - 12, bx + 60, by + 12) > 0.6, $"the notice button shows {when}");
        Assert.True(shot.ShareOf(Notice, 6, 0, 0, Width - 1, Height - 1, 3) < 0.001, $"no notice page {when}");
    }
}
