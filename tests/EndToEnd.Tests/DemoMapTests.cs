namespace EndToEnd.Tests;

/// <summary>
/// The client against the dev server past the login screen into the sample's demo map, where the scripts create the
/// main player, two players and three monsters through the entity manager; a screenshot shows them where Lua placed them.
/// It reads the demo map's shared course run (<see cref="DemoMapCourseRun"/>), which starts from a damaged chat history.
/// </summary>
[Collection(DemoMapCourseRun.Name)]
public sealed class DemoMapTests(DemoMapCourseRun run)
{
    const int Width = 640, Height = 360;

    /// <summary>Each entity as the scripts place it, and the part of the picture (fractions of its size) where it stands.</summary>
    static readonly (string line, double x0, double y0, double x1, double y1)[] Entities =
    [
        ("demo map: Player 1 (MainPlayer) at 0.00,0.00,0.00 yaw 0", 0.48, 0.50, 0.52, 0.66),
        ("demo map: Player 2 (2) at -3.50,0.00,2.00 yaw 30", 0.30, 0.46, 0.33, 0.59),
        ("demo map: Player 3 (3) at 3.50,0.00,2.00 yaw 330", 0.67, 0.46, 0.70, 0.59),
        ("demo map: Monster 101 (101) at -5.00,0.00,8.00 yaw 160", 0.33, 0.37, 0.35, 0.47),
        ("demo map: Monster 102 (102) at 0.00,0.00,9.00 yaw 180", 0.49, 0.37, 0.51, 0.44),
        ("demo map: Monster 103 (103) at 5.00,0.00,8.00 yaw 200", 0.65, 0.37, 0.67, 0.47),
    ];

    /// <summary>Open ground between the entities, where nothing stands (right of the player the stage's terrace box reaches down to about 0.6 of the height: the ground taken there is below it).</summary>
    static readonly (double x0, double y0, double x1, double y1)[] Empty = [(0.39, 0.55, 0.45, 0.70), (0.55, 0.68, 0.61, 0.74), (0.05, 0.75, 0.95, 0.95)];

    [Fact]
    public void AfterLogin_TheDemoMapShowsTheSixEntitiesWhereLuaPlacedThem_EvenFromADamagedChatHistory()
    {
        // A chat history that is no database at all: the boot sets it aside and starts an empty one.
        var history = run.History;
        var shot = run.Shot("greets");
        var result = run.Result;

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int at = output.IndexOf("login scene started", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "CHANGE_SCENE demo", "scene loaded: demo (single)", "demo scene started" }
                     .Concat(Entities.Select(e => e.line)).Append("demo map: actor 1 greets the map").Append("demo map: 6 entities placed"))
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        Assert.DoesNotContain("Load dropItem failed", output);
        Assert.Contains($"Sqlite {history} is damaged", output);
        Assert.Contains("chat history: 1 records", output);
        Assert.True(File.Exists(history + ".unreadable"), "the damaged history is kept aside");

        var picture = new Screenshot(shot);
        var sky = picture.Pixel(4, 4);
        var ground = picture.Pixel(Width / 2, Height - 4);
        foreach (var (line, x0, y0, x1, y1) in Entities)
            Assert.True(FigureShare(picture, sky, ground, x0, y0, x1, y1) > 0.3, $"no figure where Lua placed {line}");
        foreach (var (x0, y0, x1, y1) in Empty)
            Assert.True(FigureShare(picture, sky, ground, x0, y0, x1, y1) < 0.02, $"something stands on the open ground at {x0:F2},{y0:F2}");
    }

    /// <summary>The share of a rectangle's pixels that are neither sky nor ground, lit or shadowed.</summary>
    internal static double FigureShare(Screenshot picture, (byte r, byte g, byte b) sky, (byte r, byte g, byte b) ground, double x0, double y0, double x1, double y1)
    {
        int hits = 0, total = 0;
        for (int y = (int)(y0 * Height); y <= (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x <= (int)(x1 * Width); x++)
            {
                var p = picture.Pixel(x, y);
                total++;
                if (Far(p, sky) && Far(p, ground) && !Shadowed(p, ground)) hits++;
            }
        return (double)hits / total;
    }

    static bool Far((byte r, byte g, byte b) a, (byte r, byte g, byte b) b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 40;

    /// <summary>The ground in a shadow: its colour scaled down by one factor (the figures' shadows fall on the open ground).</summary>
    static bool Shadowed((byte r, byte g, byte b) p, (byte r, byte g, byte b) ground)
    {
        double k = (p.r + p.g + p.b) / (double)Math.Max(1, ground.r + ground.g + ground.b);
        return k < 1 && Math.Abs(p.r - k * ground.r) + Math.Abs(p.g - k * ground.g) + Math.Abs(p.b - k * ground.b) <= 8;
    }
}
