using System.Numerics;

/// <summary>
/// A Catmull-Rom spline sampled once when it is built: pointSize samples per control point plus one. The ends get
/// phantom points mirrored from their spans; a closed path (its last point on its first) wraps both ends instead.
/// </summary>
public class CatmulRom : ILinerPath
{
    readonly List<Vector3> m_Points;

    public CatmulRom(List<Vector3> points, int pointSize) => m_Points = PointList(points, pointSize);

    public static List<Vector3> PointList(List<Vector3> path, int pointSize)
    {
        var samples = new List<Vector3>();
        if (path.Count == 0) return samples;
        int total = pointSize * path.Count;
        // One point, or no samples asked for, is a path that stays where it is.
        if (path.Count == 1 || total <= 0)
        {
            samples.Add(path[0]);
            return samples;
        }
        var pts = PathControlPointGenerator(path);
        for (int i = 0; i <= total; i++) samples.Add(Interp(pts, (float)i / total));
        return samples;
    }

    /// <summary>The path with a phantom point before its first and after its last point.</summary>
    public static List<Vector3> PathControlPointGenerator(List<Vector3> path)
    {
        int n = path.Count;
        var L = new List<Vector3>(n + 2) { Vector3.Zero };
        L.AddRange(path);
        L.Add(Vector3.Zero);
        L[0] = L[1] + (L[1] - L[2]);
        L[n + 1] = L[n] + (L[n] - L[n - 1]);
        if (n >= 2 && Framework.CurveVectors.Same(L[1], L[n]))
        {
            L[0] = L[n - 1];
            L[n + 1] = L[2];
        }
        return L;
    }

    /// <summary>
    /// One evaluation of the spline through <paramref name="pts"/> (at least four) at t in [0, 1]; beyond either end
    /// it goes on along the first or last span.
    /// </summary>
    public static Vector3 Interp(List<Vector3> pts, float t)
    {
        if (pts.Count < 4) throw new ArgumentException($"a spline needs 4 points, not {pts.Count}", nameof(pts));
        int sections = pts.Count - 3;
        int current = Math.Clamp((int)MathF.Floor(t * sections), 0, pts.Count - 4);
        float u = t * sections - current;
        Vector3 a = pts[current], b = pts[current + 1], c = pts[current + 2], d = pts[current + 3];
        var result = 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u + 2f * b);
        if (a.X == b.X && b.X == c.X) result.X = a.X;
        if (a.Y == b.Y && b.Y == c.Y) result.Y = a.Y;
        return result;
    }

    public List<Vector3> GetPoints() => m_Points;

    /// <summary>
    /// A fresh spline through the stored samples (not through the control points the curve was built from); a curve
    /// of one sample stays on it, one of none at the origin.
    /// </summary>
    public Vector3 GetPoint(float progress)
    {
        if (m_Points.Count < 2) return m_Points.Count == 1 ? m_Points[0] : Vector3.Zero;
        return Interp(PathControlPointGenerator(m_Points), progress);
    }
}
