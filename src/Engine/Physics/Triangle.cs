using System.Numerics;

namespace Engine.Physics;

/// <summary>One triangle of a mesh or height-field collider in world space, with its index in its source.</summary>
internal readonly struct Triangle(Vector3 a, Vector3 b, Vector3 c, int index)
{
    const float Epsilon = 1e-7f;
    public readonly Vector3 a = a, b = b, c = c;
    public readonly int index = index;

    public Vector3 Normal
    {
        get
        {
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            return len > Epsilon ? n / len : Vector3.UnitY;
        }
    }

    public Vector3 Min => Vector3.Min(a, Vector3.Min(b, c));
    public Vector3 Max => Vector3.Max(a, Vector3.Max(b, c));

    /// <summary>Where a ray meets the triangle from either side (distance and barycentric weights of b and c).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out float u, out float v)
    {
        distance = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < Epsilon) return false;
        float inv = 1f / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0;
    }

    /// <summary>The point of the triangle nearest to <paramref name="p"/> (by the triangle's Voronoi regions).</summary>
    public Vector3 Closest(Vector3 p)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// The distance from a segment to the triangle, with the closest points. The distance to a convex set is convex
    /// along a line, so a ternary search over the segment finds its smallest value; a segment through the triangle gives 0.
    /// </summary>
    public float Distance(Vector3 p, Vector3 q, out Vector3 onSegment, out Vector3 onTriangle)
    {
        if (SegmentCrosses(p, q, out var crossing))
        {
            onSegment = onTriangle = crossing;
            return 0;
        }
        float lo = 0, hi = 1;
        if (Vector3.DistanceSquared(p, q) > Epsilon)
            for (int i = 0; i < 32; i++)
            {
                float m1 = lo + (hi - lo) / 3, m2 = hi - (hi - lo) / 3;
                var x1 = Vector3.Lerp(p, q, m1);
                var x2 = Vector3.Lerp(p, q, m2);
                if (Vector3.DistanceSquared(x1, Closest(x1)) <= Vector3.DistanceSquared(x2, Closest(x2))) hi = m2;
                else lo = m1;
            }
        onSegment = Vector3.Lerp(p, q, (lo + hi) * 0.5f);
        onTriangle = Closest(onSegment);
        return Vector3.Distance(onSegment, onTriangle);
    }

    bool SegmentCrosses(Vector3 p, Vector3 q, out Vector3 at)
    {
        at = default;
        var d = q - p;
        float len = d.Length();
        if (len < Epsilon || !Raycast(p, d / len, out float t, out _, out _) || t > len) return false;
        at = p + d / len * t;
        return true;
    }

    /// <summary>Separating-axis test against a turned box: the box's 3 axes, the triangle's normal and the 9 edge crosses.</summary>
    public bool OverlapsBox(in WorldShape box)
    {
        Span<Vector3> edges = [b - a, c - b, a - c];
        if (Separates(Normal, box)) return false;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(box.Axis(i), box)) return false;
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(box.Axis(i), edges[j]);
                if (axis.LengthSquared() > Epsilon && Separates(Vector3.Normalize(axis), box)) return false;
            }
        }
        return true;
    }

    bool Separates(Vector3 axis, in WorldShape box)
    {
        float pa = Vector3.Dot(a - box.center, axis), pb = Vector3.Dot(b - box.center, axis), pc = Vector3.Dot(c - box.center, axis);
        float reach = box.half.X * MathF.Abs(Vector3.Dot(box.axisX, axis)) + box.half.Y * MathF.Abs(Vector3.Dot(box.axisY, axis))
            + box.half.Z * MathF.Abs(Vector3.Dot(box.axisZ, axis));
        return MathF.Min(pa, MathF.Min(pb, pc)) > reach || MathF.Max(pa, MathF.Max(pb, pc)) < -reach;
    }

    /// <summary>Whether a convex probe (sphere, capsule or box) touches the triangle.</summary>
    public bool Overlaps(in WorldShape probe) => probe.kind == ShapeKind.Box
        ? OverlapsBox(probe)
        : Distance(probe.a, probe.b, out _, out _) <= probe.radius;
}
