using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// One step of a camera's pass list. It records into its own pooled command buffer, which is committed and cleared
/// after <see cref="Excute"/> and after <see cref="FrameCleanup"/>; the renderer gives the buffer back when it is disposed.
/// </summary>
public abstract class ScriptablePass
{
    public CommandBuffer cmd = null!;
    public ScriptableRender renderer = null!;
    public string name = "";

    public virtual void Init(ScriptableRender render)
    {
        renderer = render;
        cmd = CommandBufferPool.Get("");
    }

    public abstract void Excute(RenderContext context, ref ContextStatus status);

    public virtual void FrameCleanup() { }

    public virtual void Dispose() { }

    public void SetupAndExcute(RenderContext context, ref ContextStatus status)
    {
        Excute(context, ref status);
        renderer.CommitCommandBuffer(cmd, true);
    }

    public void EndFrameRendering()
    {
        FrameCleanup();
        renderer.CommitCommandBuffer(cmd, true);
    }

    /// <summary>Binds one target with these actions, clears depth and/or colour to transparent black when asked, and commits.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target, RenderBufferLoadAction load, RenderBufferStoreAction store, bool clearDepth, bool clearColor)
    {
        cmd.SetRenderTarget(target, load, store);
        if (clearDepth || clearColor) cmd.ClearRenderTarget(clearDepth, clearColor, Engine.Color.clear);
        renderer.CommitCommandBuffer(cmd, true);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> through a material pass ("_BlitTex" is the source) and commits.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, IMaterialData? material, int pass, bool resetMatrices = false)
    {
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.Blit(source, destination, material, material is null ? -1 : pass);
        renderer.CommitCommandBuffer(cmd, true);
    }

    /// <summary>Drawing settings for these tags (the first drawn as pass 0); made once per pass, refreshed per camera by <see cref="Refresh"/>.</summary>
    public DrawingSettings CreateDrawingSetting(string[] tags, SortingCriteria criteria, PerObjectData perObject)
    {
        if (tags.Length == 0) throw new ArgumentException("a drawing setting needs at least one pass tag", nameof(tags));
        var settings = new DrawingSettings(tags[0], criteria);
        for (int i = 1; i < tags.Length; i++) settings.SetShaderPassName(i, tags[i]);
        return Refresh(settings);
    }

    public DrawingSettings CreateDrawingSetting(string tag, SortingCriteria criteria, PerObjectData perObject) =>
        CreateDrawingSetting([tag], criteria, perObject);

    /// <summary>Carries the renderer's main light and the asset's batching switch into kept settings.</summary>
    public DrawingSettings Refresh(DrawingSettings settings)
    {
        settings.mainLightIndex = renderer?.mainLightIndex ?? 0;
        settings.enableDynamicBatching = ZRRenderPipeline.asset?.supportsDynamicBatching ?? true;
        settings.enableInstancing = true;
        return settings;
    }

    /// <summary>Draws the camera's culled renderers with these settings and filter.</summary>
    protected static void Draw(RenderContext context, ref ContextStatus status, DrawingSettings settings, RenderQueueRange queues, int layerMask)
    {
        if (status.cullingResults is { } culled) context.DrawRenderers(culled, settings, new FilteringSettings(queues, layerMask));
    }
}
