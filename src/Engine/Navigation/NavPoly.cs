using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// One convex polygon of a navigation mesh: a rectangle of grid cells in the ground plane lifted onto a plane
/// (a height at a reference point and its slope along x and z), with its area and its links to the polygons beside it.
/// </summary>
internal struct NavPoly
{
    public float MinX, MinZ, MaxX, MaxZ;
    public float RefX, RefZ, RefY, GradX, GradZ;
    public float MinY, MaxY;
    public int FirstLink, LinkCount;
    public byte Area;

    public readonly float HeightAt(float x, float z) => RefY + GradX * (x - RefX) + GradZ * (z - RefZ);

    public readonly Vector3 Normal => Vector3.Normalize(new Vector3(-GradX, 1, -GradZ));

    public readonly Vector3 Corner(int i) => i switch
    {
        0 => Lift(MinX, MinZ),
        1 => Lift(MinX, MaxZ),
        2 => Lift(MaxX, MaxZ),
        _ => Lift(MaxX, MinZ),
    };

    public readonly Vector3 Lift(float x, float z) => new(x, HeightAt(x, z), z);

    public readonly Vector3 Centre => Lift((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public readonly bool ContainsXZ(float x, float z, float eps = 1e-4f) =>
        x >= MinX - eps && x <= MaxX + eps && z >= MinZ - eps && z <= MaxZ + eps;

    /// <summary>The nearest point of the polygon to <paramref name="p"/> in space.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var n = Normal;
        var onPlane = p - n * Vector3.Dot(p - new Vector3(RefX, RefY, RefZ), n);
        if (ContainsXZ(onPlane.X, onPlane.Z, 0)) return onPlane;
        var best = Vector3.Zero;
        float bestD = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var q = ClosestOnSegment(p, Corner(i), Corner((i + 1) & 3));
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>The square of the distance from <paramref name="p"/> to the polygon's box, a lower bound of its true distance.</summary>
    public readonly float BoxDistanceSquared(Vector3 p)
    {
        float dx = MathF.Max(0, MathF.Max(MinX - p.X, p.X - MaxX));
        float dy = MathF.Max(0, MathF.Max(MinY - p.Y, p.Y - MaxY));
        float dz = MathF.Max(0, MathF.Max(MinZ - p.Z, p.Z - MaxZ));
        return dx * dx + dy * dy + dz * dz;
    }

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return a + ab * t;
    }
}

/// <summary>The shared stretch of edge between a polygon and a neighbour, in world space.</summary>
internal struct NavLink
{
    public int To;
    public Vector3 A, B;

    /// <summary>The side of the polygon it lies on: 0 +x, 1 +z, 2 -x, 3 -z.</summary>
    public byte Side;
}
