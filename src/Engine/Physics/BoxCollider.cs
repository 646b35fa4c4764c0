using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around the centre, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size
    {
        get;
        set { field = value; ShapeChanged(); }
    } = Vector3.One;

    internal override WorldShape Shape()
    {
        var t = transform;
        var r = t.rotation;
        var s = t.lossyScale;
        return WorldShape.Box(t.TransformPoint(center),
            Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(Vector3.UnitZ, r),
            Vector3.Abs(size * s) * 0.5f);
    }
}
