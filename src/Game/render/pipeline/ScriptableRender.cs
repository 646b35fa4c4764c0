using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Post;

namespace TQ.Render.Pipeline;

/// <summary>
/// The pipeline's one renderer: culls a camera, runs its pass lists (pre, main, special, UI) in a fixed order, owns
/// the camera colour, depth and backup targets, and at the end of the screen cameras or of a render-target camera
/// copies the colour target to its destination and releases the frame's targets. A render-target camera without
/// effects draws straight into its texture instead.
/// </summary>
public sealed class ScriptableRender : IDisposable
{
    public CommandBuffer commandBuffer;
    public Camera? camera;
    public Camera[] cameras = [];
    public RenderContext? context;
    public int mainLightIndex;

    public RenderTargetHandle depthTarget;
    public RenderTargetHandle backupTarget;
    public readonly RenderTargetHandle[] colorTargets = new RenderTargetHandle[2];
    public readonly RenderTargetIdentifier[] colorTargetIds = new RenderTargetIdentifier[2];

    public readonly List<ScriptablePass> PrePasses = new();
    public readonly List<ScriptablePass> MainPasses = new(14);
    public readonly List<ScriptablePass> UIPasses = new();
    public readonly List<ScriptablePass> SpecalCameraPasses = new();

    public float LastScale = 1;

    // Stored only: the renderer always works with the single colour target.
    public bool SupportMRT, SupportFrameBufferFetch = true, SupportMSAA, UseMRT, UseFrameBufferFetch, UseARGBHALF;

    public ScriptableRender()
    {
        commandBuffer = CommandBufferPool.Get("");
        CreatePasses();
        AssignTargetSlot(0);
    }

    public ref RenderTargetHandle colorTarget => ref colorTargets[0];

    void CreatePasses()
    {
        void Add(List<ScriptablePass> list, ScriptablePass pass, string name) { pass.name = name; list.Add(pass); }
        Add(PrePasses, new DrawMainLightPass(), nameof(DrawMainLightPass));
        Add(PrePasses, new DrawCharacterShadowPass(), nameof(DrawCharacterShadowPass));
        Add(MainPasses, new DrawZPrePass(), nameof(DrawZPrePass));
        Add(MainPasses, new DrawOpaquePass(), nameof(DrawOpaquePass));
        Add(MainPasses, new DrawAfterOpaquePass(), nameof(DrawAfterOpaquePass));
        Add(MainPasses, new DrawSkyboxPass(), nameof(DrawSkyboxPass));
        Add(MainPasses, new DrawOutlinePass(), nameof(DrawOutlinePass));
        Add(MainPasses, new CopyColorAndDepthPass(), nameof(CopyColorAndDepthPass));
        Add(MainPasses, new SSAOPass(), nameof(SSAOPass));
        Add(MainPasses, new CloudShadowPass(), nameof(CloudShadowPass));
        Add(MainPasses, new DrawTransparentPass(), nameof(DrawTransparentPass));
        Add(MainPasses, new DrawDistortionMaskPass(), nameof(DrawDistortionMaskPass));
        Add(MainPasses, new DrawBloomPass(), nameof(DrawBloomPass));
        Add(MainPasses, new DrawColorAdjustPass(), nameof(DrawColorAdjustPass));
        Add(MainPasses, new SMAAPass(), nameof(SMAAPass));
        Add(MainPasses, new UberPass(), nameof(UberPass));
        Add(MainPasses, new DrawBeforeUIPass(), nameof(DrawBeforeUIPass));
        Add(SpecalCameraPasses, new DrawCullingMaskPass(), nameof(DrawCullingMaskPass));
        foreach (var list in (List<ScriptablePass>[])[PrePasses, MainPasses, UIPasses, SpecalCameraPasses])
            foreach (var pass in list) pass.Init(this);
    }

