using System.Numerics;

namespace Engine.Physics;

/// <summary>What a script hears in <c>OnCollisionEnter/Exit</c>: the other side's collider and body, where they touched and how fast they met.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collider = other;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; }
    /// <summary>The contact normal, pointing away from the other side towards the one that hears it.</summary>
    public Vector3 normal { get; }
    public Vector3 relativeVelocity { get; }
}
