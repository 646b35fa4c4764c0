using System.Numerics;

namespace Engine.UI;

/// <summary>Where canvases send their meshes: vertices already in screen pixels (y up), one call per graphic.</summary>
public interface ICanvasDrawer
{
    /// <param name="clip">Scissor rectangle in screen pixels (min x, min y, max x, max y), or null for none.</param>
    void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip);
}
