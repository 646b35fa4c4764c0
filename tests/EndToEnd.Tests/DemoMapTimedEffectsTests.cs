using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's timed and instanced effect keys as a user presses them: Period shows the tint quad, whose colour runs
/// through its gradient, and Comma the cone burst, whose instances fly toward the apex; each is captured twice 0.3 s apart.
/// Then Slash plays the light pulse with its ring of spinning blades, captured twice.
/// </summary>
public sealed class DemoMapTimedEffectsTests
{
    const int Width = 640, Height = 360;

    [Fact]
    public async Task TintQuadAndConeBurst_ChangeBetweenTwoShots_AndTheBurstAndTheBladeRingFillTheirPlace()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-timed-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", "950", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: 6 entities placed", Shot("plain"),
            "--input-on", "demo map: 6 entities placed", "key:Period",
            "--screenshot-on", "demo map: fx_tint_quad at 0.5 s", Shot("tint1"),
            "--screenshot-on", "demo map: fx_tint_quad at 0.8 s", Shot("tint2"),
            "--input-on", "demo map: fx_tint_quad at 0.8 s", "key:Comma",
            "--screenshot-on", "demo map: skill_cone_burst at 0.5 s", Shot("burst1"),
            "--screenshot-on", "demo map: skill_cone_burst at 0.8 s", Shot("burst2"),
            "--input-on", "demo map: skill_cone_burst at 0.8 s", "key:Slash",
            "--screenshot-on", "demo map: fx_light_pulse at 0.5 s", Shot("blades1"),
            "--screenshot-on", "demo map: fx_light_pulse at 0.8 s", Shot("blades2"),
            "--quit-on", "demo map: fx_light_pulse at 0.8 s");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("demo map: skill_cone_burst at 0.8 s", result.Output);
        Assert.DoesNotContain("no effect shaders", result.Output);
        Assert.DoesNotContain("cone burst", result.Output.Replace("demo map: skill_cone_burst", ""));

        static int Changed(Screenshot a, Screenshot b)
        {
            int n = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (a.Pixel(x, y) != b.Pixel(x, y)) n++;
            return n;
        }
        Assert.True(Changed(new Screenshot(Shot("tint1")), new Screenshot(Shot("tint2"))) > 300, $"the tint quad hardly changed in {dir.FullName}");
        Assert.True(Changed(new Screenshot(Shot("burst1")), new Screenshot(Shot("burst2"))) > 300, $"the cone burst hardly moved in {dir.FullName}");

        // Below the horizon, where the burst and the blades play round the player: pixels that became what each
        // effect is drawn in, against the picture before any key.
        var plain = new Screenshot(Shot("plain"));
        int Became(Screenshot shot, Func<(byte r, byte g, byte b), bool> test)
        {
            int n = 0;
            for (int y = Height * 2 / 5; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (test(shot.Pixel(x, y)) && !test(plain.Pixel(x, y))) n++;
            return n;
        }
        // The burst's sixty warm streaks, not a few specks.
        int streaks = Became(new Screenshot(Shot("burst1")), p => p.r > 220 && p.g > 190 && p.b > 120);
        Assert.True(streaks > 2000, $"{streaks} pixels of the cone burst's streaks in {dir.FullName}");
        // A ring of six blue blades round the player, not one. The ring spins, so in one shot the blades before and
        // behind the player are seen edge on or hidden by the figure: the fuller of two shots is counted. One blade
        // seen flat covers about a hundred pixels at this size.
        static bool Blue((byte r, byte g, byte b) p) => p.b > 200 && p.g > 120 && p.r < 140;
        int blades = Math.Max(Became(new Screenshot(Shot("blades1")), Blue), Became(new Screenshot(Shot("blades2")), Blue));
        Assert.True(blades > 250, $"{blades} pixels of the blade ring in {dir.FullName}");
    }
}
