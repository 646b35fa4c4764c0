using System.Numerics;
using Engine;
using Engine.Graphics;
using NLua;
using Platform.Lua;

namespace TQ;

/// <summary>
/// A fog record, copied by value: fog on, colour, mode (1 linear by start and end distance, 2 exponential and 3
/// exponential squared by density) and the distances and density. It is read from the renderer or a Lua table,
/// blended and written back; the fog areas and the game manager's timed fog change share it.
/// </summary>
public struct FogSetting
{
    public const int Linear = 1;

    public bool active;
    public Color fogColor;
    public int fogMode;
    public float startDist;
    public float endDist;
    public float density;

    /// <summary>
    /// The blend from <paramref name="a"/> towards <paramref name="b"/> at t (clamped to 0..1): the switch and mode are
    /// b's, the colour moves; from fog that is on, the distances (linear target) or the density (other modes) move
    /// and the other values are b's; from fog that is off, the distances and density are b's at once.
    /// </summary>
    public static FogSetting Lerp(FogSetting a, FogSetting b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var f = new FogSetting
        {
            active = b.active,
            fogMode = b.fogMode,
            fogColor = new Color(Mix(a.fogColor.r, b.fogColor.r, t), Mix(a.fogColor.g, b.fogColor.g, t),
                Mix(a.fogColor.b, b.fogColor.b, t), Mix(a.fogColor.a, b.fogColor.a, t)),
            startDist = b.startDist,
            endDist = b.endDist,
            density = b.density,
        };
        if (!a.active) return f;
        if (b.fogMode == Linear)
        {
            f.startDist = Mix(a.startDist, b.startDist, t);
            f.endDist = Mix(a.endDist, b.endDist, t);
        }
        else f.density = Mix(a.density, b.density, t);
        return f;
    }

    static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Fills the record from the renderer's fog; the colour is (0, 0, 0, 0) while fog is off.</summary>
    public void FromRender()
    {
        var r = RenderSettings.current;
        active = r.fog;
        fogColor = r.fog ? r.fogColor : new Color(0, 0, 0, 0);
        fogMode = (int)r.fogMode;
        startDist = r.fogStartDistance;
        endDist = r.fogEndDistance;
        density = r.fogDensity;
    }

    public readonly void Apply()
    {
        var r = RenderSettings.current;
        r.fog = active;
        r.fogColor = fogColor;
        r.fogMode = (FogMode)fogMode;
        r.fogStartDistance = startDist;
        r.fogEndDistance = endDist;
        r.fogDensity = density;
    }

    /// <summary>
    /// Fills the record from a Lua table: "fogON", "fogColor" (a colour or {r, g, b, a}), "fogMode"; with mode 1
    /// "startDist" and "endDist" (the density stays), otherwise "density" (the distances stay). Missing keys read
    /// as off, zero or (0, 0, 0, 0); no table leaves the record as it is.
    /// </summary>
    public void FromLua(LuaTable? table)
    {
        if (table is null) return;
        active = LuaTables.Get(table, "fogON", false);
        fogColor = LuaTables.Get(table, "fogColor", (Color?)null)
                   ?? ToColor(LuaTables.Get(table, "fogColor", Vector4.Zero));
        fogMode = LuaTables.Get(table, "fogMode", 0);
        if (fogMode == Linear)
        {
            startDist = LuaTables.Get(table, "startDist", 0f);
            endDist = LuaTables.Get(table, "endDist", 0f);
        }
        else density = LuaTables.Get(table, "density", 0f);
    }

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
