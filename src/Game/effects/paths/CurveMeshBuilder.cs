using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

/// <summary>
/// Shapes a path from a few nodes in the object's local x–y plane: a Catmull-Rom polyline through them and a flat
/// ribbon mesh "CurveMesh" of <see cref="width"/> along it, built when the component wakes, on the object's mesh
/// filter. Vertex 2k is left of the direction of travel at curve point k, 2k + 1 right; U runs from 0 to
/// <see cref="uvTiling"/> by distance.
/// </summary>
public partial class CurveMeshBuilder : Script
{
    public const float IntersectionAngleLimit = 0.1f;

    public List<Vector2> nodeList = new();
    public int PositionIndex;
    public bool drawGizmos = true;
    public int smooth = 5;
    public float width = 0.2f;
    public float uvTiling = 1;
    public float scale = 1;
    Mesh? _mesh;

    /// <summary>One span of the polyline.</summary>
    public struct CurveSegment2D(Vector2 point1, Vector2 point2)
    {
        public Vector2 point1 = point1, point2 = point2;
        public readonly Vector2 SegmentVector => point2 - point1;
    }

    public Mesh? mesh => _mesh;

    protected override void OnWake()
    {
        Init();
        BuildMesh();
    }

    public void AddNode(Vector2 position) => nodeList.Add(position);

    public void InsertNode(int index, Vector2 position)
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

    public List<Vector2> CalculateCurve(List<Vector2> points, int smooth, bool curveClose) => CurveSmoothing.Calculate(points, smooth, curveClose);

    public static Vector2 ChangePointByAngle(Vector2 point, float angle)
    {
        float a = angle * 0.017453292f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(point.X * cos - point.Y * sin, point.X * sin + point.Y * cos);
    }

    /// <summary>The smoothed open curve, scaled: what the path exporters write. No nodes give an empty list.</summary>
    public List<Vector2> GetMovePathLuaPoints()
    {
        var points = CalculateCurve(nodeList, smooth, false);
        for (int i = 0; i < points.Count; i++) points[i] = ChangePointByAngle(points[i] * scale, 0);
        return points;
    }

    /// <summary>Writes the exported points as the "cfg_HeiLongBo.lua" entry of <see cref="PositionIndex"/>.</summary>
    public void ExportMovePathLuaData() => Framework.CurveMeshExporter.ExportPath(PositionIndex, GetMovePathLuaPoints());

    public void Init()
    {
        if (_mesh is not null) return;
        _mesh = new Mesh("CurveMesh");
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
    }

    /// <summary>Builds the ribbon; false, with the mesh left empty, when there are fewer than 2 nodes.</summary>
    public bool BuildMesh()
    {
        Init();
        var mesh = _mesh!;
        mesh.triangles = [];
        mesh.vertices = [];
        mesh.uv = [];
        mesh.normals = [];
        if (nodeList.Count < 2) return false;

        var pts = CalculateCurve(nodeList, smooth, false);
        var side = GetVertices(pts, width * 0.5f);
        var uv = GetVerticesUV(pts);
        var vertices = new Vector3[side.Count];
        for (int i = 0; i < side.Count; i++) vertices[i] = new Vector3(side[i].X, side[i].Y, 0);
        int count = vertices.Length;
        var triangles = new int[Math.Max(0, 3 * count - 6)];
        for (int j = 0, k = 0; count > 2 && j + 3 < count; j += 2)
        {
            triangles[k++] = j; triangles[k++] = j + 2; triangles[k++] = j + 1;
            triangles[k++] = j + 1; triangles[k++] = j + 2; triangles[k++] = j + 3;
        }
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        mesh.uv = uv.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return true;
    }

    public static List<CurveSegment2D> GetSegments(List<Vector2> points)
    {
        var segments = new List<CurveSegment2D>(Math.Max(0, points.Count - 1));
        for (int i = 0; i + 1 < points.Count; i++) segments.Add(new CurveSegment2D(points[i], points[i + 1]));
        return segments;
    }

    /// <summary>The two outlines at <paramref name="expands"/> either side, interleaved left, right per curve point.</summary>
    public static List<Vector2> GetVertices(List<Vector2> points, float expands)
    {
        var segments = GetSegments(points);
        var result = new List<Vector2>(points.Count * 2);
        if (segments.Count == 0) return result;
        var left = Offset(segments, expands);
        var right = Offset(segments, -expands);
        for (int k = 0; k < points.Count; k++)
        {
            result.Add(OutlinePoint(left, k));
            result.Add(OutlinePoint(right, k));
        }
        return result;
    }

    static List<CurveSegment2D> Offset(List<CurveSegment2D> segments, float by)
    {
        var copies = new List<CurveSegment2D>(segments.Count);
        foreach (var s in segments)
        {
            var d = s.SegmentVector;
            var normal = new Vector2(-d.Y, d.X);
            normal = normal.LengthSquared() > 0 ? Vector2.Normalize(normal) : Vector2.Zero;
            copies.Add(new CurveSegment2D(s.point1 + normal * by, s.point2 + normal * by));
        }
        return copies;
    }

    static Vector2 OutlinePoint(List<CurveSegment2D> copies, int k)
    {
        if (k == 0) return copies[0].point1;
        if (k >= copies.Count) return copies[^1].point2;
        return TryCalculateLinesIntersection(out var at, copies[k - 1], copies[k], IntersectionAngleLimit) ? at : copies[k].point1;
    }

    /// <summary>Where the infinite lines through the two segments cross; false when they are parallel within the angle limit (degrees).</summary>
    public static bool TryCalculateLinesIntersection(out Vector2 intersection, CurveSegment2D segment1, CurveSegment2D segment2, float angleLimit)
    {
        intersection = Vector2.Zero;
        Vector2 p1 = segment1.point1, p3 = segment2.point1, d1 = segment1.SegmentVector, d2 = segment2.SegmentVector;
        float den = d1.Y * d2.X - d1.X * d2.Y;
        if (den == 0) return false;
        float angle = Rotations.Angle(new Vector3(d1, 0), new Vector3(d2, 0));
        if (angle < angleLimit || 180 - angle < angleLimit) return false;
        float x = ((p3.Y - p1.Y) * d1.X * d2.X + p1.X * d1.Y * d2.X - p3.X * d1.X * d2.Y) / den;
        float y = -((p3.X - p1.X) * d1.Y * d2.Y + p1.Y * d1.X * d2.Y - p3.Y * d1.Y * d2.X) / den;
        intersection = new Vector2(x, y);
        return true;
    }

    /// <summary>(u, 1) then (u, 0) per curve point, u by distance from 0 to <see cref="uvTiling"/>; a ribbon of no length has U 0 until its last point.</summary>
    public List<Vector2> GetVerticesUV(List<Vector2> points)
    {
        float total = 0;
        for (int i = 1; i < points.Count; i++) total += Vector2.Distance(points[i - 1], points[i]);
        var uv = new List<Vector2>(points.Count * 2);
        float run = 0;
        for (int k = 0; k < points.Count; k++)
        {
            if (k > 0) run += Vector2.Distance(points[k - 1], points[k]);
            float u = k == 0 ? 0 : k == points.Count - 1 ? uvTiling : total > 0 ? uvTiling / total * run : 0;
            uv.Add(new Vector2(u, 1));
            uv.Add(new Vector2(u, 0));
        }
        return uv;
    }
}
