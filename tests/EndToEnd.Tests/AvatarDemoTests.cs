using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// On V the demo map's players wear avatars: the main player's five parts with the sword and the guild badge stand
/// idle-animated in the first picture, taken when H has drawn the sword; G swaps the arm part and the second picture shows the gloved arms.
/// </summary>
public sealed class AvatarDemoTests
{
    const int Width = 640, Height = 360;

    [Fact]
    public async Task ThePlayersWearTheirAvatars_AndTheArmSwapShowsTheNewArm()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-avatar-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string dressed = Path.Combine(dir.FullName, "dressed.png"), swapped = Path.Combine(dir.FullName, "swapped.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:V",
            "--input-on", "avatar: player 3 dressed", "key:U",
            "--input-on", "avatar: sword drawn", "key:Y",
            "--screenshot-on", "avatar: sword drawn", dressed,
            "--screenshot-on", "avatar: arm part 2 shown", swapped,
            "--quit-on", "avatar: arm part 2 shown");

        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var line in new[] { "avatar: player 1 dressed", "avatar: player 2 dressed", "avatar: badge over player 1", "avatar: sword drawn", "avatar: arm part 2", "avatar: arm part 2 shown" })
            Assert.True(result.Output.Contains(line, StringComparison.Ordinal), $"\"{line}\" missing:\n{result.Output}");
        Assert.DoesNotContain("not found!", result.Output);
        var first = new Screenshot(dressed);
        var second = new Screenshot(swapped);
        Assert.True(first.Width == Width && second.Width == Width);
        // The swap changes the arms' picture and nothing of the scene's frame.
        int changed = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (first.Pixel(x, y) != second.Pixel(x, y)) changed++;
        Assert.True(changed > 20, $"only {changed} pixels changed between the pictures in {dir.FullName}");
    }

    /// <summary>The blade's pale steel (about 194, 197, 210): light, grey, a little blue.</summary>
    static bool Blade((byte r, byte g, byte b) p) =>
        p.r is >= 160 and <= 230 && Math.Abs(p.g - p.r) <= 12 && p.b - p.r is >= 6 and <= 32;

    /// <summary>
    /// In a 1280x720 window, V then U: the main player's sword, sheathed on its back and then drawn into its right
    /// hand, is drawn both times with its own material (none of its enhancement materials is missing from the log),
    /// so the blade's steel shows up where the drawn sword is and leaves where the sheathed one was.
    /// </summary>
    [Fact]
    public async Task TheSword_IsSeenOnTheBack_AndInTheHandOnceDrawn()
    {
        const int W = 1280, H = 720;
        var dir = Directory.CreateTempSubdirectory("client-demo-sword-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string sheathed = Path.Combine(dir.FullName, "sheathed.png"), drawn = Path.Combine(dir.FullName, "drawn.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(300),
            "--frames", "1100", "--size", $"{W}x{H}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:V",
            "--input-on", "avatar: player 3 dressed", "key:U",
            "--screenshot-on", "avatar: player 3 dressed", sheathed,
            "--screenshot-on", "avatar: sword drawn", drawn,
            "--quit-on", "avatar: sword drawn");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("avatar: sword drawn", result.Output);
        Assert.DoesNotContain("has no Material", result.Output);
        Assert.DoesNotContain("not found!", result.Output);
        var before = new Screenshot(sheathed);
        var after = new Screenshot(drawn);
        Assert.Equal((W, H), (after.Width, after.Height));
        int appeared = 0, left = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool was = Blade(before.Pixel(x, y)), now = Blade(after.Pixel(x, y));
                if (now && !was) appeared++;
                if (was && !now) left++;
            }
        Assert.True(appeared >= 60 && left >= 20, $"blade pixels: {appeared} appeared in the hand, {left} left the back, in {dir.FullName}");
    }
}
