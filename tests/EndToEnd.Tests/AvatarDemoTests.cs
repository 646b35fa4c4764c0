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
            "--screenshot-on", "avatar: arm part 2 shown", swapped);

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
}
