using System.Numerics;

namespace Framework;

/// <summary>The point equality of the curve tools: two points are one when their squared distance is below 9.99999944e-11.</summary>
public static class CurveVectors
{
    public const float EqualSquaredDistance = 9.99999944e-11f;

    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualSquaredDistance;
}
