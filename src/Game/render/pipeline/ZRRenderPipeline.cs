using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>A change a caller may make to a camera's context right after it is built.</summary>
public delegate void ContextCallback(ref ContextStatus status, Camera camera);

/// <summary>
/// The game's render pipeline. Each frame it sorts the cameras by depth (ties keep the engine's order), renders the
/// screen cameras into shared targets copied to the screen once after the last of them (from the last one that clears
/// the whole screen: those before it could not be seen), then each render-target camera with its own copy; a camera
/// that draws nothing (<see cref="CameraCoverage.DrawsNothing"/>) is skipped. A camera that throws is logged and skipped: its targets are released and the rest of
/// the frame goes on.
/// </summary>
public sealed class ZRRenderPipeline : RenderPipeline
{
    public static ZRRenderPipelineAsset? asset;
    public static ContextCallback? OnCreateContexCallBack;
    public static Action? OnCreateRenderPipeline;

    public ScriptableRender? renderer;

    // Set when a camera failed, so the next camera starts its own targets instead of loading released ones.
    bool _nextIsBase;

    public ZRRenderPipeline()
    {
        asset = GraphicsSettings.current.renderPipelineAsset as ZRRenderPipelineAsset;
        if (asset is null)
        {
            GameLog.LogError("Error! No RenderPipelineAsset Find,Pipeline Creation failed!");
            return;
        }
        GraphicsSettings.current.useScriptableRenderPipelineBatching = asset.UseSrpBatcher;
        EnvironmentCheck();
        renderer = new ScriptableRender();
        OnCreateRenderPipeline?.Invoke();
    }

    public static void EnvironmentCheck()
    {
        var a = asset!;
        var settings = GraphicsSettings.current;
        settings.lightsUseLinearIntensity = a.lightsUseLinearIntensity;
        settings.useScriptableRenderPipelineBatching = a.UseSrpBatcher;
        CoreUtils.colorFormat = CoreUtils.SupportsRenderTextureFormat(a.renderTargetFormat) ? a.renderTargetFormat : RenderTextureFormat.DefaultHDR;
        CoreUtils.depthFormat = RenderTextureFormat.Default;
        foreach (var f in (ReadOnlySpan<RenderTextureFormat>)[a.defaultDepthTargetFormat, RenderTextureFormat.R16, RenderTextureFormat.RHalf, RenderTextureFormat.RFloat])
            if (CoreUtils.SupportsRenderTextureFormat(f)) { CoreUtils.depthFormat = f; break; }
        bool depthSupported = CoreUtils.SupportsRenderTextureFormat(RenderTextureFormat.Depth);
        CoreUtils.shadowFormat = CoreUtils.SupportsRenderTextureFormat(RenderTextureFormat.Shadowmap) ? RenderTextureFormat.Shadowmap
            : depthSupported ? RenderTextureFormat.Depth : CoreUtils.depthFormat;
        if (!depthSupported) GameLog.LogError("This pipeline is NOT supported in Current Platform!");
    }

    protected override void Render(RenderContext context, Camera[] cameras)
    {
        if (renderer is null) return;
        renderer.context = context;
        BeginFrameRendering(context, cameras);
        renderer.cameras = cameras;
        GlobalFrameConstants.SetupPerFrameShaderConstants();
        SetupEngineShaderGlobals();
        if (cameras.Length > 1) SortCameras(cameras);

        bool anyScreen = false;
        int firstSeen = CameraCoverage.FirstSeenScreenCamera(cameras);
        for (int i = firstSeen; i < cameras.Length; i++)
        {
            if (cameras[i].targetTexture is not null || CameraCoverage.DrawsNothing(cameras[i])) continue;
            // The first screen camera drawn makes the shared targets, whatever its place or flags say.
            if (!anyScreen) _nextIsBase = true;
            RenderCamera(context, cameras[i], i, true);
            anyScreen = true;
        }
        if (anyScreen) renderer.EndFrameRendering();
        for (int i = 0; i < cameras.Length; i++)
        {
            if (cameras[i].targetTexture is null || CameraCoverage.DrawsNothing(cameras[i])) continue;
            RenderCamera(context, cameras[i], i, false);
            renderer.EndFrameRendering();
        }
        _nextIsBase = false;
        context.Submit();
        EndFrameRendering(context, cameras);
    }

    /// <summary>A camera rendered on demand: one render-target camera with its own copy, outside the frame's walk.</summary>
    protected override void RenderSingleCamera(RenderContext context, Camera camera)
    {
        if (renderer is null) return;
        renderer.context = context;
        GlobalFrameConstants.SetupPerFrameShaderConstants();
        RenderCamera(context, camera, 0, false);
        renderer.EndFrameRendering();
        _nextIsBase = false;
    }

    /// <summary>
    /// Lower depth first, by the float depths; equal depths keep the engine's order (the order the cameras came in).
    /// An insertion sort: stable, in place and without allocation for the handful of cameras a frame has.
    /// </summary>
    public static void SortCameras(Camera[] cameras)
    {
        for (int i = 1; i < cameras.Length; i++)
        {
            var camera = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > camera.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }

    void RenderCamera(RenderContext context, Camera camera, int index, bool isScreenCamera)
    {
        BeginCameraRendering(context, camera);
        try
        {
            var status = ContextStatus.Create(camera, index, isScreenCamera, asset!);
            if (_nextIsBase) status.isBaseCamera = true;
            _nextIsBase = false;
            OnCreateContexCallBack?.Invoke(ref status, camera);
            PerCameraConstants.SetPerCameraShaderVariables(camera, ref status);
            renderer!.RenderingSingleCamera(camera, context, ref status);
            renderer.RunImageEffects(ref status);
        }
        catch (Exception e)
        {
            GameLog.LogError($"ZRRenderPipeline: camera \"{camera.gameObject.name}\" failed and was skipped: {e}");
            renderer!.RecoverFromFailedCamera();
            _nextIsBase = true;
        }
        EndCameraRendering(context, camera);
    }

    // The built-in shaders' ambient and fog values, so materials made for them draw the same under this pipeline.
    static void SetupEngineShaderGlobals()
    {
        var env = RenderSettings.current;
        var g = ShaderGlobals.current;
        g.SetColor("_SceneAmbientColor", env.ambientLight * env.ambientIntensity);
        g.SetColor("_FogColor", env.fogColor);
        g.SetVector("_FogParams", env.fogParams);
    }

    public override void Dispose()
    {
        base.Dispose();
        renderer?.Dispose();
        renderer = null;
    }
}
