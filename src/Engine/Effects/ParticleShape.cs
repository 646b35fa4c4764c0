using System.Numerics;

namespace Engine.Effects;

public enum ParticleShapeType { Point, Sphere, Cone, Box, Mesh, SkinnedMeshRenderer }

/// <summary>
/// Where particles are born and which way they start: a point, a sphere, a cone along +z, a box, a mesh's surface,
/// or the surface of a skinned mesh in the pose it has at the moment of emission.
/// </summary>
public sealed class ParticleShape
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1;
    /// <summary>The cone's half-angle in degrees.</summary>
    public float angle = 25;
    public Vector3 boxSize = Vector3.One;
    public Engine.Assets.Mesh? mesh;
    /// <summary>The renderer whose current pose <see cref="ParticleShapeType.SkinnedMeshRenderer"/> emits from.</summary>
    public Engine.Graphics.SkinnedMeshRenderer? skinnedMeshRenderer;
}
