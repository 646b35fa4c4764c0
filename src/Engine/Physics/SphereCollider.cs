namespace Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around the centre; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override WorldShape Shape()
    {
        var s = transform.lossyScale;
        return WorldShape.Sphere(transform.TransformPoint(center), radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
