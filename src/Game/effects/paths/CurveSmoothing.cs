using System.Numerics;

/// <summary>
/// The uniform Catmull-Rom smoothing (tension 0.5) of the curve mesh builders, the same in 2D and 3D: smooth
/// samples per span, the parameter accumulated step by step, and each span after the first without its first sample.
/// </summary>
static class CurveSmoothing
{
    public static List<T> Calculate<T>(List<T> points, int smooth, bool curveClose, Func<T, float, T> scale, Func<T, T, T> add)
    {
        int count = points.Count;
        int spans = curveClose ? count : count - 1;
        if (spans <= 0 || smooth <= 0) return new List<T>();
        var result = new List<T>(spans * (smooth + 1));
        float step = 1f / smooth;
        T Sub(T a, T b) => add(a, scale(b, -1));
        for (int i = 0; i < spans; i++)
        {
            T p1 = points[i];
            T p0, p2, p3;
            if (curveClose)
            {
                p0 = points[i == 0 ? count - 1 : i - 1];
                p2 = points[(i + 1) % count];
                p3 = points[(i + 2) % count];
            }
            else
            {
                p0 = i == 0 ? p1 : points[i - 1];
                p2 = points[i + 1];
                p3 = i + 2 < count ? points[i + 2] : p2;
            }
            T c1 = scale(Sub(p2, p0), 0.5f);
            T c2 = add(add(Sub(p0, scale(p1, 2.5f)), scale(p2, 2f)), scale(p3, -0.5f));
            T c3 = scale(add(Sub(add(scale(p0, -1), scale(p1, 3f)), scale(p2, 3f)), p3), 0.5f);
            float t = 0;
            for (int j = 0; j <= smooth; j++)
            {
                if (i == 0 || j > 0) result.Add(add(p1, scale(add(c1, scale(add(c2, scale(c3, t)), t)), t)));
                t += step;
            }
        }
        return result;
    }

    public static List<Vector2> Calculate(List<Vector2> points, int smooth, bool curveClose) =>
        Calculate(points, smooth, curveClose, static (v, f) => v * f, static (a, b) => a + b);

    public static List<Vector3> Calculate(List<Vector3> points, int smooth, bool curveClose) =>
        Calculate(points, smooth, curveClose, static (v, f) => v * f, static (a, b) => a + b);
}
