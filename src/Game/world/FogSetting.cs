using Engine;
using Engine.Graphics;
using NLua;

namespace TQ;

/// <summary>A fog record: read from the renderer or a Lua table, blended, and written back to the renderer.</summary>
public struct FogSetting
{
    public bool fog;
    public FogMode fogMode;
    public Color fogColor;
    public float fogDensity;
    public float fogStartDistance;
    public float fogEndDistance;

    public static FogSetting FromRender()
    {
        var r = RenderSettings.current;
        return new FogSetting
        {
            fog = r.fog, fogMode = r.fogMode, fogColor = r.fogColor, fogDensity = r.fogDensity,
            fogStartDistance = r.fogStartDistance, fogEndDistance = r.fogEndDistance,
        };
    }

    /// <summary>
    /// The fog a Lua table describes ("fog", "fogMode", "fogColor" as {r, g, b, a}, "fogDensity",
    /// "fogStartDistance", "fogEndDistance"); a missing key keeps the renderer's current value.
    /// </summary>
    public static FogSetting FromLua(LuaTable? table)
    {
        var f = FromRender();
        if (table is null) return f;
        if (table["fog"] is bool on) f.fog = on;
        if (Number(table["fogMode"]) is { } mode && Enum.IsDefined((FogMode)(int)mode)) f.fogMode = (FogMode)(int)mode;
        if (table["fogColor"] is LuaTable c)
            f.fogColor = new Color((float)(Number(c[1]) ?? f.fogColor.r), (float)(Number(c[2]) ?? f.fogColor.g),
                (float)(Number(c[3]) ?? f.fogColor.b), (float)(Number(c[4]) ?? f.fogColor.a));
        f.fogDensity = (float)(Number(table["fogDensity"]) ?? f.fogDensity);
        f.fogStartDistance = (float)(Number(table["fogStartDistance"]) ?? f.fogStartDistance);
        f.fogEndDistance = (float)(Number(table["fogEndDistance"]) ?? f.fogEndDistance);
        return f;
    }

    static double? Number(object? v) => v switch { long l => l, double d => d, _ => null };

    /// <summary>The blend from <paramref name="a"/> to <paramref name="b"/>; the switches and mode take the target's once t reaches 1.</summary>
    public static FogSetting Lerp(FogSetting a, FogSetting b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var done = t >= 1f;
        return new FogSetting
        {
            fog = done ? b.fog : a.fog || b.fog,
            fogMode = done ? b.fogMode : a.fogMode,
            fogColor = new Color(a.fogColor.r + (b.fogColor.r - a.fogColor.r) * t, a.fogColor.g + (b.fogColor.g - a.fogColor.g) * t,
                a.fogColor.b + (b.fogColor.b - a.fogColor.b) * t, a.fogColor.a + (b.fogColor.a - a.fogColor.a) * t),
            fogDensity = a.fogDensity + (b.fogDensity - a.fogDensity) * t,
            fogStartDistance = a.fogStartDistance + (b.fogStartDistance - a.fogStartDistance) * t,
            fogEndDistance = a.fogEndDistance + (b.fogEndDistance - a.fogEndDistance) * t,
        };
    }

    public readonly void Apply()
    {
        var r = RenderSettings.current;
        r.fog = fog;
        r.fogMode = fogMode;
        r.fogColor = fogColor;
        r.fogDensity = fogDensity;
        r.fogStartDistance = fogStartDistance;
        r.fogEndDistance = fogEndDistance;
    }
}
