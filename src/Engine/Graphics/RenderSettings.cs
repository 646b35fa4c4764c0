namespace Engine.Graphics;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3 }

/// <summary>The scene's environment: ambient light, fog, sun and sky material. One set per world.</summary>
public sealed class RenderSettings
{
    public static RenderSettings current => World.Current.GetSystem<RenderSettings>();

    public AmbientMode ambientMode { get; set; } = AmbientMode.Flat;
    /// <summary>The flat ambient colour; the same value as the sky colour of the three-colour ambient.</summary>
    public Color ambientLight { get => ambientSkyColor; set => ambientSkyColor = value; }
    public Color ambientSkyColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color ambientEquatorColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color ambientGroundColor { get; set; } = new(0.05f, 0.05f, 0.05f);
    public float ambientIntensity { get; set; } = 1f;
    public float reflectionIntensity { get; set; } = 1f;
    public Color subtractiveShadowColor { get; set; } = new(0.42f, 0.48f, 0.63f);

    public bool fog { get; set; }
    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float fogDensity { get; set; } = 0.01f;
    public float fogStartDistance { get; set; }
    public float fogEndDistance { get; set; } = 300f;

    /// <summary>The directional light the built-in pipeline treats as the sun; the brightest directional light when unset.</summary>
    public Light? sun { get; set; }
    public IMaterialData? skybox { get; set; }

    /// <summary>
    /// Fog for shaders as (start, end, density, mode): linear fog mixes by (end - d) / (end - start), exponential
    /// by exp(-density·d), squared by exp(-(density·d)²); mode 0 means no fog.
    /// </summary>
    public System.Numerics.Vector4 fogParams =>
        new(fogStartDistance, fogEndDistance, fogDensity, fog ? (float)fogMode : 0f);

    /// <summary>The fraction of the surface colour left after fog at distance <paramref name="d"/> (1 = no fog).</summary>
    public float FogFactor(float d)
    {
        if (!fog) return 1;
        float f = fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance ? (d < fogEndDistance ? 1 : 0) : (fogEndDistance - d) / (fogEndDistance - fogStartDistance),
            FogMode.Exponential => MathF.Exp(-fogDensity * d),
            _ => MathF.Exp(-(fogDensity * d) * (fogDensity * d)),
        };
        return Math.Clamp(f, 0, 1);
    }
}
