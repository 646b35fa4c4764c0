using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The battle HUD over the demo map in the running client: a tap on the release-mode skill 2 casts it (an 11-second
/// cool-down, shot when half has passed), G opens the tutorial guide over skill 1, whose dim mask lets only the target
/// through, and a tap there uses skill 1 through the guide; H sends the sample messages, and D walks the main player
/// through the joystick's axes.
/// </summary>
[Collection("window")]
public sealed class BattleHudTests
{
    const int Width = 960, Height = 540;
    const float Scale = Height / 750f;

    // A point of the 1334 x 750 design (origin at the centre, y up) in the window's pixels (y down).
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * Scale), (int)(Height / 2 - canvasY * Scale));

    static readonly (float x, float y) Skill1 = (540, -240), Skill2 = (380, -290);

    static float Brightness((byte r, byte g, byte b) c) => (c.r + c.g + c.b) / 3f;

    [Fact]
    public async Task SkillCooldownAndGuide_AreDrawnOverTheDemoMap()
    {
        var dir = Directory.CreateTempSubdirectory("client-battle-hud-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var half = Path.Combine(dir.FullName, "half.png");
        var guide = Path.Combine(dir.FullName, "guide.png");
        var (s1x, s1y) = Pixel(Skill1.x, Skill1.y);
        var (s2x, s2y) = Pixel(Skill2.x, Skill2.y);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1400", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "hud: battle HUD ready", $"click:{s2x},{s2y}",
            "--screenshot-on", "hud: skill 2 half cooled", half,
            "--input-on", "hud: skill 2 half cooled", "key:G",
            "--screenshot-on", "hud: guide over skill 1", guide,
            "--input-on", "hud: guide over skill 1", $"click:{s1x},{s1y}",
            "--input-on", "hud: guide: skill 1 tapped", "key:H",
            "--input-on", "hud: sample messages sent", "key:D");

        Assert.True(result.ExitCode == 0, result.Output);
        string[] milestones =
        [
            "ui page created: battle_hud", "hud: battle HUD ready", "hud: aiming circle inside", "hud: skill button 2 down",
            "hud: skill 2 cast on release, cool-down 11 s", "hud: skill button 2 up", "hud: skill 2 half cooled",
            "ui page created: guide_panel", "hud: guide over skill 1", "hud: skill 1 used, cool-down 6 s",
            "hud: guide: skill 1 tapped", "ui page closed: guide_panel", "hud: sample messages sent",
            "hud: joystick 1.00,0.00", "demo map: actor 1 starts a click move", "hud: joystick released",
        ];
        int at = 0;
        foreach (var milestone in milestones)
        {
            int next = result.Output.IndexOf(milestone, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{milestone}\" missing after position {at}:\n{result.Output}");
            at = next + milestone.Length;
        }

        // Half of skill 2's cool-down: the radial mask darkens the half it has filled, the other half keeps the
        // button's blue, and the countdown " 5" is drawn in white in the middle.
        var shot = new Screenshot(half);
        int edge = (int)(35 * Scale);
        var filled = shot.Pixel(s2x - edge, s2y + edge / 2);
        var empty = shot.Pixel(s2x + edge, s2y + edge / 2);
        Assert.True(Brightness(filled) < 0.5f * Brightness(empty), $"filled {filled} against empty {empty}");
        Assert.True(empty.b > 110 && empty.b > empty.r + 50, $"the empty sector keeps the button's blue under the cool-down shade: {empty}");
        Assert.True(shot.ShareOf((255, 255, 255), 40, s2x - 12, s2y - 14, s2x + 12, s2y + 14) > 0.05, "the countdown's digit is drawn");

        // The guide dims the map and the HUD, but not the target it lets through.
        var dimmed = new Screenshot(guide);
        foreach (var (x, y) in new[] { (Width / 2, 60), (100, Height / 2), (s2x, s2y + 20) })
            Assert.True(Brightness(dimmed.Pixel(x, y)) < 0.6f * Brightness(shot.Pixel(x, y)), $"({x}, {y}) is dimmed: {dimmed.Pixel(x, y)} against {shot.Pixel(x, y)}");
        var target = dimmed.Pixel(s1x + 20, s1y + 20);
        var before = shot.Pixel(s1x + 20, s1y + 20);
        Assert.True(Math.Abs(Brightness(target) - Brightness(before)) < 12, $"the target is not dimmed: {target} against {before}");
    }
}
