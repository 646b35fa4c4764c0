namespace EndToEnd.Tests;

/// <summary>The free-walk map in a real window: Space puts the player in flight, and the wings show above its feet.</summary>
[Collection("window")]
public sealed class FreeWalkWindowTests
{
    static bool IsWing((byte r, byte g, byte b) p) => p.r < 80 && p.g > 180 && p.b > 170;

    static bool IsAvatar((byte r, byte g, byte b) p) => p.r > 120 && p.g < 90 && p.b < 60;

    [Fact]
    public void Space_FliesWithWingsAboveTheAvatar()
    {
        var dir = Directory.CreateTempSubdirectory("client-freewalk-");
        string shot = Path.Combine(dir.FullName, "flight.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(35),
            "--scene", "demo_freewalk", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--frames", "150",
            "--input-on", "free walk: initFreeWalk", "key:Space",
            "--screenshot-on", "FreeWalkSceneEntity: flying with the wings", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(result.Output.Contains("free walk: initFreeWalk at 2.00,0.00,3.00"), result.Output);
        var frame = new Screenshot(shot);
        int wings = 0, wingTop = frame.Height, avatarBottom = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var p = frame.Pixel(x, y);
                if (IsWing(p)) { wings++; wingTop = Math.Min(wingTop, y); }
                else if (IsAvatar(p)) avatarBottom = Math.Max(avatarBottom, y);
            }
        Assert.True(wings > 20, $"{wings} wing pixels");
        Assert.True(avatarBottom > 0, "the avatar is on the picture");
        Assert.True(wingTop < avatarBottom, $"the wings ({wingTop}) start above the avatar's lowest pixel ({avatarBottom})");
    }
}
