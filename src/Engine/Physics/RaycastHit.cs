using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Where a ray or a sweep met a collider: the point, its distance along the query and the surface normal there; on
/// a mesh or height field also the triangle and the texture coordinate at the point (-1 and zero otherwise).
/// </summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector2 textureCoord { get; init; }
    public int triangleIndex { get; init; } = -1;

    internal static RaycastHit From(Collider collider, in Contact c) =>
        new(collider, c.point, c.normal, c.distance) { textureCoord = c.uv, triangleIndex = c.triangle };
}
