using System.Globalization;
using System.Text.RegularExpressions;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's world objects as a user meets them: N sets out a door, an air door, a guide post, a portal, a tilting
/// terrace in its range wall, a flag, a skill creation and a monster leader round the player's start, each made by the
/// entity manager, and a face stand whose facial touch lights its parts in turn; RightAlt steps the door's own shader
/// view through its looks (rim, glow, x-ray, burn, plain).
/// </summary>
public sealed partial class DemoMapWorldObjectsTests
{
    const int Width = 640, Height = 360;

    /// <summary>
    /// N is pressed once the hunt waits for its taps: the player then stands by its start and the rig camera behind it
    /// holds still, so every shot sees the objects where the one before saw them (on the walk in the rig follows the
    /// player away from them).
    /// </summary>
    const string Hunt = "demo map: hunt: tap the ground at";

    /// <summary>The colours the sample gives its objects, by the name the assertions use.</summary>
    static readonly (string name, Func<(byte r, byte g, byte b), bool> test)[] Colours =
    [
        ("door purple", c => c.b > 90 && c.r > 0.45 * c.b && c.g < 0.55 * c.r && c.r < c.b + 20),
        ("portal magenta", c => c.r > 200 && c.b > 170 && c.g < 140),
        ("air door cyan", c => c.g > 170 && c.b > 170 && c.r < 150),
        ("guide post yellow", c => c.r > 200 && c.g > 170 && c.b < 90),
        ("terrace teal", c => c.r < 80 && c.g > 100 && c.b > 90 && Math.Abs(c.g - c.b) < 60),
        ("x-ray blue", c => c.b > 150 && c.r < 150 && c.g < 150 && c.b > c.r + 60),
    ];

