using System.Numerics;
using Engine.Graphics;

namespace Engine.Physics;

/// <summary>
/// A solid shape on an object, placed by its transform (position, rotation, lossy scale). A trigger reports
/// overlaps to the scripts of both objects instead of blocking. Colliders register with their world's
/// <see cref="PhysicsSystem"/>, which keeps each one's world shape and box cached until its transform or shape changes.
/// </summary>
public abstract class Collider : Behaviour
{
    int _shapeVersion;
    int _seenShapeVersion = -1, _seenTransformVersion = -1;

    protected Collider() => System = World.Current.GetSystem<PhysicsSystem>();

    internal PhysicsSystem System { get; }

    // Properties with setters that mark the shape changed keep compiler-named backing fields, so templates and
    // copies read and write them as saved fields like any auto-property.
    public bool isTrigger
    {
        get;
        set { field = value; ShapeChanged(); }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center
    {
        get;
        set { field = value; ShapeChanged(); }
    }

    /// <summary>The rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world box around the shape.</summary>
    public Bounds bounds
    {
        get { Refresh(); return Graphics.Bounds.FromMinMax(BoundsMin, BoundsMax); }
    }

    /// <summary>Whether queries and overlap checks consider it now.</summary>
    internal bool Participates => isActiveAndEnabled;

    /// <summary>The leaf of this collider in the broad phase, or -1 when it is not in it.</summary>
    internal int Leaf = -1;
    /// <summary>Its index in the system's list.</summary>
    internal int Slot = -1;
    /// <summary>The body it belongs to (rigidbody or character controller), cached by the system.</summary>
    internal Component? Body;
    internal bool BodyKnown;

    /// <summary>The cached world shape (for the convex kinds) and world box.</summary>
    internal WorldShape Cached;
    internal Vector3 BoundsMin, BoundsMax;

    /// <summary>Called by setters of shape properties so the cached shape is rebuilt.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        SceneChanges.Placement++;
    }

    /// <summary>Rebuilds the cached shape if the transform or the shape changed; true when it did.</summary>
    internal bool Refresh()
    {
        int tv = transform.Version, sv = _shapeVersion + SourceVersion;
        if (tv == _seenTransformVersion && sv == _seenShapeVersion) return false;
        _seenTransformVersion = tv;
        _seenShapeVersion = sv;
        Rebuild();
        return true;
    }

    /// <summary>A version of data the shape is built from besides its own properties (a mesh's).</summary>
    internal virtual int SourceVersion => 0;

    /// <summary>False for the triangle kinds (mesh, height field), which answer queries triangle by triangle.</summary>
    internal virtual bool IsConvex => true;

    /// <summary>Computes <see cref="Cached"/> (convex kinds) and the world box.</summary>
    internal virtual void Rebuild()
    {
        Cached = Shape();
        var b = Cached.Bounds();
        BoundsMin = b.min;
        BoundsMax = b.max;
    }

    /// <summary>The convex shape in world space, computed from the transform (not cached).</summary>
    internal abstract WorldShape Shape();

    /// <summary>Where a ray meets this collider's surface; the ray starting inside a convex shape does not hit it.</summary>
    internal virtual bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Contact hit)
    {
        hit = default;
        if (!Geometry.Raycast(origin, direction, Cached, out float d, out var normal) || d > maxDistance) return false;
        hit = new Contact(d, origin + direction * d, normal, default, -1);
        return true;
    }

    /// <summary>Where a round shape (segment a–b grown by a radius) moving along a unit direction first touches this collider.</summary>
    internal virtual bool Sweep(in Sweeper sweep, float maxDistance, out Contact hit) => sweep.Against(Cached, maxDistance, out hit);

    /// <summary>Whether a probe shape touches this collider.</summary>
    internal virtual bool Overlaps(in WorldShape probe) => Geometry.Overlaps(probe, Cached);

    /// <summary>How far and along which normal a round shape must move to leave this collider (false when apart).</summary>
    internal virtual bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth) =>
        Geometry.RoundPenetration(a, b, radius, Cached, out normal, out depth);

    /// <summary>Whether two colliders touch: a convex one asks the other, which knows its own kind.</summary>
    internal virtual bool Touches(Collider other) => other.Overlaps(Cached);

    // Registered once attached; the system drops it once destroyed (a destroyed object does not tear down each component).
    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        if (Slot < 0) System.Add(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A hit of a query on one collider: distance along the query, point, normal, texture coordinate, triangle.</summary>
internal readonly record struct Contact(float distance, Vector3 point, Vector3 normal, Vector2 uv, int triangle);
