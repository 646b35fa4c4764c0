using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The sample's open map in a window: F7 from the demo map enters "demo_open", and the main player walks from the
/// meadow to the field and into the house while the block-grid loader streams the props around it in and out, the
/// dynamic terrain follows it and the house's roof fades out over its head.
/// </summary>
public sealed partial class OpenWorldWindowTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"openworld: at the (\w+) (-?\d+),(-?\d+): (\d+) props shown, (\d+) kept from the last stop; terrain at (-?\d+),(-?\d+)")]
    private static partial Regex StopLine();

    [GeneratedRegex(@"openworld: the player steps into the house with (\d+) of (\d+) roof pieces shown")]
    private static partial Regex DoorLine();

    [Fact]
    public async Task F7_StreamsThePropsAroundTheWalkingPlayer_MovesTheTerrain_AndFadesTheRoofInsideTheHouse()
    {
        var dir = Directory.CreateTempSubdirectory("client-openworld-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            "--frames", "4000", "--size", $"{Width}x{Height}",
            "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:F7",
            "--screenshot-on", "openworld: at the meadow", Shot("meadow"),
            "--screenshot-on", "openworld: at the field", Shot("field"),
            "--screenshot-on", "openworld: inside the house", Shot("house"),
            "--quit-on", "openworld: inside the house");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("Example SceneLoader: 2002 placements in 256 blocks, 4 pools", result.Output);
        var stops = StopLine().Matches(result.Output).ToDictionary(m => m.Groups[1].Value);
        Assert.True(stops.Count == 3, result.Output);
        int Number(string stop, int group) => int.Parse(stops[stop].Groups[group].Value);

        // Dozens of props around each stop; few of the meadow's are still shown at the field, 80 units away.
        Assert.InRange(Number("meadow", 4), 30, 120);
        Assert.InRange(Number("field", 4), 30, 120);
        Assert.InRange(Number("field", 5), 0, 5);
        // The terrain's 48-unit mesh is centred near the player at each stop, so it moved with it.
        foreach (var stop in stops.Keys)
        {
            Assert.InRange(Number(stop, 2) - (Number(stop, 6) + 24), -9, 9);
            Assert.InRange(Number(stop, 3) - (Number(stop, 7) + 24), -9, 9);
        }
        Assert.Contains("openworld: inside the house, roof alpha 0.00", result.Output);
        Assert.DoesNotContain("还是没找到", result.Output);

        // The terrain's meadow greens fill the view around the player, and dark tree greens and grey rocks stand on it.
        foreach (var name in new[] { "meadow", "field" })
        {
            var shot = new Screenshot(Shot(name));
            int meadow = 0, props = 0, all = 0;
            for (int y = 0; y < Height; y += 4)
                for (int x = 0; x < Width; x += 4)
                {
                    var (r, g, b) = shot.Pixel(x, y);
                    all++;
                    if (g > 100 && g > r + 25 && g > b + 40) meadow++;
                    else if ((g < 90 && g > r + 10) || (Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r > 60 && r < 140)) props++;
                }
            Assert.True(meadow > all / 3, $"{name}: {meadow} terrain pixels of {all}");
            Assert.True(props > all / 200, $"{name}: {props} prop pixels of {all}");
        }
        // Inside the house the view shows the floor around the player, not the red roof over it.
        var house = new Screenshot(Shot("house"));
        int roof = 0;
        for (int y = Height / 4; y < Height * 3 / 4; y += 2)
            for (int x = Width / 4; x < Width * 3 / 4; x += 2)
            {
                var (r, g, b) = house.Pixel(x, y);
                if (r > 100 && r > g + 50 && r > b + 50) roof++;
            }
        Assert.True(roof < 20, $"{roof} roof pixels over the player");
    }

    [Fact]
    public async Task F7_AtTheDefaultWindowSize_TheRoofShownOnlyOnceThePlayerIsInside_StaysHidden()
    {
        const int W = 1280, H = 720;
        var dir = Directory.CreateTempSubdirectory("client-openworld-roof-");
        var shotPath = Path.Combine(dir.FullName, "house.png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(300),
            "--frames", "4000", "--size", $"{W}x{H}",
            "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:F7",
            "--screenshot-on", "openworld: inside the house", shotPath,
            "--quit-on", "openworld: inside the house");
        Assert.True(result.ExitCode == 0, result.Output);
        // The streaming catches up with the walk only once the player is in the house: the roof's pieces are first
        // shown over the player's head, the case the fade must still hide.
        var door = DoorLine().Match(result.Output);
        Assert.True(door.Success, result.Output);
        Assert.Equal(("0", "2"), (door.Groups[1].Value, door.Groups[2].Value));
        Assert.Contains("openworld: inside the house, roof alpha 0.00", result.Output);

        // The camera looks down on the house from the south: its beige walls stand round the player, and inside them
        // the floor shows, not the red roof (the player's own small red figure aside).
        var shot = new Screenshot(shotPath);
        int roof = 0, walls = 0, inside = 0;
        for (int y = H / 5; y < H * 4 / 5; y += 2)
            for (int x = W / 4; x < W * 3 / 4; x += 2)
            {
                var (r, g, b) = shot.Pixel(x, y);
                inside++;
                if (r > 100 && r > g + 50 && r > b + 50) roof++;
                if (r > 140 && g > 130 && b > 100 && r - b > 15 && Math.Abs(r - g) < 30) walls++;
            }
        Assert.True(walls > inside / 40, $"{walls} wall pixels of {inside}");
        Assert.True(roof < inside / 50, $"{roof} roof pixels of {inside} over the player");
    }
}
