namespace Framework;

/// <summary>A curve line drawn as a Catmull-Rom spline with <see cref="part"/> samples per control point.</summary>
public class CatmulRomDrawLine : CurveDrawLine
{
    public int part = 20;

    public override void InitCurve()
    {
        GatherControlPoints();
        line = new CatmulRom(curvePoint, part);
    }

    public override void CaculateCurve()
    {
        points.Clear();
        points.AddRange(line!.GetPoints());
    }
}
