using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: the point, its distance from the ray's origin and the surface normal there.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
