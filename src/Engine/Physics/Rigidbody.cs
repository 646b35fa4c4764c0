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

    /// <summary>Setting it wakes a body that came to rest.</summary>
    public Vector3 velocity
    {
        get;
        set { field = value; Wake(); }
    }

    /// <summary>
    /// A body that rested on the same colliders for a while sleeps: the step skips it until something touches its
    /// state (velocity, a force, its own or a supporting collider's placement, a support going away).
    /// </summary>
    public bool isSleeping => Asleep;

    internal bool Asleep;
    internal int StillSteps;
    internal int SleptAtVersion;
    /// <summary>The contacts it rested on when it fell asleep, with each support's placement version then.</summary>
    internal readonly List<(PhysicsSystem.ContactRecord contact, int version)> Supports = new(2);

    internal void Wake()
    {
        Asleep = false;
        StillSteps = 0;
    }

    internal bool IsDynamic => !isKinematic && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The body's solid colliders (on its object and children without a body of their own), kept by the system.</summary>
    internal readonly List<Collider> Shapes = new(2);
    internal int Slot = -1;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Wake();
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
        // Written around the setter: integrating is not an outside change that wakes the body.
        SetVelocityQuietly(v);
    }

    internal void SetVelocityQuietly(Vector3 v)
    {
        bool asleep = Asleep;
        int still = StillSteps;
        velocity = v;
        Asleep = asleep;
        StillSteps = still;
    }

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        if (Slot < 0) World.Current.GetSystem<PhysicsSystem>().AddBody(this);
    }
}
