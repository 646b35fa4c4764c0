using Engine.Assets;

namespace Engine.Graphics;

public enum PrimitiveShape { Cube = 0, Sphere = 1, Quad = 2 }

/// <summary>
/// Gives its object a built-in shape drawn with a material, for scenes and templates stored as files (which cannot
/// name a mesh made in code): on start it adds the mesh filter and mesh renderer, or fills those it finds.
/// </summary>
public sealed class Primitive : Script
{
    public PrimitiveShape shape;
    public Material? material;

    protected internal override void OnStart()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = shape switch { PrimitiveShape.Sphere => BuiltInMesh.Sphere, PrimitiveShape.Quad => BuiltInMesh.Quad, _ => BuiltInMesh.Cube };
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (material is not null) renderer.sharedMaterial = material;
    }
}
