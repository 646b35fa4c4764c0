namespace EndToEnd.Tests;

/// <summary>The client in a real window (under Xvfb in CI).</summary>
public sealed class WindowTests
{
    [Fact]
    public void EmptyScene_ScreenshotHasTheWindowSizeAndTheClearColour()
    {
        var dir = Directory.CreateTempSubdirectory("client-window-");
        var png = Path.Combine(dir.FullName, "out.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60),
            "--frames", "30", "--screenshot", png, "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--scene", "Empty");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("scene loaded: Empty (single)", result.Output);
        var shot = new Screenshot(png);
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        Assert.True(shot.ShareOf((24, 36, 60)) > 0.99, $"clear colour covers {shot.ShareOf((24, 36, 60)):P1}");
    }

    [Fact]
    public void QuitOn_EndsTheRunOnceItsTextIsLogged_AfterTheScreenshotItWaitedFor()
    {
        var dir = Directory.CreateTempSubdirectory("client-quit-on-");
        var png = Path.Combine(dir.FullName, "out.png");
        // The frame figures come every 300 frames: a run of 3,000 that went on past the first would log ten.
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90), "--frames", "3000", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"),
            "--scene", "Empty", "--screenshot-on", "frame times:", png, "--quit-on", "frame times:");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("quit after \"frame times:\"", result.Output);
        Assert.Single(result.Output.Split('\n'), l => l.Contains("frame times:", StringComparison.Ordinal) && !l.Contains("quit after", StringComparison.Ordinal) && !l.Contains("screenshot", StringComparison.Ordinal));
        Assert.True(result.Output.IndexOf("screenshot written", StringComparison.Ordinal) < result.Output.IndexOf("quit after", StringComparison.Ordinal), result.Output);
        Assert.True(new Screenshot(png).ShareOf((24, 36, 60)) > 0.99, "the screenshot shows the empty scene");
    }

    [Fact]
    public void Headless_RunsTheFramesAndExitsCleanly()
    {
        var dir = Directory.CreateTempSubdirectory("client-headless-");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data", dir.FullName);
        Assert.True(result.ExitCode == 0, result.Output);
    }

    [Fact]
    public void BadOption_IsRefusedWithUsage()
    {
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60), "--frames", "many");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage:", result.Output);
    }
}
