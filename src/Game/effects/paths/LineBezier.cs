using System.Numerics;

namespace Framework;

/// <summary>One segment of a Bezier curve's control polygon.</summary>
public struct LineBezier(Vector3 start, Vector3 end)
{
    public Vector3 StartPoint { get; set; } = start;
    public Vector3 EndPoint { get; set; } = end;

    /// <summary>The point at t along the segment, t clamped to [0, 1].</summary>
    public readonly Vector3 GetPoint(float t) => StartPoint + (EndPoint - StartPoint) * Math.Clamp(t, 0f, 1f);

    public readonly bool isMe(Vector3 point) => CurveVectors.Same(point, StartPoint) || CurveVectors.Same(point, EndPoint);
}
