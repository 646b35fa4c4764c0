namespace EndToEnd.Tests;

/// <summary>The free-walk map in a real window: Space puts the player in flight, and the wings show above its feet.</summary>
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

    /// <summary>The read-out's height of each "the flyer stops" line: the body's y and the text, in order.</summary>
    static List<(float y, string text)> Stops(string output) =>
        System.Text.RegularExpressions.Regex.Matches(output, @"the flyer stops at y (-?\d+\.\d\d), (当前高度: -?\d+\.\d\d)")
            .Select(m => (float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[2].Value)).ToList();

    [Fact]
    public void InFlight_QRises_AndESinks_AndTheHeightHoldsBetweenKeys()
    {
        var dir = Directory.CreateTempSubdirectory("client-freewalk-fly-");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(35),
            "--scene", "demo_freewalk", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--frames", "260",
            "--input-on", "free walk: initFreeWalk", "key:Space",
            "--input-on", "flying with the wings", "key:Q@1",
            "--input-on", "the flyer stops at y", "key:E@0.5");

        Assert.True(result.ExitCode == 0, result.Output);
        var stops = Stops(result.Output);
        Assert.True(stops.Count == 2, result.Output);
        var (risen, sunk) = (stops[0], stops[1]);
        // A second of Q at 5 units a second (give or take the frame the key went down in), then half a second of E
        // from there: the second stop starts from the first height, which a reset between frames would have lost.
        Assert.InRange(risen.y, 4.5f, 5.5f);
        Assert.InRange(risen.y - sunk.y, 2.2f, 2.8f);
        // The flyer stands above the walk ground, whose top is at 0: the read-out is the body's height.
        Assert.Equal("当前高度: " + risen.y.ToString("F", System.Globalization.CultureInfo.InvariantCulture), risen.text);
        Assert.Equal("当前高度: " + sunk.y.ToString("F", System.Globalization.CultureInfo.InvariantCulture), sunk.text);
    }
}
