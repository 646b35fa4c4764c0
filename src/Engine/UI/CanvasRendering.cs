using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The one hook of the UI into the render pipeline's notifications, which are static: after each camera it has the
/// current world's UI draw that camera's canvases, and after the last camera the canvases without a camera.
/// Subscribed once for the process, so worlds made one after another do not pile up handlers.
/// </summary>
internal static class CanvasRendering
{
    static bool _subscribed;

    public static void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        RenderPipelineManager.endCameraRendering += AfterCamera;
        RenderPipelineManager.endFrameRendering += AfterFrame;
    }

    static void AfterCamera(RenderContext context, Camera camera) => CurrentUi()?.Render(context, camera);

    static void AfterFrame(RenderContext context, Camera[] cameras) => CurrentUi()?.Render(context, null);

    static UiSystem? CurrentUi() => World.HasCurrent ? World.Current.FindSystem<UiSystem>() : null;
}
