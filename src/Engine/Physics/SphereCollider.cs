namespace Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around the centre; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    public float radius
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    internal override WorldShape Shape()
    {
        var s = transform.lossyScale;
        return WorldShape.Sphere(transform.TransformPoint(center), radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
