using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's camera keys as a user presses them: L frees the camera, B shakes the rig by its shake clip and
/// blurs the view by the camera's blur clip, C switches the camera-data set.
/// </summary>
[Collection("window")]
public sealed class DemoMapCameraTests
{
    [Fact]
    public async Task TheCameraKeys_FreeShakeAndSwitchTheCamera_WithTheRigsOwnClips()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-camera-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "600", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:L",
            "--input-on", "demo map: cameraMode", "key:B",
            "--input-on", "demo map: camera shakes", "key:C");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("demo map: 6 entities placed", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "demo map: cameraMode 0", "demo map: camera shakes, its clip playing", "demo map: camera mode 2" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
    }
}
