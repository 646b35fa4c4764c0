using System.Numerics;
using Engine.Graphics;

namespace Engine.Physics;

/// <summary>
/// Queries against the current world's colliders, filtered by layer mask and by whether triggers count: rays (the
/// nearest hit, or every hit into a caller's buffer), sphere and capsule sweeps, and sphere and box overlaps into a
/// buffer. A ray or sweep that starts inside a collider does not hit that collider. The buffer forms allocate nothing.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static PhysicsSystem System => World.Current.GetSystem<PhysicsSystem>();

    /// <summary>The system with its cached shapes brought up to date, for a query.</summary>
    static PhysicsSystem Synced
    {
        get
        {
            var system = System;
            system.Sync();
            return system;
        }
    }

    /// <summary>The acceleration of dynamic bodies that use gravity.</summary>
    public static Vector3 gravity
    {
        get => System.gravity;
        set => System.gravity = value;
    }

    static bool Usable(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0) || !direction.AllFinite()) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        direction /= length;
        return true;
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>As the ray form; a zero or non-finite direction finds nothing.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!origin.AllFinite() || !Usable(ref direction, maxDistance)) return false;
        return Synced.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray meets, nearest first, into <paramref name="results"/>; when more are met than fit, the nearest are kept. Gives how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        var direction = ray.direction;
        if (!ray.origin.AllFinite() || !Usable(ref direction, maxDistance)) return 0;
        return Synced.RaycastAll(ray.origin, direction, maxDistance, layerMask, hitTriggers, results);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when moved from <paramref name="origin"/> along the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>The first collider a capsule (the segment between the two points grown by <paramref name="radius"/>) meets when moved along the direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!point1.AllFinite() || !point2.AllFinite() || !(radius >= 0) || !Usable(ref direction, maxDistance)) return false;
        var sweeper = new Sweeper(point1, point2, radius, direction);
        return Synced.Sweep(sweeper, maxDistance, layerMask, hitTriggers, null, false, out hit);
    }

    /// <summary>The colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var buffer = new Collider[System.Count];
        return buffer[..OverlapSphereNonAlloc(position, radius, buffer, layerMask, hitTriggers)];
    }

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/>; gives how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!position.AllFinite() || !(radius >= 0)) return 0;
        return Synced.Overlap(WorldShape.Sphere(position, radius), layerMask, hitTriggers, results);
    }

    /// <summary>The colliders touching or inside a box of half sizes <paramref name="halfExtents"/> turned by <paramref name="orientation"/>, into <paramref name="results"/>.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!center.AllFinite() || !halfExtents.AllFinite() || !orientation.AllFinite()) return 0;
        var q = Quaternion.Normalize(orientation);
        var box = WorldShape.Box(center, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), Vector3.Abs(halfExtents));
        return Synced.Overlap(box, layerMask, hitTriggers, results);
    }
}
