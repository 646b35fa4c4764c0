using System.Numerics;

namespace Framework;

/// <summary>
/// A Bezier curve of any degree, evaluated by repeated interpolation over its control polygon (de Casteljau).
/// It keeps the caller's list of control points and edits that very list; it always keeps at least two of them.
/// </summary>
public class Bezier : ILinerPath
{
    public const string TooFewPoints = "实例化贝塞尔曲线至少需要2个点";
    public const string IndexOutOfRange = "索引超出范围";
    public const string AtMinimum = "当前曲线锚点数量已经最低，不能移除锚点";
    public const string IndexBelowZero = "坐标索引参数错误（取值必须大于0）";
    public const string IndexAtOrPastEnd = "坐标索引参数错误（取值必须x小于曲线顶点的个数）";

    List<Vector3> m_Points = null!;
    List<LineBezier>? createdLine;

    public Bezier(List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException(TooFewPoints, nameof(points));
        CreateLine(points);
    }

    /// <summary>The control points: the list the curve was given.</summary>
    public List<Vector3> points => m_Points;

    public void CreateLine(List<Vector3> points)
    {
        m_Points = points;
        var lines = new List<LineBezier>(Math.Max(0, points.Count - 1));
        for (int i = 0; i + 1 < points.Count; i++) lines.Add(new LineBezier(points[i], points[i + 1]));
        createdLine = lines;
    }

    public void AddPoint(Vector3 point)
    {
        m_Points.Add(point);
        CreateLine(m_Points);
    }

    /// <summary>Inserts before <paramref name="index"/>; appending goes through <see cref="AddPoint"/>.</summary>
    public void AddPointAt(int index, Vector3 point)
    {
        if (index < 0 || index >= m_Points.Count) throw new ArgumentOutOfRangeException(nameof(index), index, IndexOutOfRange);
        m_Points.Insert(index, point);
        CreateLine(m_Points);
    }

    /// <summary>Removes every control point equal to <paramref name="point"/>, stopping when two remain.</summary>
    public void RemovePoint(Vector3 point)
    {
        if (m_Points.Count < 3) throw new InvalidOperationException(AtMinimum);
        for (int i = m_Points.Count - 1; i >= 0 && m_Points.Count > 2; i--)
        {
            if (!CurveVectors.Same(m_Points[i], point)) continue;
            m_Points.RemoveAt(i);
            CreateLine(m_Points);
        }
    }

    public void RemovePointAt(int index)
    {
        if (m_Points.Count <= 2) throw new InvalidOperationException(AtMinimum);
        m_Points.RemoveAt(index);
        CreateLine(m_Points);
    }

    public void UpdatePoint(int ListIndex, Vector3 point)
    {
        if (ListIndex < 0) throw new ArgumentException(IndexBelowZero, nameof(ListIndex));
        if (ListIndex >= m_Points.Count) throw new ArgumentException(IndexAtOrPastEnd, nameof(ListIndex));
        m_Points[ListIndex] = point;
        CreateLine(m_Points);
    }

    /// <summary>The point at t (clamped to [0, 1]) of the curve of degree count − 1.</summary>
    public Vector3 GetPoint(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var lines = createdLine ?? throw new NullReferenceException("曲线锚点为空");
        while (lines.Count > 1) lines = CaculateResoultLine(lines, t);
        if (lines.Count == 1) return lines[0].GetPoint(t);
        throw new InvalidOperationException("Program Error : Current Line Count is:   " + lines.Count);
    }

    /// <summary>One reduction step: a segment between the points at t of each two neighbouring segments.</summary>
    public List<LineBezier> CaculateResoultLine(List<LineBezier> Lines, float t)
    {
        var result = new List<LineBezier>(Math.Max(0, Lines.Count - 1));
        for (int i = 0; i + 1 < Lines.Count; i++) result.Add(new LineBezier(Lines[i].GetPoint(t), Lines[i + 1].GetPoint(t)));
        return result;
    }

    /// <summary>A Bezier keeps no sampled points: always a new, empty list.</summary>
    public List<Vector3> GetPoints() => new();
}
