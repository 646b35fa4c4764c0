using System.Numerics;
using Engine;

/// <summary>
/// Shapes a path from a few 3D nodes with the same Catmull-Rom smoothing as <see cref="CurveMeshBuilder"/>; it builds no
/// mesh and only hands its smoothed, scaled points to the exporters and path bakers.
/// </summary>
public class Curve3DMeshBuilder : Script
{
    public List<Vector3> nodeList = new();
    public bool drawGizmos = true;
    public int smooth = 6;
    public float scale = 1;

    /// <summary>One span of the polyline.</summary>
    public struct CurveSegment3D(Vector3 point1, Vector3 point2)
    {
        public Vector3 point1 = point1, point2 = point2;
        public readonly Vector3 SegmentVector => point2 - point1;
    }

    public void AddNode(Vector3 position) => nodeList.Add(position);

    public void InsertNode(int index, Vector3 position)
    {
        index = Math.Max(0, index);
        if (index < nodeList.Count) nodeList.Insert(index, position);
        else nodeList.Add(position);
    }

    public void RemoveNode(int index)
    {
        if (index >= 0 && index < nodeList.Count) nodeList.RemoveAt(index);
    }

    public void ClearNodes() => nodeList.Clear();

    public List<Vector3> CalculateCurve(List<Vector3> points, int smooth, bool curveClose) => CurveSmoothing.Calculate(points, smooth, curveClose);

    /// <summary>The point turned about the z axis; z is unchanged.</summary>
    public static Vector3 ChangePointByAngle(Vector3 point, float angle)
    {
        var xy = CurveMeshBuilder.ChangePointByAngle(new Vector2(point.X, point.Y), angle);
        return new Vector3(xy, point.Z);
    }

    /// <summary>The smoothed open curve, scaled; no nodes give an empty list.</summary>
    public List<Vector3> GetMovePathLuaPoints()
    {
        var points = CalculateCurve(nodeList, smooth, false);
        for (int i = 0; i < points.Count; i++) points[i] = ChangePointByAngle(points[i] * scale, 0);
        return points;
    }
}
