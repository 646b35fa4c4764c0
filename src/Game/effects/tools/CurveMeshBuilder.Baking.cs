using System.Numerics;
using TQ;

/// <summary>The bakes of a builder's flat curve into the path records of the skill-effect controllers.</summary>
public partial class CurveMeshBuilder
{
    /// <summary>The scaled curve laid flat: a plane point (x, y) becomes (x, 0, y), after a turn by <paramref name="angle"/> degrees.</summary>
    Vector3[] FlatCurve(float angle)
    {
        var pts = CalculateCurve(nodeList, smooth, false);
        var flat = new Vector3[pts.Count];
        for (int i = 0; i < pts.Count; i++)
        {
            var p = ChangePointByAngle(pts[i] * scale, angle);
            flat[i] = new Vector3(p.X, 0, p.Y);
        }
        return flat;
    }

    /// <summary>Four records into the <see cref="PositionIndex"/> / 4-th of the list: the curve turned by 0, 90, 180 and 270 degrees.</summary>
    public void ExportHeiLongBoPoint(List<HeiLongBo> heiLongBos)
    {
        var target = heiLongBos[PositionIndex / 4];
        var datas = new HeiLongBoPathData[4];
        for (int i = 0; i < 4; i++) datas[i] = new HeiLongBoPathData { index = i, paths = FlatCurve(i * 90) };
        target.datas = datas;
    }

    /// <summary>The four variants of a soul's path: plain, rising evenly by <paramref name="height"/> / n per point, and both reversed.</summary>
    public void ExportYouhunPoint(Youhun? youhun, float height)
    {
        if (youhun is null) return;
        var flat = FlatCurve(0);
        int n = flat.Length;
        float step = height / n;
        var rising = new Vector3[n];
        var back = new Vector3[n];
        var backRising = new Vector3[n];
        for (int j = 0; j < n; j++)
        {
            rising[j] = flat[j] with { Y = step * j };
            back[j] = flat[n - 1 - j];
            backRising[j] = flat[n - 1 - j] with { Y = step * j };
        }
        youhun.data = new HeiLongBoPathData { index = 0, paths = flat };
        youhun.haveHeightData = new HeiLongBoPathData { index = 0, paths = rising };
        youhun.backData = new HeiLongBoPathData { index = 0, paths = back };
        youhun.backHaveHeightData = new HeiLongBoPathData { index = 0, paths = backRising };
    }
}
