using System.Numerics;

namespace Engine.Graphics;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }
/// <summary>How a light takes part in baking, by the codes baking tools write: mixed 1, baked 2, real time 4.</summary>
public enum LightmapBakeType { Mixed = 1, Baked = 2, Realtime = 4 }

/// <summary>A light of the scene: directional, point or spot, with colour, intensity, range and shadows.</summary>
public sealed class Light : Behaviour
{
    public Light() => World.Current.GetSystem<LightList>().Items.Add(this);

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle { get; set; } = 30f;
    public float innerSpotAngle { get; set; } = 21.8f;
    public LightShadows shadows { get; set; } = LightShadows.None;
    public float shadowStrength { get; set; } = 1f;
    public float shadowNearPlane { get; set; } = 0.2f;
    public float shadowBias { get; set; } = 0.05f;
    public float bounceIntensity { get; set; } = 1f;
    /// <summary>Recorded from baked content; the run-time lighting draws every enabled light alike.</summary>
    public LightmapBakeType lightmapBakeType { get; set; } = LightmapBakeType.Realtime;
    public int cullingMask { get; set; } = -1;

    /// <summary>Colour times intensity, what shaders receive.</summary>
    public Color finalColor => new(color.r * intensity, color.g * intensity, color.b * intensity, 1);

    /// <summary>The direction the light travels (its forward axis).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>Enabled lights on active objects, without allocating.</summary>
    public static void CollectActive(List<Light> into)
    {
        into.Clear();
        var all = World.Current.GetSystem<LightList>().Items;
        all.RemoveAll(static l => l.DestroyCompleted);
        foreach (var l in all) if (l.isActiveAndEnabled) into.Add(l);
    }
}

/// <summary>The lights of one world.</summary>
internal sealed class LightList
{
    public readonly List<Light> Items = new();
}
