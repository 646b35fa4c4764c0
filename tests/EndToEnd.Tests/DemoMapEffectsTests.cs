using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's effect keys as a user presses them: P plays "fx_hit" on the main player's head, 7 starts the aura
/// round the player, 8 shows the screen effect and Z starts the map's "dusk" preset; the map's music plays from the
/// sound table.
/// </summary>
public sealed class DemoMapEffectsTests
{
    const int Width = 640, Height = 360;

    [Fact]
    public async Task TheEffectKeys_ShowTheHitTheAuraTheScreenEffectAndTheDusk()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-effects-");
        string plain = Path.Combine(dir.FullName, "plain.png"), hit = Path.Combine(dir.FullName, "hit.png"), screen = Path.Combine(dir.FullName, "screen.png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "700", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "demo map: 6 entities placed", plain,
            "--input-on", "demo map: 6 entities placed", "key:P",
            "--input-on", "demo map: fx_hit on the head", "key:Minus",
            "--screenshot-on", "demo map: aura on", hit,
            "--input-on", "demo map: aura on", "key:Equal",
            "--screenshot-on", "demo map: screen effect shown", screen,
            "--input-on", "demo map: screen effect shown", "key:Z");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("demo map: 6 entities placed", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "demo map: fx_hit on the head", "demo map: aura on", "demo map: screen effect", "demo map: screen effect shown, fade 1.00", "demo map: dusk" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        Assert.Contains("demo map: music event:/Music/Field playing", output);
        foreach (var fault in new[] { "Effect resources data error", "effectTrans is null", "EventNotFoundException", "Invalid screen effect" })
            Assert.DoesNotContain(fault, output);

        var before = new Screenshot(plain);
        int Changed(Screenshot other)
        {
            int n = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (before.Pixel(x, y) != other.Pixel(x, y)) n++;
            return n;
        }
        Assert.True(Changed(new Screenshot(hit)) > 200, $"the hit and the aura changed too little in {dir.FullName}");
        Assert.True(Changed(new Screenshot(screen)) > Width * Height / 4, $"the screen effect covers too little in {dir.FullName}:\n{output}");

        // A tint over the picture, not a plane in the world: the map's own pixels (the HUD's buttons aside, drawn
        // over it) turn redder nearly everywhere and the scene still shows through, so they are not one colour.
        var tinted = new Screenshot(screen);
        int redder = 0, all = 0;
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width * 3 / 4; x += 4, all++)
            {
                var (was, now) = (before.Pixel(x, y), tinted.Pixel(x, y));
                if (now.r - now.g > was.r - was.g + 20) redder++;
                seen.Add(((byte)(now.r / 16), (byte)(now.g / 16), (byte)(now.b / 16)));
            }
        Assert.True(redder > all * 8 / 10, $"{redder} of {all} pixels turned redder under the screen effect in {dir.FullName}");
        Assert.True(seen.Count > 20, $"the tinted picture has {seen.Count} colours: the scene does not show through");
    }
}
