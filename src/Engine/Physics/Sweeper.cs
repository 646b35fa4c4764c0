using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A round shape (a segment a–b grown by a radius; a sphere when a = b) moving along a unit direction. It finds
/// where it first touches a convex shape or a triangle by conservative advancement: the gap to the target is a
/// safe step, because moving by one unit closes any gap by at most one. A target it starts inside is not hit; one
/// it touches at the start is hit only if the motion heads into it; <c>slack</c> is how deep a start may reach into a
/// target and still count as touching (movers that keep a skin pass theirs).
/// </summary>
internal readonly struct Sweeper(Vector3 a, Vector3 b, float radius, Vector3 direction, float slack = 1e-4f)
{
    const float Touch = 1e-4f;
    const int MaxSteps = 96;

    public readonly Vector3 a = a, b = b, direction = direction;
    public readonly float radius = radius;
    readonly float _slack = MathF.Max(slack, 1e-4f);

    /// <summary>The half size of the moving shape's box, around the segment's middle, for the broad phase.</summary>
    public Vector3 Extent => Vector3.Abs(b - a) * 0.5f + new Vector3(radius);
    public Vector3 Middle => (a + b) * 0.5f;

    public bool Against(in WorldShape shape, float maxDistance, out Contact hit)
    {
        var target = new ShapeTarget(shape);
        return Advance(ref target, maxDistance, out hit);
    }

    public bool Against(in Triangle triangle, float maxDistance, out Contact hit)
    {
        var target = new TriangleTarget(triangle);
        if (!Advance(ref target, maxDistance, out hit)) return false;
        hit = hit with { triangle = triangle.index };
        return true;
    }

    interface ITarget
    {
        float Gap(Vector3 a, Vector3 b, out Vector3 onSurface, out Vector3 normal);
    }

    readonly struct ShapeTarget(WorldShape shape) : ITarget
    {
        public float Gap(Vector3 a, Vector3 b, out Vector3 onSurface, out Vector3 normal) =>
            Geometry.SignedDistance(a, b, shape, out _, out onSurface, out normal);
    }

    readonly struct TriangleTarget(Triangle triangle) : ITarget
    {
        public float Gap(Vector3 a, Vector3 b, out Vector3 onSurface, out Vector3 normal)
        {
            float d = triangle.Distance(a, b, out var onSegment, out onSurface);
            normal = d > 1e-6f ? (onSegment - onSurface) / d : triangle.Normal;
            return d;
        }
    }

    bool Advance<T>(ref T target, float maxDistance, out Contact hit) where T : struct, ITarget
    {
        hit = default;
        float t = 0;
        for (int i = 0; i < MaxSteps; i++)
        {
            var offset = direction * t;
            float gap = target.Gap(a + offset, b + offset, out var point, out var normal) - radius;
            if (gap <= Touch)
            {
                if (i == 0 && gap < -_slack) return false;
                // A touching contact blocks only motion into it; a convex target cannot be met later if it is not approached now.
                if (Vector3.Dot(normal, direction) > -1e-3f) return false;
                hit = new Contact(t, point, normal, default, -1);
                return true;
            }
            t += gap;
            if (t > maxDistance) return false;
        }
        return false;
    }
}
