namespace EndToEnd.Tests;

/// <summary>
/// In a 1280 x 720 window on the demo map: PageDown switches on the mirror camera, a second camera that stands at the
/// map camera's image below the water and shows the scene mirrored over the whole screen, and PageDown again gives
/// the player's view back; B shakes the map camera with its helper's chosen clip, each press the other clip. It reads
/// the demo map's shared 1280 x 720 run (<see cref="DemoMapWideRun"/>).
/// </summary>
[Collection(DemoMapWideRun.Name)]
public sealed class DemoMapMirrorAndShakeTests(DemoMapWideRun run)
{
    const int Width = DemoMapWideRun.Width, Height = DemoMapWideRun.Height;

    // The share of sampled pixels whose colour differs by more than 40 levels in sum.
    static double Changed(Screenshot a, Screenshot b)
    {
        int changed = 0, n = 0;
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) changed++;
                n++;
            }
        return changed / (double)n;
    }

    [Fact]
    public void TheMirrorKey_ShowsTheSecondCamerasPicture_AndTheShakeKeyPlaysTheChosenClips()
    {
        var dir = run.Dir;
        string off = run.Shot("mirror-off"), on = run.Shot("mirror-on"), back = run.Shot("mirror-back");
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("demo map: 6 entities placed", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "screen effects: mirror on", "screen effects: mirror off",
                     "demo map: map camera shakes with camerashake, its clip playing", "demo map: map camera shakes with shakebounce, its clip playing" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }

        var (before, mirrored, after) = (new Screenshot(off), new Screenshot(on), new Screenshot(back));
        double withMirror = Changed(before, mirrored), without = Changed(before, after);
        Assert.True(withMirror > 0.4, $"{withMirror:P0} of the picture changes with the mirror camera on (screenshots in {dir})");
        Assert.True(without < withMirror / 2, $"{without:P0} differs once it is off again, {withMirror:P0} while on (screenshots in {dir})");
    }
}
