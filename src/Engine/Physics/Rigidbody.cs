using System.Numerics;

namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over the next fixed step, divided by the mass.</summary>
    Force,
    /// <summary>An acceleration over the next fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of momentum at once, divided by the mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A moving body. A kinematic one moves only by its transform and blocks dynamic ones; a dynamic one falls with
/// gravity, keeps its velocity and slides along the static colliders it meets (those without a dynamic body),
/// coming to rest on them, and its object and the other hear <c>OnCollisionEnter/Exit</c>. Dynamic bodies pass
/// through one another. Trigger overlaps are reported only for pairs where one side has a body.
/// </summary>
public sealed class Rigidbody : Component
{
    Vector3 _pendingAcceleration;

    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;
    public float mass { get; set; } = 1f;
    public Vector3 velocity { get; set; }

    internal bool IsDynamic => !isKinematic && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The body's solid colliders (on its object and children without a body of their own), kept by the system.</summary>
    internal readonly List<Collider> Shapes = new(2);
    internal int Slot = -1;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = mass > 0 ? mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / m; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            default: velocity += force; break;
        }
    }

    /// <summary>Applies gravity and the forces of this step to the velocity.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        var v = velocity + _pendingAcceleration * dt;
        if (useGravity) v += gravity * dt;
        _pendingAcceleration = Vector3.Zero;
        velocity = v;
    }

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        if (Slot < 0) World.Current.GetSystem<PhysicsSystem>().AddBody(this);
    }
}
