using Engine;

namespace TQ.FwGame;

/// <summary>A sphere at its object's place that the particles of the listed spring bones stay out of.</summary>
public sealed class SpringBoneCollider : Script
{
    public float radius = 0.1f;
}
