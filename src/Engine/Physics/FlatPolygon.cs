using System.Numerics;

namespace Engine.Physics;

/// <summary>A polygon in the ground plane, its corners in order (convex or not) relative to <see cref="FlatShape.offset"/>.</summary>
public sealed class FlatPolygon : FlatShape
{
    public Vector2[] points = [];

    protected override bool ContainsLocal(float x, float z) => Contains(points, x, z);

    /// <summary>
    /// Whether (x, y) lies within the closed outline of <paramref name="outline"/>: on an edge, or inside by the
    /// even-odd crossing rule. Fewer than three corners enclose nothing but their edges.
    /// </summary>
    public static bool Contains(ReadOnlySpan<Vector2> outline, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            float xi = outline[i].X, yi = outline[i].Y, xj = outline[j].X, yj = outline[j].Y;
            if (OnSegment(xi, yi, xj, yj, x, y)) return true;
            if ((yi > y) != (yj > y) && x < xi + (xj - xi) * (y - yi) / (yj - yi)) inside = !inside;
        }
        return inside;
    }

    static bool OnSegment(float ax, float ay, float bx, float by, float x, float y)
    {
        float cross = (bx - ax) * (y - ay) - (by - ay) * (x - ax);
        float length = MathF.Max(MathF.Abs(bx - ax), MathF.Abs(by - ay));
        if (MathF.Abs(cross) > 1e-5f * MathF.Max(1f, length)) return false;
        return x >= MathF.Min(ax, bx) - 1e-5f && x <= MathF.Max(ax, bx) + 1e-5f &&
               y >= MathF.Min(ay, by) - 1e-5f && y <= MathF.Max(ay, by) + 1e-5f;
    }
}
