using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The sample's extra levels from the demo map, in a window: F4 builds the dungeon "dg1" (seen from above, its
/// first room light-mapped), F3 enters the streamed map and walks the main player across it.
/// </summary>
public sealed partial class LevelsWindowTests
{
    const int Width = 640, Height = 360;

    [GeneratedRegex(@"DungeonLoader: dg1 built with (\d+) pieces; (\d+) draws, (\d+) after batching")]
    private static partial Regex BuiltLine();

    [GeneratedRegex(@"levels: demo_streamed tiles at the start: ([0-9_ ]+)")]
    private static partial Regex StartTiles();

    [GeneratedRegex(@"levels: demo_streamed walked to (\d+),(\d+); tiles loaded: ([0-9_ ]+)")]
    private static partial Regex WalkedTiles();

    static async Task<ClientProcess.Result> RunLevel(string key, string doneLine, string shot, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("client-levels-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        return ClientProcess.Run(TimeSpan.FromSeconds(200),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}",
            "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "demo map: 6 entities placed", "key:" + key, "--screenshot-on", doneLine, shot,
            "--quit-on", doneLine);
    }

    [Fact]
    public async Task F4_BuildsTheDungeonWithItsRoomsCorridorsAndLightMappedFirstRoom()
    {
        var shotPath = Path.Combine(Directory.CreateTempSubdirectory("client-dungeon-").FullName, "dungeon.png");
        var result = await RunLevel("F4", "levels: dg1 built", shotPath, 2400);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("levels: dg1 loaded, progress 1.00", result.Output);
        var built = BuiltLine().Match(result.Output);
        Assert.True(built.Success, result.Output);
        Assert.True(int.Parse(built.Groups[3].Value) < int.Parse(built.Groups[2].Value), built.Value);
        Assert.Contains("player in room 0 at 30.00,0.00,3.00", result.Output);

        // Room 0 lies on row 0 around (30, 0, 3), below the camera's centre: its light map tints it warm and green,
        // where an unlit stone floor would be grey.
        var shot = new Screenshot(shotPath);
        int tinted = 0, floor = 0;
        for (int y = 270; y < 300; y++)
            for (int x = 305; x < 335; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                if (Math.Abs(r - b) > 40 || Math.Abs(g - b) > 40) tinted++;
                if (r + g + b > 150) floor++;
            }
        Assert.True(tinted > 200, $"{tinted} light-mapped pixels in room 0");
        // The corridor runs north from room 0's north door: grey floor above the room.
        var (cr, cg, cb) = shot.Pixel(320, 250);
        Assert.True(cr > 60 && Math.Abs(cr - cb) < 30, $"corridor pixel {cr},{cg},{cb}");
    }

    [Fact]
    public async Task F3_StreamsTheTilesAroundTheWalkingPlayer()
    {
        var shotPath = Path.Combine(Directory.CreateTempSubdirectory("client-streamed-").FullName, "streamed.png");
        var result = await RunLevel("F3", "levels: demo_streamed walked", shotPath, 3000);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("levels: demo_streamed loaded, progress 1.00", result.Output);
        var start = StartTiles().Match(result.Output);
        Assert.True(start.Success, result.Output);
        Assert.Equal("0_0 0_1 1_0 1_1", start.Groups[1].Value.Trim());
        var walked = WalkedTiles().Match(result.Output);
        Assert.True(walked.Success, result.Output);
        var tiles = walked.Groups[3].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("2_2", tiles);
        Assert.Contains("1_1", tiles);
        Assert.DoesNotContain("0_0", tiles);

        // Around the player the tiles' two ground colours, green and brown, fill most of the picture.
        var shot = new Screenshot(shotPath);
        int green = 0, brown = 0, all = 0;
        for (int y = 40; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var (r, g, b) = shot.Pixel(x, y);
                all++;
                if (g > r + 10 && g > b + 10) green++;
                else if (r > g + 5 && g > b + 5) brown++;
            }
        Assert.True(green > all / 10 && brown > all / 10 && green + brown > all / 2, $"green {green}, brown {brown} of {all}");
    }
}