    /// <summary>The pixels of the colour, in the whole view or right of its middle (where the door stands, right of the player).</summary>
    static int Count(Screenshot shot, string colour, bool rightHalf = false)
    {
        var test = Colours.Single(c => c.name == colour).test;
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = rightHalf ? shot.Width / 2 : 0; x < shot.Width; x++)
                if (test(shot.Pixel(x, y))) n++;
        return n;
    }

    static void InOrder(string output, params string[] lines)
    {
        int at = 0;
        foreach (var line in lines)
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
    }

    [Fact]
    public async Task KeyN_SetsOutTheWorldObjects_AndRightAlt_StepsTheDoorsLooks()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-objects-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            ["--frames", "1600", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             "--screenshot-on", Hunt, Shot("before"),
             "--input-on", Hunt, "key:N",
             "--screenshot-on", "world objects: 9 objects set out", Shot("objects"),
             "--input-on", "world objects: 9 objects set out", "key:RightAlt",
             "--screenshot-on", "world objects: the door shows a rim highlight", Shot("rim"),
             "--input-on", "world objects: the door shows a rim highlight", "key:RightAlt",
             "--screenshot-on", "world objects: the door shows a glow", Shot("glow"),
             "--input-on", "world objects: the door shows a glow", "key:RightAlt",
             "--screenshot-on", "world objects: the door shows the x-ray look", Shot("xray"),
             "--input-on", "world objects: the door shows the x-ray look", "key:RightAlt",
             "--screenshot-on", "world objects: the door has burnt away", Shot("burnt"),
             "--input-on", "world objects: the door has burnt away", "key:RightAlt",
             "--screenshot-on", "world objects: the door shows its plain material", Shot("plain"),
             "--input-on", "world objects: the door shows its plain material", "key:N", "--quit-on", "world objects: the objects are gone"]);
        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        InOrder(output,
            "world objects: Door 801 at 2.00,0.40", "world objects: AirDoor 802", "world objects: GuidePost 803", "world objects: Portal 804",
            "world objects: Terrace 805", "world objects: RangeWall 806", "world objects: Flag 807",
            "world objects: the creation plays fx_aura", "world objects: Creation 808", "world objects: MonsterLeader 809",
            "world objects: the terrace tilts towards", "world objects: the leader's marker is shown", "world objects: 9 objects set out",
            "world objects: the door shows a rim highlight", "world objects: the door shows a glow", "world objects: the door shows the x-ray look",
            "world objects: the door shows a burn dissolve", "world objects: the door has burnt away",
            "world objects: the door shows its plain material", "world objects: the objects are gone");
        Assert.DoesNotContain("world objects: no ", output);

        var before = new Screenshot(Shot("before"));
        var objects = new Screenshot(Shot("objects"));
        var seen = new List<string>();
        foreach (var colour in new[] { "door purple", "portal magenta", "air door cyan", "guide post yellow", "terrace teal" })
        {
            int was = Count(before, colour), now = Count(objects, colour);
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{colour} {was} -> {now}"));
            Assert.True(now - was > 800, $"{colour}: {was} pixels before N, {now} after ({string.Join(", ", seen)})");
        }

        // The looks are told by the door's own colour, right of the player (the portal's gate on the left blends to a
        // purple too): its purple gives way to the rim's and glow's light at its edges, to blue under the x-ray, to
        // nothing once burnt, and comes back with its plain material.
        int plain = Count(objects, "door purple", rightHalf: true);
        int rim = Count(new Screenshot(Shot("rim")), "door purple", rightHalf: true);
        int glow = Count(new Screenshot(Shot("glow")), "door purple", rightHalf: true);
        var xrayShot = new Screenshot(Shot("xray"));
        int xray = Count(xrayShot, "door purple", rightHalf: true);
        int burnt = Count(new Screenshot(Shot("burnt")), "door purple", rightHalf: true);
        int back = Count(new Screenshot(Shot("plain")), "door purple", rightHalf: true);
        string figures = $"purple: plain {plain}, rim {rim}, glow {glow}, x-ray {xray}, burnt {burnt}, plain again {back}";
        // From the rig behind the player the door stands small and partly behind the mount, so the glow's edge band is a
        // smaller share of its purple than it was from the map's own camera (about 5 % of it here).
        Assert.True(rim < plain * 0.95 && glow < plain * 0.97, figures);
        Assert.True(xray < plain / 2, figures);
        int blueBefore = Count(objects, "x-ray blue", rightHalf: true), blue = Count(xrayShot, "x-ray blue", rightHalf: true);
        Assert.True(blue - blueBefore > plain / 3, $"{figures}; blue {blueBefore} -> {blue}");
        Assert.True(burnt < plain / 10, figures);
        Assert.True(back > plain * 0.7, figures);
    }

    /// <summary>
    /// The pixels of the touch highlight's deep blue in a flat box round a point, 21 × 7 pixels: the parts lie 7 to 9
    /// pixels apart down the face at this size, and the portal's blue frame stands a little to their left.
    /// </summary>
    static int BlueNear(Screenshot shot, (int x, int y) at)
    {
        static bool Blue((byte r, byte g, byte b) c) => c.b > 190 && c.r < 110 && c.g < 130 && c.b > c.r + 100;
        int n = 0;
        for (int y = Math.Max(0, at.y - 3); y <= Math.Min(shot.Height - 1, at.y + 3); y++)
            for (int x = Math.Max(0, at.x - 10); x <= Math.Min(shot.Width - 1, at.x + 10); x++)
                if (Blue(shot.Pixel(x, y))) n++;
        return n;
    }

    [GeneratedRegex(@"world objects: the face stand lights (\S+); 1#eyes at (-?\d+),(-?\d+), 2#nose at -?\d+,-?\d+, 3#mouth at (-?\d+),(-?\d+)")]
    private static partial Regex FaceLine();

    /// <summary>Where the eyes and the mouth were on the screen in the frame the given part was lit.</summary>
    static ((int x, int y) eyes, (int x, int y) mouth) PartsWhenLit(string output, string part)
    {
        var m = FaceLine().Matches(output).FirstOrDefault(x => x.Groups[1].Value == part);
        Assert.True(m is not null, $"no face stand line for {part}:\n{output}");
        int At(int group) => int.Parse(m!.Groups[group].Value, CultureInfo.InvariantCulture);
        return ((At(2), At(3)), (At(4), At(5)));
    }

    /// <summary>
    /// The face stand set out with the objects: its facial touch lights the part that the camera's ray through each
    /// part's screen point meets, eyes, nose and mouth in turn, so the lit band moves down the face.
    /// </summary>
    [Fact]
    public async Task TheFaceStand_LightsThePartTheCamerasRayMeets_EyesAboveTheMouth()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-face-");
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var result = ClientProcess.Run(TimeSpan.FromSeconds(240),
            ["--frames", "1600", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
             // While the hunt waits for its taps the player stands and the rig holds still, the stand left of the player.
             "--input-on", Hunt, "key:N",
             "--screenshot-on", "world objects: the face stand lights 1#eyes", Shot("eyes"),
             "--screenshot-on", "world objects: the face stand lights 3#mouth", Shot("mouth"),
             "--quit-on", "world objects: the face stand lights 3#mouth"]);
        Assert.True(result.ExitCode == 0, result.Output);
        InOrder(result.Output, "world objects: the face stand at", "world objects: the face stand lights 1#eyes",
            "world objects: the face stand lights 2#nose", "world objects: the face stand lights 3#mouth");
        Assert.DoesNotContain("meets no part", result.Output);

        // The rig follows the walking player, so each shot is read at the parts' places in its own frame: the lit
        // part's place shows the highlight's blue, the other's much less of it, and the eyes stand above the mouth.
        var (eyesShot, mouthShot) = (new Screenshot(Shot("eyes")), new Screenshot(Shot("mouth")));
        var (atEyes, atMouth) = (PartsWhenLit(result.Output, "1#eyes"), PartsWhenLit(result.Output, "3#mouth"));
        var (eyesLit, mouthDark) = (BlueNear(eyesShot, atEyes.eyes), BlueNear(eyesShot, atEyes.mouth));
        var (mouthLit, eyesDark) = (BlueNear(mouthShot, atMouth.mouth), BlueNear(mouthShot, atMouth.eyes));
        string figures = string.Create(CultureInfo.InvariantCulture,
            $"eyes lit: {eyesLit} blue pixels at the eyes {atEyes.eyes}, {mouthDark} at the mouth {atEyes.mouth}; mouth lit: {mouthLit} at the mouth {atMouth.mouth}, {eyesDark} at the eyes {atMouth.eyes}");
        Assert.True(eyesLit > 30 && mouthLit > 30, figures);
        Assert.True(eyesLit > 2 * mouthDark && mouthLit > 2 * eyesDark, figures);
        Assert.True(atEyes.eyes.y < atEyes.mouth.y && atMouth.eyes.y < atMouth.mouth.y, figures);
    }
}
