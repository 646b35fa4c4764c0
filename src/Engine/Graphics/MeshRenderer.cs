namespace Engine.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    public override IMeshData? drawnMesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.sharedMesh;

    internal override bool boundsFollowTransformAndMesh => true;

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
