using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The shared part of the colliders made of triangles (meshes, height fields): sweeps, overlaps and pushes are
/// answered triangle by triangle over the triangles near the query. They never block or overlap one another.
/// </summary>
public abstract class TriangleCollider : Collider
{
    readonly List<Triangle> _near = new();

    internal override bool IsConvex => false;

    /// <summary>Adds the triangles whose boxes may touch the given world box.</summary>
    internal abstract void CollectTriangles(Vector3 min, Vector3 max, List<Triangle> into);

    /// <summary>The texture coordinate at a point of a triangle given its barycentric weights of the second and third corner.</summary>
    internal abstract Vector2 TextureCoordinate(int triangle, float u, float v);

    // A convex shape standing for the whole collider where one is asked for: its world box.
    internal override WorldShape Shape()
    {
        var c = (BoundsMin + BoundsMax) * 0.5f;
        return WorldShape.Box(c, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, (BoundsMax - BoundsMin) * 0.5f);
    }

    internal override void Rebuild()
    {
        RebuildTriangles();
        Cached = Shape();
    }

    /// <summary>Rebuilds the world triangles (or their placement) and sets the world box.</summary>
    internal abstract void RebuildTriangles();

    internal override bool Sweep(in Sweeper sweep, float maxDistance, out Contact hit)
    {
        hit = default;
        var end = sweep.direction * MathF.Min(maxDistance, 1e6f);
        var lo = Vector3.Min(Vector3.Min(sweep.a, sweep.b), Vector3.Min(sweep.a, sweep.b) + end) - new Vector3(sweep.radius);
        var hi = Vector3.Max(Vector3.Max(sweep.a, sweep.b), Vector3.Max(sweep.a, sweep.b) + end) + new Vector3(sweep.radius);
        Near(lo, hi);
        bool found = false;
        foreach (var t in _near)
        {
            if (!sweep.Against(t, found ? hit.distance : maxDistance, out var h)) continue;
            if (found && h.distance >= hit.distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    internal override bool Overlaps(in WorldShape probe)
    {
        var b = probe.Bounds();
        Near(b.min, b.max);
        foreach (var t in _near)
            if (t.Overlaps(probe)) return true;
        return false;
    }

    internal override bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        var r = new Vector3(radius);
        Near(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        foreach (var t in _near)
        {
            float d = t.Distance(a, b, out var onSegment, out var onTriangle);
            if (d >= radius || radius - d <= depth) continue;
            depth = radius - d;
            normal = d > 1e-6f ? (onSegment - onTriangle) / d : t.Normal;
        }
        return depth > 0;
    }

    internal override bool Touches(Collider other) => other.IsConvex && Overlaps(other.Cached);

    void Near(Vector3 min, Vector3 max)
    {
        _near.Clear();
        CollectTriangles(min, max, _near);
    }

    /// <summary>The nearest triangle a ray meets among <paramref name="candidates"/>, from either side.</summary>
    internal bool NearestHit(List<Triangle> candidates, Vector3 origin, Vector3 direction, float maxDistance, out Contact hit)
    {
        hit = default;
        bool found = false;
        foreach (var t in candidates)
        {
            if (!t.Raycast(origin, direction, out float d, out float u, out float v) || d > maxDistance) continue;
            if (found && d >= hit.distance) continue;
            var n = t.Normal;
            if (Vector3.Dot(n, direction) > 0) n = -n;
            hit = new Contact(d, origin + direction * d, n, TextureCoordinate(t.index, u, v), t.index);
            found = true;
        }
        return found;
    }

    /// <summary>Scratch list for the subclasses' ray walks.</summary>
    internal List<Triangle> Scratch => _near;
}
