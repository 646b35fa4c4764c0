using System.Numerics;

namespace Engine.Effects;

/// <summary>One live particle, in the system's simulation space (world, or the system's own object).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    /// <summary>Seconds left to live; the particle goes when it reaches zero.</summary>
    public float remainingLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float age01 => startLifetime > 0 ? 1 - remainingLifetime / startLifetime : 1;
}

/// <summary>A number of particles emitted at once, at a time into each cycle of the system.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}

public enum ParticleShapeType { Point, Sphere, Cone, Box, Mesh }

public enum ParticleSimulationSpace { Local, World }

/// <summary>Where particles are born and which way they start: a point, a sphere, a cone along +z, a box, or a mesh's surface.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1;
    /// <summary>The cone's half-angle in degrees.</summary>
    public float angle = 25;
    public Vector3 boxSize = Vector3.One;
    public Engine.Assets.Mesh? mesh;
}

/// <summary>Colours at times 0..1, blended linearly between the keys (one key is a constant colour; none is white).</summary>
public sealed class ColorGradient
{
    public List<GradientKey> keys = new();

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.white;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            var (a, b) = (keys[i - 1], keys[i]);
            if (t > b.time) continue;
            float span = b.time - a.time;
            return Color.Lerp(a.color, b.color, span > 0 ? (t - a.time) / span : 1);
        }
        return keys[^1].color;
    }

    public static ColorGradient FromTo(Color start, Color end) => new() { keys = [new GradientKey { time = 0, color = start }, new GradientKey { time = 1, color = end }] };
}

public sealed class GradientKey
{
    public float time;
    public Color color = Color.white;
}
