namespace Engine.Physics;

/// <summary>
/// Marks an object as a moving body for the physics system: trigger overlaps are reported only for pairs where
/// one side has one. This engine moves bodies by their transforms only; <see cref="isKinematic"/> is kept for
/// the scripts that set it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; }
}
