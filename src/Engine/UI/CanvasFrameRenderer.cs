using Engine.Graphics;

namespace Engine.UI;

/// <summary>Renders the cameras through the renderer it wraps, then draws the canvases over them into the window.</summary>
public sealed class CanvasFrameRenderer(IFrameRenderer inner) : IFrameRenderer
{
    readonly RaylibCanvasDrawer _drawer = new();

    public IFrameRenderer inner { get; } = inner;

    /// <summary>Puts canvas drawing into a loop's frame.</summary>
    public static void Install(EngineLoop loop)
    {
        if (loop.Renderer is not CanvasFrameRenderer) loop.Renderer = new CanvasFrameRenderer(loop.Renderer);
    }

    public void Render(IGraphicsDevice device, List<Camera> cameras)
    {
        inner.Render(device, cameras);
        if (!device.HasWindow || device.Name != "raylib") return;
        _drawer.Begin();
        try { UiSystem.Current.Draw(_drawer); }
        finally { _drawer.End(); }
    }
}
