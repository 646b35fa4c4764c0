using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The load-profiling mode of a development build: with "doProfiler" stored, a plain install boots into the
/// sample's profiler scene (not the game) and shows its panel, the rows and their start button, over the scene's
/// backdrop.
/// </summary>
public sealed class LoadProfilerBootTests
{
    // The panel is laid out in pixels for a phone's screen: a 1280 × 720 window shows its rows whole.
    const int Width = 1280, Height = 720;

    static bool Backdrop((byte r, byte g, byte b) p) => Math.Abs(p.r - 51) < 12 && Math.Abs(p.g - 56) < 12 && Math.Abs(p.b - 71) < 12;

    static bool Light((byte r, byte g, byte b) p) => p.r > 150 && p.g > 150 && p.b > 150;

    [Fact]
    public async Task WithTheSwitchStored_TheBootReachesTheProfilerScene_AndItsPanelIsDrawn()
    {
        var dir = Directory.CreateTempSubdirectory("client-profiler-");
        var data = Path.Combine(dir.FullName, "data");
        Directory.CreateDirectory(data);
        // The package version is stored, so this is not a first start (which clears every setting).
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"store_apkVersion": {"t":"String","v":"1.0.0"}, "doProfiler": {"t":"Int","v":1}}""");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string shot = Path.Combine(dir.FullName, "profiler.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--dev", "--frames", "300", "--size", $"{Width}x{Height}", "--data", data, "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "scene loaded: profiler", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("scene loaded: profiler (single)", result.Output);
        Assert.DoesNotContain("scene loaded: login", result.Output);
        Assert.DoesNotContain("load profiler: missing", result.Output);

        var frame = new Screenshot(shot);
        int backdrop = 0, all = 0;
        for (int y = 480; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4, all++)
                if (Backdrop(frame.Pixel(x, y))) backdrop++;
        Assert.True(backdrop > all / 3, $"{backdrop} of {all} pixels of the scene's backdrop below the panel");
        // The panel's rows (mode switch, effect, model, avatar, start) are 80 px high, their captions light.
        int text = 0;
        for (int y = 0; y < 400; y++)
            for (int x = 0; x < 300; x++)
                if (Light(frame.Pixel(x, y))) text++;
        Assert.True(text > 1000, $"{text} light caption pixels in the panel's column");
    }
}
