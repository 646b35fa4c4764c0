using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's screen effects as a user switches them: the map's camera starts with its profile's ambient
/// occlusion, cloud shadows and SMAA off; I switches the occlusion on (hemisphere), P and X switch the clouds and SMAA
/// on, Q plays the skill's wave, radial blur and dim, and Z, "." and "/" switch TAA, depth of field and the mirror on. Screenshots with the effects off and on differ where they must:
/// around the player's feet the occlusion darkens the ground.
/// </summary>
public sealed class DemoMapScreenEffectsTests
{
    const int Width = 640, Height = 360;

    [Fact]
    public async Task TheEffectKeys_SwitchTheSceneProfilesEffects_AndTheSkillKeyPlaysTheWave()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-effects-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string on = Path.Combine(dir.FullName, "on.png"), off = Path.Combine(dir.FullName, "off.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "560", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: 6 entities placed", off,
            "--input-on", "demo map: 6 entities placed", "key:Insert",
            "--input-on", "screen effects: ambient occlusion hemisphere", "key:Home",
            "--input-on", "screen effects: cloud shadows on", "key:PageUp",
            "--screenshot-on", "screen effects: SMAA on", on,
            "--input-on", "screen effects: SMAA on", "key:Backslash",
            "--input-on", "screen effects: skill wave", "key:Delete",
            "--input-on", "screen effects: TAA on", "key:End",
            "--input-on", "screen effects: depth of field on", "key:PageDown");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("demo map: 6 entities placed", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "screen effects: ambient occlusion hemisphere", "screen effects: cloud shadows on",
                     "screen effects: SMAA on", "screen effects: skill wave and radial blur", "screen effects: TAA on",
                     "screen effects: depth of field on", "screen effects: mirror on" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        Assert.DoesNotContain("is not supported here", output);

        var (withEffects, without) = (new Screenshot(on), new Screenshot(off));
        // The ground right around the main player's feet (the figure stands at 0.48-0.52 across, 0.50-0.66 down).
        double feetOn = Brightness(withEffects, 0.44, 0.64, 0.56, 0.70), feetOff = Brightness(without, 0.44, 0.64, 0.56, 0.70);
        Assert.True(feetOn < feetOff - 2, $"around the feet: {feetOn:F1} with the effects, {feetOff:F1} without");
    }

    static double Brightness(Screenshot picture, double x0, double y0, double x1, double y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * Height); y <= (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x <= (int)(x1 * Width); x++)
            {
                var p = picture.Pixel(x, y);
                sum += (p.r + p.g + p.b) / 3.0;
                n++;
            }
        return sum / n;
    }
}
