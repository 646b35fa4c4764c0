using System.Numerics;

namespace Engine.Physics;

/// <summary>Overlap and ray tests between <see cref="WorldShape"/>s.</summary>
internal static class Geometry
{
    const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
    }

    /// <summary>The squared distance between two segments.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2) =>
        ClosestSegmentSegment(p1, q1, p2, q2, out _, out _);

    /// <summary>The closest points of two segments (on the first, on the second) and their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 on1, out Vector3 on2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < Epsilon && e < Epsilon) { on1 = p1; on2 = p2; return r.LengthSquared(); }
        if (a < Epsilon) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < Epsilon) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        on1 = p1 + d1 * s;
        on2 = p2 + d2 * t;
        return Vector3.DistanceSquared(on1, on2);
    }

    /// <summary>
    /// The closest points of a segment and a box (on the segment, on or in the box) and their squared distance. The
    /// distance to a convex set is convex along a line, so a golden-section search over the segment, in the box's own
    /// axes, finds its smallest value; it stops early once a point is nearer than <paramref name="enough"/> (squared).
    /// </summary>
    public static float ClosestSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox, float enough = -1)
    {
        var la = ToLocal(a, box);
        var lb = ToLocal(b, box);
        float length2 = Vector3.DistanceSquared(la, lb);
        float best;
        float tBest = 0;
        if (length2 < Epsilon)
            best = LocalPointBox(la, box.half);
        else
        {
            const float Ratio = 0.618034f;
            float lo = 0, hi = 1;
            float x1 = hi - Ratio * (hi - lo), x2 = lo + Ratio * (hi - lo);
            float f1 = LocalPointBox(Vector3.Lerp(la, lb, x1), box.half), f2 = LocalPointBox(Vector3.Lerp(la, lb, x2), box.half);
            // Enough steps to narrow a 100 m segment to well under a millimetre.
            for (int i = 0; i < 30 && (hi - lo) * (hi - lo) * length2 > 1e-8f; i++)
            {
                if (MathF.Min(f1, f2) <= enough) break;
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - Ratio * (hi - lo); f1 = LocalPointBox(Vector3.Lerp(la, lb, x1), box.half); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + Ratio * (hi - lo); f2 = LocalPointBox(Vector3.Lerp(la, lb, x2), box.half); }
            }
            // The ends may be nearer than any inner point the search kept.
            float fa = LocalPointBox(la, box.half), fb = LocalPointBox(lb, box.half);
            (best, tBest) = f1 <= f2 ? (f1, x1) : (f2, x2);
            if (fa < best) (best, tBest) = (fa, 0);
            if (fb < best) (best, tBest) = (fb, 1);
        }
        onSegment = Vector3.Lerp(a, b, tBest);
        onBox = box.ClosestOnBox(onSegment);
        return best;
    }

    static Vector3 ToLocal(Vector3 p, in WorldShape box)
    {
        var d = p - box.center;
        return new Vector3(Vector3.Dot(d, box.axisX), Vector3.Dot(d, box.axisY), Vector3.Dot(d, box.axisZ));
    }

    static float LocalPointBox(Vector3 local, Vector3 half) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));


    /// <summary>
    /// The signed distance from a segment to a convex shape's surface (negative inside), with the closest point of the
    /// segment and the matching surface point; <paramref name="normal"/> points from the shape towards the segment.
    /// </summary>
    public static float SignedDistance(Vector3 a, Vector3 b, in WorldShape shape, out Vector3 onSegment, out Vector3 onSurface, out Vector3 normal)
    {
        if (shape.kind == ShapeKind.Box)
        {
            float d2 = ClosestSegmentBox(a, b, shape, out onSegment, out onSurface);
            if (d2 > Epsilon * Epsilon)
            {
                float d = MathF.Sqrt(d2);
                normal = (onSegment - onSurface) / d;
                return d;
            }
            // Inside: leave through the nearest face.
            var rel = onSegment - shape.center;
            float best = float.MaxValue;
            normal = Vector3.UnitY;
            for (int i = 0; i < 3; i++)
            {
                var axis = shape.Axis(i);
                float local = Vector3.Dot(rel, axis), h = i == 0 ? shape.half.X : i == 1 ? shape.half.Y : shape.half.Z;
                float gap = h - MathF.Abs(local);
                if (gap < best) { best = gap; normal = local >= 0 ? axis : -axis; }
            }
            onSurface = onSegment + normal * best;
            return -best;
        }
        ClosestSegmentSegment(a, b, shape.a, shape.b, out onSegment, out var onCore);
        var delta = onSegment - onCore;
        float len = delta.Length();
        normal = len > Epsilon ? delta / len : Vector3.UnitY;
        onSurface = onCore + normal * shape.radius;
        return len - shape.radius;
    }

    /// <summary>How far a round shape (segment grown by <paramref name="radius"/>) reaches into a convex shape, and the way out.</summary>
    public static bool RoundPenetration(Vector3 a, Vector3 b, float radius, in WorldShape shape, out Vector3 normal, out float depth)
    {
        float d = SignedDistance(a, b, shape, out _, out _, out normal);
        depth = radius - d;
        return depth > 0;
    }

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.kind == ShapeKind.Box && y.kind == ShapeKind.Box) return BoxesOverlap(x, y);
        if (x.kind == ShapeKind.Box) return RoundOverlapsBox(y, x);
        if (y.kind == ShapeKind.Box) return RoundOverlapsBox(x, y);
        float reach = x.radius + y.radius;
        return SegmentSegmentDistanceSquared(x.a, x.b, y.a, y.b) <= reach * reach;
    }

    // Spheres and capsules are a segment (a point for a sphere) grown by a radius.
    static bool RoundOverlapsBox(in WorldShape round, in WorldShape box) =>
        ClosestSegmentBox(round.a, round.b, box, out _, out _, round.radius * round.radius) <= round.radius * round.radius;

    /// <summary>Separating-axis test of two turned boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    static bool BoxesOverlap(in WorldShape x, in WorldShape y)
    {
        var t = y.center - x.center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(x.Axis(i), t, x, y)) return false;
            if (Separates(y.Axis(i), t, x, y)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(x.Axis(i), y.Axis(j));
                if (axis.LengthSquared() > Epsilon && Separates(Vector3.Normalize(axis), t, x, y)) return false;
            }
        return true;
    }

    static bool Separates(Vector3 axis, Vector3 t, in WorldShape x, in WorldShape y) =>
        MathF.Abs(Vector3.Dot(t, axis)) > Reach(axis, x) + Reach(axis, y);

    static float Reach(Vector3 axis, in WorldShape box) =>
        box.half.X * MathF.Abs(Vector3.Dot(box.axisX, axis)) + box.half.Y * MathF.Abs(Vector3.Dot(box.axisY, axis))
        + box.half.Z * MathF.Abs(Vector3.Dot(box.axisZ, axis));

    /// <summary>
    /// Where a ray from outside first meets the shape: the distance along the unit direction and the surface
    /// normal there. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, in WorldShape shape, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (shape.Contains(origin)) return false;
        if (shape.kind == ShapeKind.Box) return RayBox(origin, direction, shape, out distance, out normal);
        if (!RayRound(origin, direction, shape, out distance)) return false;
        var p = origin + direction * distance;
        var n = p - shape.ClosestOnCore(p);
        normal = n.LengthSquared() > Epsilon ? Vector3.Normalize(n) : -direction;
        return true;
    }

    static bool RayBox(Vector3 origin, Vector3 direction, in WorldShape box, out float distance, out Vector3 normal)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        normal = default;
        distance = 0;
        var d = origin - box.center;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float o = Vector3.Dot(d, axis), v = Vector3.Dot(direction, axis), h = i == 0 ? box.half.X : i == 1 ? box.half.Y : box.half.Z;
            if (MathF.Abs(v) < Epsilon)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float t1 = (-h - o) / v, t2 = (h - o) / v;
            var faceNormal = -axis * MathF.Sign(v);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) { near = t1; normal = faceNormal; }
            far = MathF.Min(far, t2);
            if (near > far || far < 0) return false;
        }
        if (near < 0) return false;
        distance = near;
        return true;
    }

    // The first t >= 0 where the ray comes within the radius of the core segment: the cylinder's side or an end ball.
    static bool RayRound(Vector3 origin, Vector3 direction, in WorldShape s, out float distance)
    {
        distance = float.PositiveInfinity;
        if (RaySphere(origin, direction, s.a, s.radius, out float ta)) distance = ta;
        if (RaySphere(origin, direction, s.b, s.radius, out float tb)) distance = MathF.Min(distance, tb);
        var axis = s.b - s.a;
        float len = axis.Length();
        if (len > Epsilon)
        {
            var u = axis / len;
            var m = origin - s.a;
            var dPerp = direction - u * Vector3.Dot(direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = dPerp.LengthSquared(), qb = Vector3.Dot(mPerp, dPerp), qc = mPerp.LengthSquared() - s.radius * s.radius;
            float disc = qb * qb - qa * qc;
            if (qa > Epsilon && disc >= 0)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float along = Vector3.Dot(m + direction * t, u);
                if (t >= 0 && along >= 0 && along <= len) distance = MathF.Min(distance, t);
            }
        }
        return !float.IsPositiveInfinity(distance);
    }

    static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, direction), c = m.LengthSquared() - radius * radius;
        distance = 0;
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        return distance >= 0;
    }
}
