using System.Numerics;

namespace Engine.Graphics;

/// <summary>The six planes of a view volume taken from a view-projection matrix, for culling boxes and spheres.</summary>
public readonly struct Frustum
{
    readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of GL clip space (-w..w on every axis) pulled back through <paramref name="worldToClip"/>.</summary>
    public Frustum(in Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1); _right = Make(c4 - c1);
        _bottom = Make(c4 + c2); _top = Make(c4 - c2);
        _near = Make(c4 + c3); _far = Make(c4 - c3);
    }

    static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public bool Intersects(in Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    /// <summary>Where a box lies against the view volume.</summary>
    public enum Side { Outside, Intersecting, Inside }

    /// <summary>Outside when the box lies wholly behind one plane, inside when wholly in front of all six (as <see cref="Intersects(in Bounds)"/> reckons boxes).</summary>
    public Side Classify(in Bounds box)
    {
        var side = Side.Inside;
        if (!Classify(_left, box, ref side) || !Classify(_right, box, ref side) || !Classify(_bottom, box, ref side) ||
            !Classify(_top, box, ref side) || !Classify(_near, box, ref side) || !Classify(_far, box, ref side))
            return Side.Outside;
        return side;
    }

    static bool Classify(in Plane p, in Bounds b, ref Side side)
    {
        var e = b.extents;
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        float d = Dist(p, b.center);
        if (d < -r) return false;
        if (d < r) side = Side.Intersecting;
        return true;
    }

    public bool Intersects(Vector3 center, float radius) =>
        Dist(_left, center) >= -radius && Dist(_right, center) >= -radius && Dist(_bottom, center) >= -radius &&
        Dist(_top, center) >= -radius && Dist(_near, center) >= -radius && Dist(_far, center) >= -radius;

    static float Dist(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    static bool Inside(in Plane p, in Bounds b)
    {
        var e = b.extents;
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        return Dist(p, b.center) >= -r;
    }
}
