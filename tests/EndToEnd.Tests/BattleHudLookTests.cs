using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The battle HUD's sprites over the demo map at 1280 x 720: the skill slots are round (the corners of their
/// boxes show the scene, their middles the slot's icon), skill 2's cool-down sweep covers nearly all of its slot
/// right after the press and about half once half the cool-down has passed, and a finger held on the stick shows its
/// ring round a round knob. Every shot is taken on the frame after the script's own line for the moment.
/// </summary>
public sealed class BattleHudLookTests
{
    const int Width = 1280, Height = 720;
    const float Scale = Height / 750f;

    // A point of the 1334 x 750 design (origin at the centre, y up) in the window's pixels (y down).
    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * Scale), (int)(Height / 2 - canvasY * Scale));

    // The skill slots' centres and half sides in the design, and the hue of the icon each shows. Both stand over
    // the open ground of the map's first view; the item slot above them stands over tufts and stripes.
    static readonly (string name, float x, float y, float half, float hueFrom, float hueTo)[] Slots =
    [
        ("skill 1", 540, -240, 60, 0, 45),
        ("skill 2", 380, -290, 60, 195, 240),
    ];

    static readonly (float x, float y) Stick = (-400, -170);

    [Fact]
    public async Task SlotsAreRound_TheSweepShrinks_AndTheHeldStickShowsRingAndKnob()
    {
        var dir = Directory.CreateTempSubdirectory("client-hud-look-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
        var (s2x, s2y) = Pixel(Slots[1].x, Slots[1].y);
        var (sx, sy) = Pixel(Stick.x, Stick.y);
        var result = ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "1400", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "hud: battle HUD ready", Shot("ready"),
            "--input-on", "hud: battle HUD ready", $"click:{s2x},{s2y}",
            "--screenshot-on", "hud: skill 2 cooling", Shot("cast"),
            "--screenshot-on", "hud: skill 2 half cooled", Shot("half"),
            // a finger put on the stick and drawn slowly to the right, held for the rest of the run
            "--input-on", "hud: skill 2 half cooled", $"drag:{sx},{sy},{sx + 40},{sy}@60",
            "--screenshot-on", "hud: joystick ", Shot("held"),
            "--quit-on", "hud: joystick ");
        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var name in new[] { "ready", "cast", "half", "held" }) Assert.True(File.Exists(Shot(name)), $"no {name} shot:\n{result.Output}");

        var ready = new Screenshot(Shot("ready"));
        foreach (var slot in Slots) SlotIsRound(ready, slot);

        // The sweep darkens what is left of the cool-down; the countdown's digits in the middle are left out.
        var cast = new Screenshot(Shot("cast"));
        var half = new Screenshot(Shot("half"));
        double atCast = SweptShare(ready, cast, Slots[1]), atHalf = SweptShare(ready, half, Slots[1]);
        Assert.True(atCast > 0.75, $"right after the press the sweep covers {atCast:P0} of skill 2");
        Assert.True(atHalf is > 0.25 and < 0.68 && atHalf < atCast - 0.2, $"half-way it covers {atHalf:P0} (right after the press {atCast:P0})");

        StickShowsRingAndKnob(new Screenshot(Shot("held")), Pixel(Stick.x, Stick.y), Shot("held"));
    }

    /// <summary>
    /// A round slot: in at least three of the four corners of its box the scene goes on from just outside the box,
    /// while its middle is the icon's colour, unlike the scene beside it.
    /// </summary>
    static void SlotIsRound(Screenshot shot, (string name, float x, float y, float half, float hueFrom, float hueTo) slot)
    {
        int sceneLike = 0;
        var corners = new List<string>();
        foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var corner = Mean(shot, Pixel(slot.x + dx * 0.86f * slot.half, slot.y + dy * 0.86f * slot.half), 2);
            var outside = Mean(shot, Pixel(slot.x + dx * 1.04f * slot.half, slot.y + dy * 1.04f * slot.half), 2);
            float gap = Distance(corner, outside);
            corners.Add($"{corner} against {outside} ({gap:F0})");
            if (gap < 50) sceneLike++;
        }
        Assert.True(sceneLike >= 3, $"{slot.name}: the corners of its box show the scene: {string.Join("; ", corners)}");

        // Below the icon's emblem: the medallion's own colour.
        var middle = Mean(shot, Pixel(slot.x, slot.y - 0.55f * slot.half), 2);
        float hue = Hue(middle);
        Assert.True(hue >= slot.hueFrom && hue <= slot.hueTo && Saturation(middle) > 0.35f,
            $"{slot.name}: its middle shows the icon ({middle}, hue {hue:F0})");
        var beside = Mean(shot, Pixel(slot.x + 1.12f * slot.half, slot.y - 0.55f * slot.half), 2);
        Assert.True(Distance(middle, beside) > 45, $"{slot.name}: its middle {middle} stands out from the scene beside it {beside}");
    }

    /// <summary>The share of the slot's disc (its middle, where the countdown stands, left out) at most 0.6 as bright as before the press.</summary>
    static double SweptShare(Screenshot before, Screenshot after, (string name, float x, float y, float half, float hueFrom, float hueTo) slot)
    {
        var (cx, cy) = Pixel(slot.x, slot.y);
        float radius = 0.8f * slot.half * Scale, middle = 0.35f * slot.half * Scale;
        int swept = 0, total = 0;
        for (int y = (int)(cy - radius); y <= cy + radius; y++)
            for (int x = (int)(cx - radius); x <= cx + radius; x++)
            {
                float dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy > radius * radius || Math.Abs(dx) < middle && Math.Abs(dy) < middle) continue;
                total++;
                if (Brightness(after.Pixel(x, y)) < 0.6f * Brightness(before.Pixel(x, y))) swept++;
            }
        return (double)swept / total;
    }

    /// <summary>
    /// The held stick: round its centre a white ring (its band about 81 px out) whiter than the pad inside it and the
    /// scene outside it at most angles, and a whitish knob under the finger in the middle.
    /// </summary>
    static void StickShowsRingAndKnob(Screenshot shot, (int x, int y) centre, string path)
    {
        int ringed = 0;
        var misses = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI / 8;
            (int x, int y) At(float r) => (centre.x + (int)Math.Round(r * Math.Cos(a)), centre.y - (int)Math.Round(r * Math.Sin(a)));
            // Whiteness: the weakest channel, high only where all three are.
            float ring = Whiteness(shot, At(81)), inside = Whiteness(shot, At(57)), outside = Whiteness(shot, At(102));
            if (ring > 170 && ring > inside + 35 && ring > outside + 35) ringed++;
            else misses.Add($"{i * 22.5:F0}°: ring {ring:F0}, inside {inside:F0}, outside {outside:F0}");
        }
        Assert.True(ringed >= 12, $"the ring shows at {ringed} of 16 angles ({string.Join("; ", misses)}; screenshot {path})");

        float knob = Whiteness(shot, centre, 8), pad = Whiteness(shot, (centre.x, centre.y - 57), 3);
        Assert.True(knob > 170 && knob > pad + 50, $"the knob shows in the ring: {knob:F0} against the pad's {pad:F0} (screenshot {path})");
    }

    static (float r, float g, float b) Mean(Screenshot shot, (int x, int y) at, int reach)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = at.y - reach; y <= at.y + reach; y++)
            for (int x = at.x - reach; x <= at.x + reach; x++, n++)
            {
                var p = shot.Pixel(x, y);
                r += p.r; g += p.g; b += p.b;
            }
        return (r / n, g / n, b / n);
    }

    static float Whiteness(Screenshot shot, (int x, int y) at, int reach = 1)
    {
        var (r, g, b) = Mean(shot, at, reach);
        return Math.Min(r, Math.Min(g, b));
    }

    static float Distance((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    static float Brightness((byte r, byte g, byte b) c) => (c.r + c.g + c.b) / 3f;

    static float Saturation((float r, float g, float b) c)
    {
        float max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b));
        return max <= 0 ? 0 : (max - min) / max;
    }

    /// <summary>The hue in degrees, 0 to 360 (red 0, green 120, blue 240).</summary>
    static float Hue((float r, float g, float b) c)
    {
        float max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b)), d = max - min;
        if (d <= 0) return 0;
        float h = max == c.r ? (c.g - c.b) / d % 6 : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
        return (h * 60 + 360) % 360;
    }
}
