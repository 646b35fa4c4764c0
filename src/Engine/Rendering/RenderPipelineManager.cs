using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Begin and end of frame and of camera notifications, raised by the pipeline in its frame; the engine's built-in
/// pipeline also raises <see cref="afterOpaqueRendering"/> between a camera's opaque and transparent objects, so a
/// program's own after-opaque drawing (instanced grass) runs there when its pipeline is not installed.
/// </summary>
public static class RenderPipelineManager
{
    public static event Action<RenderContext, Camera[]>? beginFrameRendering;
    public static event Action<RenderContext, Camera[]>? endFrameRendering;
    public static event Action<RenderContext, Camera>? beginCameraRendering;
    public static event Action<RenderContext, Camera>? endCameraRendering;
    public static event Action<RenderContext, Camera>? afterOpaqueRendering;

    /// <summary>The pipeline the engine renders with now.</summary>
    public static RenderPipeline? currentPipeline { get; internal set; }

    internal static void RaiseBeginFrame(RenderContext c, Camera[] cameras) => beginFrameRendering?.Invoke(c, cameras);
    internal static void RaiseEndFrame(RenderContext c, Camera[] cameras) => endFrameRendering?.Invoke(c, cameras);
    /// <summary>The camera's own components hear first (before culling, then before rendering), then the event's listeners.</summary>
    internal static void RaiseBeginCamera(RenderContext c, Camera camera)
    {
        CameraCallbacks.BeforeCamera(c, camera);
        beginCameraRendering?.Invoke(c, camera);
    }

    internal static void RaiseAfterOpaque(RenderContext c, Camera camera) => afterOpaqueRendering?.Invoke(c, camera);

    internal static void RaiseEndCamera(RenderContext c, Camera camera)
    {
        CameraCallbacks.AfterCamera(c, camera);
        endCameraRendering?.Invoke(c, camera);
    }
}
