using System.Numerics;
using Engine.Graphics;

namespace Engine.Physics;

internal enum ShapeKind { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape placed in the world: a sphere (centre, radius), a capsule (segment a–b, radius) or a turned
/// box (centre, unit axes, half sizes).
/// </summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind kind;
    public readonly Vector3 center, a, b, axisX, axisY, axisZ, half;
    public readonly float radius;

    WorldShape(ShapeKind kind, Vector3 center, Vector3 a, Vector3 b, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        this.kind = kind;
        this.center = center;
        this.a = a;
        this.b = b;
        this.radius = radius;
        this.axisX = axisX;
        this.axisY = axisY;
        this.axisZ = axisZ;
        this.half = half;
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, center, center, radius, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(radius));

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, (a + b) * 0.5f, a, b, radius, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, default);

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) =>
        new(ShapeKind.Box, center, center, center, 0, axisX, axisY, axisZ, half);

    public Vector3 Axis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;

    public Bounds Bounds()
    {
        switch (kind)
        {
            case ShapeKind.Box:
                var e = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
                return new Bounds(center, e);
            default:
                var r = new Vector3(radius);
                return Graphics.Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        }
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestOnBox(Vector3 p)
    {
        var d = p - center;
        return center
            + axisX * Math.Clamp(Vector3.Dot(d, axisX), -half.X, half.X)
            + axisY * Math.Clamp(Vector3.Dot(d, axisY), -half.Y, half.Y)
            + axisZ * Math.Clamp(Vector3.Dot(d, axisZ), -half.Z, half.Z);
    }

    /// <summary>The point of the shape's core (sphere centre, capsule segment, whole box) nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestOnCore(Vector3 p) => kind switch
    {
        ShapeKind.Box => ClosestOnBox(p),
        ShapeKind.Capsule => Geometry.ClosestOnSegment(p, a, b),
        _ => center,
    };

    /// <summary>Whether <paramref name="p"/> lies inside or on the shape.</summary>
    public bool Contains(Vector3 p) => Vector3.DistanceSquared(p, ClosestOnCore(p)) <= radius * radius;
}