    public void RenderingSingleCamera(Camera cam, RenderContext renderContext, ref ContextStatus status)
    {
        camera = cam;
        context = renderContext;
        Cull(ref status);
        if (status.rendering3DScene)
            foreach (var pass in PrePasses) pass.SetupAndExcute(renderContext, ref status);
        SetupMatrices(ref status);
        SetupRenderTarget(ref status);
        foreach (var pass in MainPasses) pass.SetupAndExcute(renderContext, ref status);
        if (status.renderingSpecialCamera)
            foreach (var pass in SpecalCameraPasses) pass.SetupAndExcute(renderContext, ref status);
        if (status.renderingUI)
            foreach (var pass in UIPasses) pass.SetupAndExcute(renderContext, ref status);
    }

    /// <summary>
    /// After the camera has rendered: copies its picture into its <see cref="TQ.FwGame.CustomRenderTarget"/>'s second
    /// buffer while an effect reads that, then passes it through the camera's active image effects in component order, each from the colour
    /// target into the backup target, swapped as <see cref="FullScreenBlit"/> does.
    /// </summary>
    public void RunImageEffects(ref ContextStatus status)
    {
        var cam = camera!;
        var size = status.targetDescriptor;
        if (TQ.FwGame.CustomRenderTarget.readerWaiting && cam.GetComponent<TQ.FwGame.CustomRenderTarget>() is { isActiveAndEnabled: true } custom)
        {
            custom.CopyFinished(commandBuffer, colorTarget.Identifier(), size.width, size.height);
            CommitCommandBuffer(commandBuffer, true);
        }
        var effects = CameraCallbacks.ActiveImageEffects(cam);
        for (int i = 0; i < effects.Count; i++)
        {
            var destination = PrepareBackup(ref status);
            effects[i].OnRenderImage(context!, commandBuffer, colorTarget.Identifier(), destination);
            CommitCommandBuffer(commandBuffer, true);
            SwapColorAndBackup();
        }
        effects.Clear();
    }

    void Cull(ref ContextStatus status)
    {
        var cam = camera!;
        float shadowDistance = Math.Clamp(ZRRenderPipeline.asset?.shadowDistance ?? 60, 0, cam.farClipPlane);
        status.cullingParameters = new ScriptableCullingParameters(cam.orthographic, CullingResults.MaxVisibleLights, shadowDistance);
        status.cullingResults = context!.Cull(cam, shadowDistance);
    }

    public void SetupMatrices(ref ContextStatus status)
    {
        context!.SetupCameraProperties(camera!);
        GlobalFrameConstants.Record(commandBuffer);
        CommitCommandBuffer(commandBuffer, true);
        CoreUtils.SetInvViewProjectionMatrices(commandBuffer, status.viewMatrix, status.projectionMatrix);
    }

    void AssignTargetSlot(int index)
    {
        colorTargets[0] = new RenderTargetHandle(KeywordIds.ColorTarget(2 * index));
        colorTargets[1] = new RenderTargetHandle(KeywordIds.ColorTarget(2 * index + 1));
        depthTarget = new RenderTargetHandle(KeywordIds.DepthTarget(2 * index));
        backupTarget = new RenderTargetHandle(KeywordIds.BackupTarget(2 * index));
        colorTargetIds[0] = colorTargets[0].Identifier();
        colorTargetIds[1] = colorTargets[1].Identifier();
    }

    /// <summary>
    /// Whether a render-target camera draws straight into its own texture: one with a depth buffer, without an effect
    /// profile, copies or image effects, needs no target of the pipeline's and no copy at the end.
    /// </summary>
    bool DrawsIntoItsOwnTarget(ref ContextStatus status)
    {
        if (!status.renderToRt || camera!.targetTexture is not { } texture || texture.descriptor.depthBufferBits == 0 || string.IsNullOrEmpty(texture.name)) return false;
        if (status.effectSetting is not null || status.copyColorRt || status.copyDepth || status.renderScale != 1) return false;
        if (TQ.FwGame.CustomRenderTarget.readerWaiting && camera.GetComponent<TQ.FwGame.CustomRenderTarget>() is not null) return false;
        var effects = CameraCallbacks.ActiveImageEffects(camera);
        bool none = effects.Count == 0;
        effects.Clear();
        return none;
    }

