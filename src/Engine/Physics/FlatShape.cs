using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A shape in the ground plane: its first coordinate is world x, its second world z. It stands at its object's
/// world position (x and z) plus <see cref="offset"/>; the object's rotation and scale play no part, so a shape
/// reads the same in every scene that places it. Points on the outline count as inside.
/// </summary>
public abstract class FlatShape : Behaviour
{
    public Vector2 offset;

    /// <summary>Whether the ground point (x, z) lies within the closed outline.</summary>
    public bool Contains(float x, float z)
    {
        var p = transform.position;
        return ContainsLocal(x - p.X - offset.X, z - p.Z - offset.Y);
    }

    protected abstract bool ContainsLocal(float x, float z);
}
