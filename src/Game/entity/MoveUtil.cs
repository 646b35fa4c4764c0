using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using TQ.Entites;

namespace TQ.Utility;

/// <summary>
/// The physics queries every client-side move runs through: how far an actor may go before a wall stops it, how a
/// move slides along a wall or climbs a walkable slope (60 degrees from up or less), whether a flying actor can go
/// on, where the ground is and whether a point is in water. Results come back through the ref and out arguments;
/// the static fields are scratch values of the last call, so the checks run on the main thread only.
/// </summary>
public static class MoveUtil
{
    public const float WallSlope = 60f;
    public const float MoveRadius = 0.6f;
    public const float WallGap = 0.02f;
    public const float MinMove = 0.01f;
    public const int WaterLayer = 4;
    public const string OceanMaterial = "ocean";

    public static RaycastHit sphereHit, slaveHit;
    public static Vector3 originP, planeNormal, planeTangent, axis;
    public static bool rayHit;
    public static float heightOffset, angle, tangentDist;
    public static Ray doubleDownRay;

    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// May the actor move along <paramref name="direction"/>? A wall shortens the move to 0.02 before it or slides it
    /// along the wall; walkable ground ahead turns the direction up its slope. The move is never made longer than
    /// <paramref name="moveDistance"/> was: a wall beyond it leaves it as it is.
    /// </summary>
    public static bool CheckCanMoveTo(MovableEntity? entity, float raycastLength, ref Vector3 direction, ref float moveDistance, int? moveColliderLayer = null)
    {
        if (entity is null || entity.positionAgent is null) return false;
        heightOffset = 0.29999998f;
        originP = entity.positionAgent.position;
        bool jumping = entity.IsJumping();
        if (!jumping) originP += Up * (heightOffset + 0.5f);
        int mask = moveColliderLayer ?? entity.GetMoveColliderLayer();
        rayHit = Physics.SphereCast(originP, MoveRadius, direction, out sphereHit, raycastLength, mask);
        if (!rayHit) return true;
        angle = Slope(sphereHit.normal);
        float d = sphereHit.distance;
        if (angle > WallSlope)
        {
            if (MathF.Floor(d * 100) >= 3)
            {
                moveDistance = MathF.Min(moveDistance, d - WallGap);
                return true;
            }
            if (d < MinMove) return false;
            planeNormal = Horizontal(sphereHit.normal);
            planeTangent = new Vector3(planeNormal.Z, 0, -planeNormal.X);
            if (Vector3.Dot(direction, planeTangent) < 0) planeTangent = -planeTangent;
            tangentDist = moveDistance * MathF.Cos(Rotations.Angle(direction, planeTangent) * Deg2Rad);
            if (Physics.SphereCast(originP, MoveRadius, planeTangent, out slaveHit, tangentDist, mask)) return false;
            if (tangentDist < MinMove) return false;
            moveDistance = tangentDist;
            direction = planeTangent;
            return true;
        }
        if (jumping) return false;
        direction = TurnUpSlope(direction, angle);
        return true;
    }

    /// <summary>A move skill's sweep: a wall leaves the gap move and gives false; walkable ground stops the move on it and turns it up the slope.</summary>
    public static bool CheckCanSkillMoveTo(MovableEntity? entity, Vector3 startPos, ref float moveDistance, ref Vector3 direction) =>
        SkillSweep(entity, startPos, MoveRadius, 0.79999995f, ref moveDistance, ref direction);

    /// <summary>As the other form, with a sphere of radius <paramref name="stopMoveDis"/> raised by half of it plus 0.5.</summary>
    public static bool CheckCanSkillMoveTo(MovableEntity? entity, Vector3 startPos, float stopMoveDis, ref float moveDistance, ref Vector3 direction) =>
        SkillSweep(entity, startPos, stopMoveDis, stopMoveDis * 0.49999997f + 0.5f, ref moveDistance, ref direction);

