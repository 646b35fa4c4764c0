namespace Engine.Graphics;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public IMeshData? sharedMesh
    {
        get;
        set
        {
            field = value;
            // The renderer beside it draws another box now.
            if (gameObject is { } go && go.transform.IndexedRenderers is { } watching) RendererIndex.MarkAll(watching);
        }
    }
}
