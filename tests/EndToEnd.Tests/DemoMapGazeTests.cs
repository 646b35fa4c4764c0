using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The main player's gaze in the demo map as a user plays it: once dressed, BackQuote brings the camera close behind
/// the player's head and gives the player a selected target to each side in turn, then none. The look-at view turns
/// the head through the avatar controller's look-at layer, so seen from behind the head shows a side beside its back
/// (a wider head) while it looks aside, and only its back once it looks ahead again.
/// </summary>
public sealed partial class DemoMapGazeTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"gaze: the main player looks (at the (right|left) marker|ahead again), its head turned (\d+) degrees")]
    private static partial Regex LookLine();

    static bool IsSkin((byte r, byte g, byte b) p) => p.r > 90 && p.r > p.g && p.g > p.b && p.r - p.b > 30;

    /// <summary>
    /// The head's width in pixels: the widest row of skin-coloured pixels (lit top and shaded sides alike) round the
    /// bottom middle of the picture, where the close rig keeps the player's head.
    /// </summary>
    static int HeadWidth(Screenshot shot)
    {
        int widest = 0;
        for (int y = 200; y < 350; y++)
        {
            int first = -1, last = -1;
            for (int x = 240; x < 400; x++)
                if (IsSkin(shot.Pixel(x, y)))
                {
                    if (first < 0) first = x;
                    last = x;
                }
            if (first >= 0) widest = Math.Max(widest, last - first + 1);
        }
        return widest;
    }

    [Fact]
    public async Task TheHead_TurnsToEachSelectedTarget_AndBackAhead()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-gaze-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--frames", "1000", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:V",
            "--input-on", "avatar: player 1 dressed", "key:BackQuote",
            "--screenshot-on", "gaze: the main player looks at the right marker", Shot("right"),
            "--input-on", "gaze: the main player looks at the right marker", "key:BackQuote",
            "--screenshot-on", "gaze: the main player looks at the left marker", Shot("left"),
            "--input-on", "gaze: the main player looks at the left marker", "key:BackQuote",
            "--screenshot-on", "gaze: the main player looks ahead again", Shot("ahead"));

        Assert.True(result.ExitCode == 0, result.Output);
        var looks = LookLine().Matches(result.Output).ToDictionary(m => m.Groups[2].Success ? m.Groups[2].Value : "ahead",
            m => int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        // The markers stand 53 degrees off the player's forward; with none the head comes back straight.
        Assert.True(looks.Count == 3, result.Output);
        Assert.InRange(looks["right"], 45, 60);
        Assert.InRange(looks["left"], 45, 60);
        Assert.Equal(0, looks["ahead"]);

        var (right, left, ahead) = (new Screenshot(Shot("right")), new Screenshot(Shot("left")), new Screenshot(Shot("ahead")));
        // Straight, the camera sees the head's back alone; turned either way, a side face besides, a wider head.
        Assert.True(HeadWidth(ahead) > 10, $"no head in the picture ({HeadWidth(ahead)} pixels wide)");
        Assert.True(HeadWidth(right) > HeadWidth(ahead) * 1.4, $"the head is {HeadWidth(right)} pixels wide looking right, {HeadWidth(ahead)} ahead");
        Assert.True(HeadWidth(left) > HeadWidth(ahead) * 1.4, $"the head is {HeadWidth(left)} pixels wide looking left, {HeadWidth(ahead)} ahead");
    }
}
