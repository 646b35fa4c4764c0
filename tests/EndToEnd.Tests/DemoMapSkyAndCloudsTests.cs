using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's camera profile as a player sees it: its bloom leaves the sky's clouds as they are (the top of the
/// view is not washed white), and Home's cloud shadows darken the ground visibly at the profile's intensity.
/// </summary>
public sealed class DemoMapSkyAndCloudsTests
{
    const int Width = 640, Height = 360;

    [Fact]
    public async Task TheSkyKeepsItsClouds_AndTheCloudShadowsDarkenTheGround()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-sky-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            ["--frames", "500", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", "scene look: built", Shot("plain"),
             "--input-on", "scene look: built", "key:Home",
             "--screenshot-on", "screen effects: cloud shadows on", Shot("clouds"),
             "--quit-on", "screen effects: cloud shadows on"]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("screen effects: cloud shadows on", result.Output);
        var (plain, clouds) = (new Screenshot(Shot("plain")), new Screenshot(Shot("clouds")));

        // The top quarter is sky: a bloom over its clouds turned two fifths of it pure white.
        int white = 0, all = 0;
        for (int y = 0; y < Height / 4; y++)
            for (int x = 0; x < Width; x++, all++)
                if (plain.Pixel(x, y) is var (r, g, b) && Math.Min(r, Math.Min(g, b)) >= 245) white++;
        Assert.True(white < all / 20, $"{white} of {all} sky pixels are washed white");

        // The ground in the lower half, shot a frame apart: drifting patches of it are darker with the shadows on.
        int darker = 0, ground = 0;
        for (int y = Height / 2; y < Height; y++)
            for (int x = 0; x < Width; x++, ground++)
            {
                var (r0, g0, b0) = plain.Pixel(x, y);
                var (r1, g1, b1) = clouds.Pixel(x, y);
                if (r0 + g0 + b0 - (r1 + g1 + b1) > 36) darker++;
            }
        Assert.True(darker > ground / 20, $"{darker} of {ground} ground pixels are darker with the cloud shadows");
    }
}
