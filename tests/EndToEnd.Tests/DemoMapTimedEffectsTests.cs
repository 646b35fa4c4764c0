using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's timed and instanced effect keys as a user presses them: Period shows the tint quad, whose colour runs
/// through its gradient, and Comma the cone burst, whose instances fly toward the apex; each is captured twice 0.3 s apart.
/// </summary>
public sealed class DemoMapTimedEffectsTests
{
    const int Width = 640, Height = 360;

    [Fact]
    public async Task TintQuadAndConeBurst_ChangeBetweenTwoShots()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-timed-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "700", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:Period",
            "--screenshot-on", "demo map: fx_tint_quad at 0.5 s", Shot("tint1"),
            "--screenshot-on", "demo map: fx_tint_quad at 0.8 s", Shot("tint2"),
            "--input-on", "demo map: fx_tint_quad at 0.8 s", "key:Comma",
            "--screenshot-on", "demo map: skill_cone_burst at 0.5 s", Shot("burst1"),
            "--screenshot-on", "demo map: skill_cone_burst at 0.8 s", Shot("burst2"));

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
    }
}
