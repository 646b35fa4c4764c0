using System.Numerics;
using Engine.Graphics;

namespace Engine.Physics;

/// <summary>
/// A solid shape on an object, placed by its transform (position, rotation, lossy scale). A trigger reports
/// overlaps to the scripts of both objects instead of blocking; queries (rays, overlaps) see every collider.
/// Colliders register with their world's <see cref="PhysicsSystem"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    protected Collider() => World.Current.GetSystem<PhysicsSystem>().Add(this);

    public bool isTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>The rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world box around the shape.</summary>
    public Bounds bounds => Shape().Bounds();

    /// <summary>Whether queries and overlap checks consider it now.</summary>
    internal bool Participates => isActiveAndEnabled;

    /// <summary>The shape in world space.</summary>
    internal abstract WorldShape Shape();

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