    void RequestTargets(ref ContextStatus status)
    {
        if (DrawsIntoItsOwnTarget(ref status))
        {
            var own = new RenderTargetHandle(camera!.targetTexture!);
            colorTargets[0] = own;
            colorTargetIds[0] = own.Identifier();
            depthTarget = own;
            return;
        }
        var colour = status.targetDescriptor;
        if (status.renderToRt && camera!.targetTexture is { } texture) colour.colorFormat = texture.format;
        colorTarget.GetTemporaryRT(commandBuffer, colour, FilterMode.Bilinear);
        var depth = status.targetDescriptor;
        depth.depthBufferBits = (int)(ZRRenderPipeline.asset?.depthBufferBits ?? DepthBufferBits._32);
        depth.colorFormat = RenderTextureFormat.Depth;
        depthTarget.GetTemporaryRT(commandBuffer, depth, FilterMode.Point);
    }

    public void SetupRenderTarget(ref ContextStatus status)
    {
        if (status.isBaseCamera)
        {
            AssignTargetSlot(status.cameraIndex);
            RequestTargets(ref status);
        }
        else if (status.renderScale != LastScale)
        {
            var previous = colorTarget;
            depthTarget.ReleaseTemporaryRT(commandBuffer);
            backupTarget.ReleaseTemporaryRT(commandBuffer);
            AssignTargetSlot(status.cameraIndex);
            RequestTargets(ref status);
            commandBuffer.SetGlobalTexture(KeywordStrings._BlitTex, previous.Identifier());
            commandBuffer.Blit(previous.Identifier(), colorTarget.Identifier(), CoreUtils.blitMat, 0);
            previous.ReleaseTemporaryRT(commandBuffer);
        }
        LastScale = status.renderScale;

        commandBuffer.SetRenderTarget(colorTarget.Identifier(), status.isBaseCamera ? RenderBufferLoadAction.DontCare : RenderBufferLoadAction.Load,
            RenderBufferStoreAction.Store, depthTarget.Identifier(), RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        var cam = camera!;
        var flags = cam.clearFlags;
        if (flags == CameraClearFlags.SolidColor) commandBuffer.ClearRenderTarget(true, true, cam.backgroundColor);
        else
        {
            // A camera drawn over another that draws no geometry (an interface camera) leaves the depth alone.
            bool clearDepth = flags != CameraClearFlags.Nothing && (status.isBaseCamera || DrawsGeometry(ref status));
            bool clearColour = status.isBaseCamera || (flags == CameraClearFlags.Skybox && RenderSettings.current.skybox is null);
            if (clearDepth || clearColour) commandBuffer.ClearRenderTarget(clearDepth, clearColour, Color.clear);
        }
        CommitCommandBuffer(commandBuffer, true);
    }

    /// <summary>Whether anything depth-tested may draw for the camera: a culled renderer, a scripted draw on its layers, its sky or its buffers.</summary>
    bool DrawsGeometry(ref ContextStatus status)
    {
        var cam = camera!;
        if (status.cullingResults is { visibleRenderers.Count: > 0 }) return true;
        if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.current.skybox is not null) return true;
        if (cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha).Count > 0) return true;
        var draws = ImmediateDraws.current;
        for (int i = 0; i < draws.Count; i++)
        {
            var x = draws[i];
            if (x.camera is not null ? x.camera == cam : (cam.cullingMask & (1 << x.layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Binds the colour and depth targets again with these colour actions (depth loads and stores), clearing when asked.</summary>
    public void ReSetRenderTarget(RenderBufferLoadAction load, RenderBufferStoreAction store, bool clearDepth, bool clearColor)
    {
        commandBuffer.SetRenderTarget(colorTarget.Identifier(), load, store, depthTarget.Identifier(), RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
        if (clearDepth || clearColor) commandBuffer.ClearRenderTarget(clearDepth, clearColor, Color.clear);
        CommitCommandBuffer(commandBuffer, true);
    }

    /// <summary>Applies a full-screen material pass to the colour target, ping-ponging through the backup target.</summary>
    public void FullScreenBlit(ref ContextStatus status, IMaterialData? material, int pass)
    {
        material ??= CoreUtils.blitMat;
        var destination = PrepareBackup(ref status);
        commandBuffer.SetGlobalTexture(KeywordStrings._BlitTex, colorTarget.Identifier());
        commandBuffer.Blit(colorTarget.Identifier(), destination, material, pass);
        SwapColorAndBackup();
    }

    /// <summary>Asks for the backup target at the colour target's size and format (recorded, not yet committed).</summary>
    public RenderTargetIdentifier PrepareBackup(ref ContextStatus status)
    {
        var description = status.targetDescriptor;
        description.msaaSamples = 1;
        if (status.renderToRt && camera?.targetTexture is { } texture) description.colorFormat = texture.format;
        backupTarget.GetTemporaryRT(commandBuffer, description, FilterMode.Bilinear);
        return backupTarget.Identifier();
    }

    /// <summary>The backup target, just written, becomes the colour target and is bound again with the depth.</summary>
    public void SwapColorAndBackup()
    {
        var previous = colorTarget;
        colorTargets[0] = backupTarget;
        colorTargetIds[0] = backupTarget.Identifier();
        backupTarget = previous;
        ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
    }

    /// <summary>Copies the colour target to the current camera target, lets every pass clean up and releases the targets.</summary>
    public void EndFrameRendering()
    {
        // A camera that drew into its own texture has nothing to copy.
        if (colorTarget.isActive && colorTarget.rt is null)
        {
            commandBuffer.SetGlobalTexture(KeywordStrings._BlitTex, colorTarget.Identifier());
            commandBuffer.Blit(colorTarget.Identifier(), RenderTargetIdentifier.CameraTarget, CoreUtils.blitMat, -1);
        }
        CommitCommandBuffer(commandBuffer, true);
        foreach (var pass in PrePasses) pass.EndFrameRendering();
        foreach (var pass in MainPasses) pass.EndFrameRendering();
        foreach (var pass in UIPasses) pass.EndFrameRendering();
        ReleaseTargets();
    }

    /// <summary>Releases the depth, backup and both colour targets (after the frame, or after a camera that failed).</summary>
    public void ReleaseTargets()
    {
        depthTarget.ReleaseTemporaryRT(commandBuffer);
        backupTarget.ReleaseTemporaryRT(commandBuffer);
        colorTargets[0].ReleaseTemporaryRT(commandBuffer);
        colorTargets[1].ReleaseTemporaryRT(commandBuffer);
        CommitCommandBuffer(commandBuffer, true);
    }

    /// <summary>After a camera failed: drops what it had recorded, lets the passes give back their temporaries and releases the targets.</summary>
    public void RecoverFromFailedCamera()
    {
        commandBuffer.Clear();
        foreach (var list in (List<ScriptablePass>[])[PrePasses, MainPasses, UIPasses, SpecalCameraPasses])
            foreach (var pass in list) pass.cmd.Clear();
        foreach (var list in (List<ScriptablePass>[])[PrePasses, MainPasses, UIPasses])
            foreach (var pass in list) pass.EndFrameRendering();
        ReleaseTargets();
    }

    /// <summary>Runs a command buffer on the frame's context, then clears it when asked.</summary>
    public void CommitCommandBuffer(CommandBuffer buffer, bool clear)
    {
        context?.ExecuteCommandBuffer(buffer);
        if (clear) buffer.Clear();
    }

    public void Dispose()
    {
        foreach (var list in (List<ScriptablePass>[])[PrePasses, MainPasses, UIPasses])
        {
            foreach (var pass in list) { pass.Dispose(); CommandBufferPool.Release(pass.cmd); }
            list.Clear();
        }
        foreach (var pass in SpecalCameraPasses) CommandBufferPool.Release(pass.cmd);
        CommandBufferPool.Release(commandBuffer);
    }
}
