namespace Engine.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    public override IMeshData? drawnMesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.sharedMesh;

    internal override bool boundsFollowTransformAndMesh => true;

    // Repeats of one mesh and material draw as instances; a light-mapped one carries its own light-map entry and draws alone.
    internal override object? instancingKey => drawnLightmap is null ? drawnMesh : null;

    internal override bool batchesOnlyWhenRepeated => true;

    public override Bounds bounds
    {
        get
        {
            if (drawnMesh is not { } mesh) return new Bounds(transform.position, default);
            var (min, max) = mesh.bounds;
            return Bounds.FromMinMax(min, max).Transformed(localToWorldMatrix);
        }
    }
}
