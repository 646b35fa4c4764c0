namespace Engine.Graphics;

/// <summary>Draws every camera of a frame; the engine's implementation hands them to the active render pipeline.</summary>
public interface IFrameRenderer
{
    void Render(IGraphicsDevice device, List<Camera> cameras);
}
