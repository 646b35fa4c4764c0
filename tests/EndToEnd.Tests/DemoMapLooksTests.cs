using DevServer;

namespace EndToEnd.Tests;

/// <summary>The demo map's look keys as a user presses them: keypad 7 draws the main player half transparent, and again opaque.</summary>
public sealed class DemoMapLooksTests
{
    const int Width = 640, Height = 360;

    /// <summary>
    /// The pixels of the player's own red (its body) in the middle of the view. The player walks off as the map starts,
    /// so the shots are compared by how much of that red they show, not pixel by pixel: drawn half transparent, the
    /// body takes the colour of what is behind it. From the rig behind the player the body stands below the view's
    /// middle; the band starts under the red birds flying over the map and leaves out the other players on the left.
    /// The red must stand well clear of green (the shirt reads about 170,36,6, and brighter as the map's light eases in
    /// after the entry): blended half over the ground, even its sunlit side keeps less than 90 between the two.
    /// </summary>
    static int BodyRed(Screenshot shot)
    {
        int n = 0;
        for (int y = 140; y < 300; y++)
            for (int x = 240; x < 420; x++)
                if (shot.Pixel(x, y) is var (r, g, b) && r > 140 && b < 80 && r - g > 110) n++;
        return n;
    }

    [Fact]
    public async Task KeypadSeven_DrawsTheMainPlayerHalfTransparent_AndAgainOpaque()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-looks-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            ["--frames", "700", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", "demo map: 6 entities placed", Shot("before"),
             "--input-on", "demo map: 6 entities placed", "key:Keypad7",
             "--screenshot-on", "looks: the main player is drawn at alpha 128", Shot("half"),
             "--input-on", "looks: the main player is drawn at alpha 128", "key:Keypad7",
             "--screenshot-on", "looks: the main player is opaque again", Shot("opaque"),
             "--quit-on", "looks: the main player is opaque again"]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("looks: the main player is opaque again", result.Output);
        var (before, half, opaque) = (new Screenshot(Shot("before")), new Screenshot(Shot("half")), new Screenshot(Shot("opaque")));
        int red = BodyRed(before);
        Assert.True(red > 200, $"only {red} pixels of the player's red before the key");
        Assert.True(BodyRed(half) < red / 4, $"{BodyRed(half)} of {red} red pixels are left with the player half transparent");
        Assert.True(BodyRed(opaque) > red / 2, $"only {BodyRed(opaque)} of {red} red pixels came back: the player did not turn opaque again");
    }
}
