namespace EndToEnd.Tests;

/// <summary>The client's animation demo scene in a real window: the sample character moves between screenshots.</summary>
public sealed class AnimationDemoTests
{
    [Fact]
    public void DemoScene_TwoScreenshotsASecondApart_DifferInTheCharactersPose()
    {
        var dir = Directory.CreateTempSubdirectory("client-animation-");
        string first = Path.Combine(dir.FullName, "walk-2s.png"), second = Path.Combine(dir.FullName, "walk-3s.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--scene", "animation-demo", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--frames", "240",
            "--screenshot-on", "animation-demo: second 2 ", first,
            "--screenshot-on", "animation-demo: second 3 ", second);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("animation-demo: state walk", result.Output);
        Assert.DoesNotContain("missing from", result.Output);
        var a = new Screenshot(first);
        var b = new Screenshot(second);
        Assert.True(a.ShareOf((24, 36, 60)) < 0.98, "the character covers part of the picture");
        int changed = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.Pixel(x, y) != b.Pixel(x, y)) changed++;
        Assert.True(changed > 100, $"{changed} sampled pixels changed between the screenshots");
    }
}
