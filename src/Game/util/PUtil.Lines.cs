using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Utility;

/// <summary>Line helpers for the scripts: a straight segment and a fan arc in the z = 0 plane.</summary>
public static partial class PUtil
{
    public const int FanSegments = 30;

    /// <summary>The points of the last line call, overwritten by every call.</summary>
    public static Vector3 startPoint, endPoint, centerPoint;

    /// <summary>Sets the line's first two points; its point count stays as it is.</summary>
    public static void DrawLine(LineRenderer line, float startX, float startY, float endX, float endY)
    {
        startPoint = new Vector3(startX, startY, 0);
        endPoint = new Vector3(endX, endY, 0);
        line.SetPosition(0, startPoint);
        line.SetPosition(1, endPoint);
    }

    /// <summary>
    /// An arc of 31 points around the centre from the start to the end: point k turns the start's offset from
    /// the centre towards the end's by k / 30, its length going linearly from one to the other.
    /// </summary>
    public static void DrawFanShapedLine(LineRenderer line, float startX, float startY, float endX, float endY, float centerX, float centerY)
    {
        centerPoint = new Vector3(centerX, centerY, 0);
        startPoint = new Vector3(startX, startY, 0) - centerPoint;
        endPoint = new Vector3(endX, endY, 0) - centerPoint;
        for (int k = 0; k <= FanSegments; k++)
        {
            line.positionCount = k + 1;
            line.SetPosition(k, centerPoint + Rotations.Slerp(startPoint, endPoint, k / (float)FanSegments));
        }
    }
}