    static bool SkillSweep(MovableEntity? entity, Vector3 startPos, float radius, float lift, ref float moveDistance, ref Vector3 direction)
    {
        if (entity is null || entity.positionAgent is null) return false;
        originP = startPos + Up * lift;
        rayHit = Physics.SphereCast(originP, radius, direction, out sphereHit, moveDistance, entity.GetMoveSkillLayer());
        if (!rayHit) return true;
        angle = Slope(sphereHit.normal);
        float d = sphereHit.distance;
        if (angle > WallSlope)
        {
            moveDistance = MathF.Floor(d * 100) >= 3 ? d - WallGap : 0;
            return false;
        }
        moveDistance = d;
        direction = TurnUpSlope(direction, angle);
        return true;
    }

    /// <summary>Whether a wall that stops instant moves stands within the length ahead of the raised start.</summary>
    public static bool CheckRayColliderDwall(MovableEntity? entity, Vector3 startPos, float raycastLength, Vector3 direction, float rayCastHeight)
    {
        if (entity is null || entity.positionAgent is null) return false;
        return Physics.Raycast(startPos + Up * rayCastHeight, direction, out _, raycastLength, entity.GetNotMoveWall());
    }

    /// <summary>May a dash cross the space ahead: three rays (centre, then 0.2 to each side); the first hit must be walkable.</summary>
    public static bool CheckCanInstantMoveTo(MovableEntity? entity, Vector3 startPos, float raycastLength, Vector3 direction, float rayCastHeight)
    {
        if (entity is null || entity.positionAgent is null) return false;
        var side = Horizontal(new Vector3(direction.Z, 0, -direction.X));
        var start = startPos + Up * rayCastHeight;
        int mask = entity.GetMoveColliderLayer();
        rayHit = Physics.Raycast(start, direction, out sphereHit, raycastLength, mask)
            || Physics.Raycast(start + side * 0.2f, direction, out sphereHit, raycastLength, mask)
            || Physics.Raycast(start - side * 0.2f, direction, out sphereHit, raycastLength, mask);
        return !rayHit || Slope(sphereHit.normal) <= WallSlope;
    }

    /// <summary>
    /// May a flying actor move <paramref name="moveDistance"/> along the direction? When not, <paramref name="deltaVec"/>
    /// becomes the step it should take instead: up to 0.6 before the obstacle, a slide along it, or a rise of 0.3.
    /// </summary>
    public static bool CheckCanFlyForward(MovableEntity? entity, Vector3 direction, float moveDistance, ref Vector3 deltaVec)
    {
        if (entity is null || entity.positionAgent is null || entity.headNode is not { } head) return false;
        int mask = entity.GetMoveColliderLayer();
        var feet = entity.positionAgent.position + Up * 0.01f;
        var top = head.position;
        var span = top - feet;
        var lower = feet + span * 0.25f;
        var upper = feet + span * 0.75f;
        var middle = (top + feet) / 2;
        if (!Physics.CapsuleCast(lower, upper, 0.3f, direction, out sphereHit, moveDistance, mask)
            && !Rays(feet, middle, top, Vector3.Zero, direction, moveDistance, mask, out sphereHit))
            return true;
        float d = sphereHit.distance;
        if (d > 0.6f)
        {
            deltaVec = direction * (d - 0.6f);
            return true;
        }
        if (!SlideOf(direction, sphereHit.normal, out var slide)) return false;
        float slideDist = moveDistance * MathF.Cos(Rotations.Angle(direction, slide) * Deg2Rad);
        if (!Rays(feet, middle, top, Vector3.Zero, slide, slideDist, mask, out slaveHit))
        {
            deltaVec = slide * slideDist;
            return true;
        }
        var lift = Up * 0.3f;
        if (!Rays(feet, middle, top, lift, direction, moveDistance, mask, out sphereHit))
        {
            deltaVec += lift;
            return true;
        }
        if (!SlideOf(direction, sphereHit.normal, out var slide2) || Rotations.Angle(slide2, slide) < 5) return false;
        if (Rays(feet, middle, top, lift, slide, slideDist, mask, out slaveHit)) return false;
        deltaVec = lift + slide * slideDist;
        return true;
    }

