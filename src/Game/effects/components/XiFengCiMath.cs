using System.Numerics;

namespace Framework;

/// <summary>The cone burst's geometry, shared by both variants.</summary>
public static class XiFengCiMath
{
    /// <summary>The apex of the cone over a disc of <paramref name="radius"/> in the local x-y plane with that half-angle in degrees.</summary>
    public static Vector3 Apex(float radius, float angle) => new(0, 0, radius / MathF.Tan(angle * 0.017453292f));

    /// <summary>The rotation, as a quaternion stored w first, that relates <paramref name="compareVector"/> to the direction from start to target.</summary>
    public static Vector4 LookAt(Vector3 startPos, Vector3 targetPos, Vector3 compareVector)
    {
        var delta = targetPos - startPos;
        var dir = delta.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(delta);
        var cross = Vector3.Cross(dir, compareVector);
        cross = cross.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(cross);
        float half = MathF.Acos(Math.Clamp(Vector3.Dot(compareVector, dir), -1, 1)) / 2;
        float s = MathF.Sin(half);
        return new Vector4(MathF.Cos(half), s * cross.X, s * cross.Y, s * cross.Z);
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }
}
