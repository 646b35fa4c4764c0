using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Renders a frame: the engine calls <see cref="Render"/> once per frame with every enabled camera (sorted by
/// depth; a pipeline may sort again by its own rule). The notification helpers raise the events of
/// <see cref="RenderPipelineManager"/>, where per-camera callbacks hook in.
/// </summary>
public abstract class RenderPipeline : IDisposable
{
    public bool disposed { get; private set; }

    protected internal abstract void Render(RenderContext context, Camera[] cameras);

    /// <summary>
    /// Renders one camera on demand into its target texture (see <see cref="Camera.Render"/>): the camera's own
    /// callbacks and the begin and end of camera notifications run, the frame's do not. The host submits afterwards.
    /// A pipeline that cannot render a lone camera renders a frame of just that camera.
    /// </summary>
    protected internal virtual void RenderSingleCamera(RenderContext context, Camera camera) => Render(context, [camera]);

    protected static void BeginFrameRendering(RenderContext context, Camera[] cameras) => RenderPipelineManager.RaiseBeginFrame(context, cameras);
    protected static void EndFrameRendering(RenderContext context, Camera[] cameras) => RenderPipelineManager.RaiseEndFrame(context, cameras);
    protected static void BeginCameraRendering(RenderContext context, Camera camera) => RenderPipelineManager.RaiseBeginCamera(context, camera);
    protected static void AfterOpaqueRendering(RenderContext context, Camera camera) => RenderPipelineManager.RaiseAfterOpaque(context, camera);
    protected static void EndCameraRendering(RenderContext context, Camera camera) => RenderPipelineManager.RaiseEndCamera(context, camera);

    public virtual void Dispose()
    {
        disposed = true;
        GC.SuppressFinalize(this);
    }
}
