using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The battle HUD over the demo map in the running client: a tap on the release-mode skill 2 casts it (an 11-second
/// cool-down, shot when half has passed), G opens the tutorial guide over skill 1, whose dim mask lets only the target
/// through, and a tap there uses skill 1 through the guide; H sends the sample messages, D walks the main player
/// through the joystick's axes, and a finger held on the stick shows its knob on the pad.
/// </summary>
public sealed class BattleHudTests
{
    const int Width = 960, Height = 540;
    const float Scale = Height / 750f;

    // A point of the 1334 x 750 design (origin at the centre, y up) in the window's pixels (y down).
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * Scale), (int)(Height / 2 - canvasY * Scale));

    static readonly (float x, float y) Skill1 = (540, -240), Skill2 = (380, -290), Stick = (-400, -170);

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
        var (sx, sy) = Pixel(Stick.x, Stick.y);
        var held = Path.Combine(dir.FullName, "held.png");
        var buffs = Path.Combine(dir.FullName, "buffs.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1400", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "hud: battle HUD ready", $"click:{s2x},{s2y}",
            "--screenshot-on", "hud: skill 2 half cooled", half,
            "--input-on", "hud: skill 2 half cooled", "key:G",
            "--screenshot-on", "hud: guide over skill 1", guide,
            "--input-on", "hud: guide over skill 1", $"click:{s1x},{s1y}",
            "--input-on", "hud: guide: skill 1 tapped", "key:H",
            // D held: the input manager's stick walks the player too, and a stick move holds off the joystick's click moves
            "--screenshot-on", "hud: sample messages sent", buffs,
            "--input-on", "hud: sample messages sent", "key:D@0.5",
            // then a finger on the stick that is not lifted before the run ends: the frame after the press shows it held
            "--input-on", "hud: joystick released", $"drag:{sx},{sy},{sx + 1},{sy}@600",
            "--screenshot-on", "hud: stick pressed", held,
            "--quit-on", "hud: stick pressed");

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

        // The guide dims the map and the HUD on every side of the target, but not the target it lets through. Areas
        // are compared by their mean: the crowd walks over the map between the two shots, so one pixel may show a
        // lit shoulder in one and a shaded leg in the other, while an area's mean keeps its level.
        var dimmed = new Screenshot(guide);
        var areas = new (string name, (float x, float y) from, (float x, float y) to)[]
        {
            ("the sky left of the target", (-660, 370), (450, 290)),
            ("the crowd left of the target", (-660, 100), (300, -370)),
            ("skill 2", (Skill2.x - 45, Skill2.y + 45), (Skill2.x + 45, Skill2.y - 45)),
            ("the buttons above the target", (480, 360), (600, -130)),
            ("the strip right of the target", (620, 360), (665, -360)),
            ("the strip below the target", (480, -320), (600, -370)),
        };
        foreach (var (name, from, to) in areas)
        {
            float after = MeanBrightness(dimmed, from, to), seen = MeanBrightness(shot, from, to);
            Assert.True(after < 0.6f * seen, $"{name} is dimmed: {after:F1} against {seen:F1}");
        }
        var skill1 = ((Skill1.x - 40, Skill1.y + 40), (Skill1.x + 40, Skill1.y - 40));
        float target = MeanBrightness(dimmed, skill1.Item1, skill1.Item2), before = MeanBrightness(shot, skill1.Item1, skill1.Item2);
        // Not darker: it may light up, as the mask hands the pointer's entering on to it and it shows its hover tint.
        Assert.True(target > before - 12, $"the target is not dimmed: {target:F1} against {before:F1}");

        // H's buff lines: each in its colour on its dark band along the top, the player's clear of the debug tool's
        // panel in the top left corner, the target's on the right.
        var lines = new Screenshot(buffs);
        var (px0, py0) = Pixel(-465, 350);
        var (px1, py1) = Pixel(-65, 310);
        Assert.True(lines.ShareOf((140, 255, 140), 60, px0, py0, px1, py1) > 0.01, $"the player's buffs are not on their band ({buffs})");
        var (tx0, ty0) = Pixel(65, 350);
        var (tx1, ty1) = Pixel(465, 310);
        Assert.True(lines.ShareOf((255, 153, 140), 60, tx0, ty0, tx1, ty1) > 0.005, $"the target's buffs are not on their band ({buffs})");

        // The held stick: its knob (60 across) under the finger stands out from the pad (180 across) around it.
        Assert.Contains("input after \"hud: joystick released\": drag", result.Output);
        var pressed = new Screenshot(held);
        float knob = MeanBrightness(pressed, (Stick.x - 20, Stick.y + 20), (Stick.x + 20, Stick.y - 20));
        float pad = MeanBrightness(pressed, (Stick.x - 20, Stick.y + 80), (Stick.x + 20, Stick.y + 45));
        Assert.True(knob > pad + 15, $"the knob shows on the pad while held: {knob:F1} against {pad:F1} (screenshot {held})");
    }

    /// <summary>The mean brightness of the design rectangle from its top left <paramref name="from"/> to its bottom right <paramref name="to"/>.</summary>
    static float MeanBrightness(Screenshot shot, (float x, float y) from, (float x, float y) to)
    {
        var (x0, y0) = Pixel(from.x, from.y);
        var (x1, y1) = Pixel(to.x, to.y);
        double sum = 0;
        int count = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(shot.Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(shot.Width - 1, x1); x++, count++)
                sum += Brightness(shot.Pixel(x, y));
        Assert.True(count > 0, $"the area ({x0}, {y0})-({x1}, {y1}) lies off the screen");
        return (float)(sum / count);
    }
}