    /// <summary>The direction along a surface a flight slides in; false when it meets the surface almost head on (below 5 degrees).</summary>
    static bool SlideOf(Vector3 direction, Vector3 normal, out Vector3 slide)
    {
        slide = default;
        float a = Rotations.Angle(direction, normal);
        if (a > 90) a = 180 - a;
        if (a < 5) return false;
        axis = Vector3.Normalize(Vector3.Cross(direction, normal));
        slide = Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2));
        if (Vector3.Dot(direction, slide) < 0) slide = -slide;
        return true;
    }

    static bool Rays(Vector3 feet, Vector3 middle, Vector3 head, Vector3 lift, Vector3 direction, float length, int mask, out RaycastHit hit) =>
        Physics.Raycast(feet + lift, direction, out hit, length, mask)
        || Physics.Raycast(middle + lift, direction, out hit, length, mask)
        || Physics.Raycast(head + lift, direction, out hit, length, mask);

    /// <summary>False when a surface steeper than 60 degrees stands within 0.6 ahead of the raised feet.</summary>
    public static bool CheckSlope(Entity? entity, Vector3 direction)
    {
        if (entity?.positionAgent is null) return true;
        var origin = entity.positionAgent.position + new Vector3(0, 0.4f, 0);
        return !Physics.Raycast(origin, direction, out sphereHit, 0.6f, entity.GetMapHeightColliderLayer()) || Slope(sphereHit.normal) <= WallSlope;
    }

    /// <summary>Whether the direction climbs or falls less than 60 degrees; a vertical one passes.</summary>
    public static bool CheckDirSlope(Vector3 direction) =>
        Rotations.Angle(direction, new Vector3(direction.X, 0, direction.Z)) < WallSlope;

    /// <summary>The ground below: a sphere of radius 0.2 swept down, else a ray.</summary>
    public static bool CheckDownRayCast(Entity? entity, Vector3 pos, out RaycastHit hit, float rayLength)
    {
        hit = default;
        if (entity is null) return false;
        int mask = entity.GetMapHeightColliderLayer();
        return Physics.SphereCast(pos, 0.2f, -Up, out hit, rayLength, mask) || Physics.Raycast(pos, -Up, out hit, rayLength, mask);
    }

    /// <summary>A ray up (when <paramref name="up"/>) or down, else a sphere of radius 0.2 swept down from 0.2 higher.</summary>
    public static bool DoubleDownRayCast(Entity? entity, Vector3 pos, out RaycastHit hit, float rayLength, bool up)
    {
        hit = default;
        if (entity is null) return false;
        int mask = entity.GetMapHeightColliderLayer();
        doubleDownRay = new Ray(pos, up ? Up : -Up);
        if (Physics.Raycast(doubleDownRay, out hit, rayLength, mask)) return true;
        return Physics.SphereCast(pos + new Vector3(0, 0.2f, 0), 0.2f, -Up, out hit, rayLength, mask);
    }

    /// <summary>In water: the ground's footstep material is "ocean" and a collider on layer 4 lies within 2 below the raised point.</summary>
    public static bool CheckInWater(Entity? entity, float x, float y, float z)
    {
        if (TQ.FrameworkFacade.footstepsManager is not { } footsteps) return false;
        if (footsteps.getFootstepInfo(x, z) is not { } info || info.material != OceanMaterial) return false;
        return CheckDownRayCast(entity, new Vector3(x, y + 0.4f, z), out var hit, 2) && hit.collider.gameObject.layer == WaterLayer;
    }

    /// <summary>The angle of a surface from up.</summary>
    static float Slope(Vector3 normal) => Rotations.Angle(normal, Up);

    static Vector3 Horizontal(Vector3 v)
    {
        var h = new Vector3(v.X, 0, v.Z);
        float l = h.Length();
        return l > 1e-6f ? h / l : Vector3.Zero;
    }

    /// <summary>The direction turned by <paramref name="degrees"/> about Cross(direction, up), towards up.</summary>
    static Vector3 TurnUpSlope(Vector3 direction, float degrees)
    {
        var turnAxis = Vector3.Cross(direction, Up);
        if (turnAxis.LengthSquared() < 1e-12f) return direction;
        axis = Vector3.Normalize(turnAxis);
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, degrees * Deg2Rad));
    }

    const float Deg2Rad = MathF.PI / 180f;
}
