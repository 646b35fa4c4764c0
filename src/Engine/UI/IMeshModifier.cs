namespace Engine.UI;

/// <summary>A component that rewrites its graphic's mesh after every rebuild (gradients, outlines, colour effects).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
