using System.Numerics;
using Engine.Graphics;

namespace Engine.Physics;

/// <summary>Queries against the current world's colliders: rays and spheres, filtered by layer mask.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; colliders the ray starts inside are not hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        bool found = false;
        var (colliders, shapes) = World.Current.GetSystem<PhysicsSystem>().Snapshot();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!InMask(c, layerMask) || (c.isTrigger && !hitTriggers)) continue;
            if (!Geometry.Raycast(ray.origin, ray.direction, shapes[i], out float d, out var normal) || d > maxDistance) continue;
            if (found && d >= hit.distance) continue;
            hit = new RaycastHit(c, ray.GetPoint(d), normal, d);
            found = true;
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    /// <summary>The colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        var buffer = new Collider[World.Current.GetSystem<PhysicsSystem>().Count];
        return buffer[..OverlapSphereNonAlloc(position, radius, buffer, layerMask)];
    }

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/>; gives how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        var (colliders, shapes) = World.Current.GetSystem<PhysicsSystem>().Snapshot();
        var probe = WorldShape.Sphere(position, radius);
        int n = 0;
        for (int i = 0; i < colliders.Count && n < results.Length; i++)
            if (InMask(colliders[i], layerMask) && Geometry.Overlaps(probe, shapes[i])) results[n++] = colliders[i];
        return n;
    }

    static bool InMask(Collider c, int mask) => (mask & (1 << c.gameObject.layer)) != 0;
}
