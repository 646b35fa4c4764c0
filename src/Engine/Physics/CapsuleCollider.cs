using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A cylinder with round ends along a local axis (<see cref="direction"/>: 0 x, 1 y, 2 z), <see cref="height"/>
/// long end to end; the scale along that axis stretches it, the larger of the other two widens it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    public float height
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 2f;

    public int direction
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 1;

    internal override WorldShape Shape()
    {
        var t = transform;
        var s = t.lossyScale;
        var (axis, along, across) = direction switch
        {
            0 => (Vector3.UnitX, MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            2 => (Vector3.UnitZ, MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (Vector3.UnitY, MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        float r = radius * across;
        float half = MathF.Max(height * along * 0.5f - r, 0);
        var c = t.TransformPoint(center);
        var d = Vector3.Transform(axis, t.rotation) * half;
        return WorldShape.Capsule(c - d, c + d, r);
    }
}
