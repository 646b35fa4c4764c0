using System.Numerics;

namespace Engine.Physics;

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/> rather than by forces: it slides along what it meets, walks up
/// slopes no steeper than <see cref="slopeLimit"/> and treats steeper ones as walls, climbs steps up to
/// <see cref="stepOffset"/> high while grounded, and reports the sides it touched. It keeps <see cref="skinWidth"/>
/// between itself and other colliders, ignores triggers (but counts as a body for trigger events) and is not moved
/// by the physics step.
/// </summary>
public sealed class CharacterController : Collider
{
    const int SlideIterations = 4;
    readonly List<Collider> _self = new(1);

    public float radius
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    public float height
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 2f;

    /// <summary>The steepest slope, in degrees, the controller walks up.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>The highest step the controller climbs while grounded.</summary>
    public float stepOffset { get; set; } = 0.3f;

    public float skinWidth { get; set; } = 0.01f;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The last move divided by the frame's delta time.</summary>
    public Vector3 velocity { get; private set; }

    internal override WorldShape Shape()
    {
        var t = transform;
        var s = t.lossyScale;
        float r = radius * MaxAbs(s.X, s.Z);
        float half = MathF.Max(height * MathF.Abs(s.Y) * 0.5f - r, 0);
        var c = t.TransformPoint(center);
        return WorldShape.Capsule(c - new Vector3(0, half, 0), c + new Vector3(0, half, 0), r);
    }

    /// <summary>Moves by <paramref name="motion"/> with collide-and-slide; gives the sides touched on the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || !motion.AllFinite())
        {
            if (!motion.AllFinite()) Log.Error($"character controller on {name}: move {motion} is not a finite vector; ignored");
            return CollisionFlags.None;
        }
        System.Sync();
        var start = transform.position;
        _self.Clear();
        _self.Add(this);
        var offset = Vector3.Zero;
        var ignoredVelocity = Vector3.Zero;
        System.Depenetrate(this, _self, ref offset, ref ignoredVelocity, staticOnly: false);

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        bool mayStep = isGrounded && stepOffset > 0 && horizontal.LengthSquared() > 1e-12f;
        var flags = CollisionFlags.None;
        var moved = offset;
        if (!mayStep || !TryMove(motion, stepOffset, ref moved, ref flags))
        {
            moved = offset;
            flags = CollisionFlags.None;
            TryMove(motion, 0, ref moved, ref flags);
        }
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = World.Current.Time.deltaTime;
        velocity = dt > 0 ? moved / dt : Vector3.Zero;
        if (moved != Vector3.Zero) transform.position = start + moved;
        return flags;
    }

    float CosSlope => MathF.Cos(Math.Clamp(slopeLimit, 0, 90) * MathF.PI / 180f);

    /// <summary>
    /// One attempt: up (the motion's rise plus <paramref name="lift"/>), across with sliding, then down (the motion's
    /// fall plus what was lifted). A lifted attempt fails when it comes down on ground too steep to stand on.
    /// </summary>
    bool TryMove(Vector3 motion, float lift, ref Vector3 offset, ref CollisionFlags flags)
    {
        float rise = MathF.Max(motion.Y, 0), fall = MathF.Max(-motion.Y, 0);
        float foot = MathF.Min(Cached.a.Y, Cached.b.Y) - Cached.radius + offset.Y;
        float up = rise + lift;
        float lifted = 0;
        if (up > 0)
        {
            float went = Straight(Vector3.UnitY, up, ref offset, out _);
            if (went < rise - 1e-5f) flags |= CollisionFlags.Above;
            lifted = MathF.Max(0, went - rise);
        }
        Slide(new Vector3(motion.X, 0, motion.Z), ref offset, ref flags);
        float down = fall + lifted;
        if (down > 0)
        {
            Straight(-Vector3.UnitY, down, ref offset, out var ground);
            if (ground is { } g)
            {
                flags |= CollisionFlags.Below;
                // A lifted attempt stands only on walkable ground no higher than the step it may climb; without
                // the height check the round bottom would creep up any edge, a lift at a time.
                if (lift > 0 && (g.point.Y - foot > lift + 1e-3f || SurfaceNormal(g, offset).Y < CosSlope - 1e-4f)) return false;
            }
        }
        return true;
    }

    /// <summary>Moves straight along a unit direction until blocked; gives how far it went and what stopped it.</summary>
    float Straight(Vector3 direction, float length, ref Vector3 offset, out RaycastHit? blocker)
    {
        blocker = null;
        if (!System.SweepShapes(_self, offset, direction, length, skinWidth, this, staticOnly: false, out var hit, out _))
        {
            offset += direction * length;
            return length;
        }
        offset += direction * hit.distance;
        blocker = hit;
        return hit.distance;
    }

    /// <summary>Collide-and-slide across: walkable slopes turn the motion along them, steeper surfaces act as walls.</summary>
    void Slide(Vector3 motion, ref Vector3 offset, ref CollisionFlags flags)
    {
        var remaining = motion;
        float cos = CosSlope;
        for (int i = 0; i < SlideIterations; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) return;
            var direction = remaining / length;
            if (!System.SweepShapes(_self, offset, direction, length, skinWidth, this, staticOnly: false, out var hit, out _))
            {
                offset += remaining;
                return;
            }
            offset += direction * hit.distance;
            remaining -= direction * hit.distance;
            var n = hit.normal;
            if (n.Y >= cos)
            {
                remaining -= n * Vector3.Dot(remaining, n);
                continue;
            }
            flags |= n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
            // A wall stops the motion into it but never lifts the controller up its face.
            var across = new Vector3(n.X, 0, n.Z);
            if (across.LengthSquared() > 1e-8f)
            {
                across = Vector3.Normalize(across);
                remaining -= across * MathF.Min(0, Vector3.Dot(remaining, across));
            }
            remaining.Y = MathF.Min(remaining.Y, 0);
        }
    }

    /// <summary>
    /// The normal of the surface under a contact: a sweep touching an edge gives a tilted normal, so a short ray
    /// straight down just beyond the contact (away from the capsule's axis, onto the face the edge bounds) reads
    /// the face the controller would stand on.
    /// </summary>
    Vector3 SurfaceNormal(in RaycastHit contact, Vector3 offset)
    {
        var axis = transform.TransformPoint(center) + offset;
        var away = new Vector3(contact.point.X - axis.X, 0, contact.point.Z - axis.Z);
        if (away.LengthSquared() > 1e-8f) away = Vector3.Normalize(away) * 0.02f;
        var from = contact.point + away + new Vector3(0, 0.05f, 0);
        return contact.collider.Raycast(from, -Vector3.UnitY, 0.1f, out var under) ? under.normal : contact.normal;
    }
}
