namespace Engine.Physics;

/// <summary>A circle in the ground plane round <see cref="FlatShape.offset"/>; its rim counts as inside.</summary>
public sealed class FlatCircle : FlatShape
{
    public float radius = 1f;

    protected override bool ContainsLocal(float x, float z) => x * x + z * z <= radius * radius;
}
