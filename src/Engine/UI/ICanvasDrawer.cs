using System.Numerics;

namespace Engine.UI;

/// <summary>Where canvases send their meshes: vertices already in pixels of the target (y up), one call per graphic.</summary>
public interface ICanvasDrawer
{
    /// <summary>Starts drawing into a target of that size in pixels (the window, or a camera's texture).</summary>
    void Begin(int targetWidth, int targetHeight);

    /// <param name="clip">Scissor rectangle in target pixels (min x, min y, max x, max y), or null for none.</param>
    void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip);

    /// <summary>Sends what was drawn since <see cref="Begin"/>.</summary>
    void End();
}
