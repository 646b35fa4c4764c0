using Engine.Assets;

namespace Engine.Graphics;

public enum PrimitiveShape { Cube = 0, Sphere = 1, Quad = 2 }

/// <summary>
/// Gives its object a built-in shape drawn with a material, for scenes and templates stored as files (which cannot
/// name a mesh made in code): it adds the mesh filter and mesh renderer, or fills those it finds, when it wakes (so
/// code that has just made a copy of a template finds the renderer and may change its material or mesh), and again
/// on start only for a shape or material set after the wake (as a script that adds the component does).
/// </summary>
public sealed class Primitive : Script
{
    public PrimitiveShape shape;
    public Material? material;

    PrimitiveShape _appliedShape;
    Material? _appliedMaterial;

    protected internal override void OnWake() => Apply(force: true);

    protected internal override void OnStart() => Apply(force: false);

    void Apply(bool force)
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (force || shape != _appliedShape)
            filter.sharedMesh = shape switch { PrimitiveShape.Sphere => BuiltInMesh.Sphere, PrimitiveShape.Quad => BuiltInMesh.Quad, _ => BuiltInMesh.Cube };
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (material is not null && (force || !ReferenceEquals(material, _appliedMaterial))) renderer.sharedMaterial = material;
        (_appliedShape, _appliedMaterial) = (shape, material);
    }
}
