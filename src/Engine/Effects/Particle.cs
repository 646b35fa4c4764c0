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
