namespace Framework;

/// <summary>A curve line drawn as a Bezier curve over its control points, in <see cref="part"/> intervals.</summary>
public class BezierDrawLine : CurveDrawLine
{
    public int part = 20;

    /// <summary>Fewer than two control points throw the curve's argument error and keep the previous curve.</summary>
    public override void InitCurve()
    {
        GatherControlPoints();
        line = new Bezier(curvePoint);
    }

    public override void CaculateCurve()
    {
        points.Clear();
        for (int i = 0; i <= part; i++) points.Add(line!.GetPoint(i / (float)part));
    }
}
