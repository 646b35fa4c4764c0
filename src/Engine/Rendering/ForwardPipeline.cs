using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The pipeline the engine draws with until the program installs its own: each camera in depth order (screen cameras
/// from the last that clears the whole screen, since those before it could not be seen) clears as its flags say, then draws opaque renderers front to back and transparent ones back to front, lit by one
/// directional light with ambient light and fog; after the opaque ones come the projectors and the after-opaque
/// notification. A camera with active image effects (<see cref="IImageEffect"/>)
/// draws into a temporary target instead; its effects then run in component order, each from one temporary into
/// the other, and the last picture is copied to the camera's target.
/// </summary>
public sealed class ForwardPipeline(ForwardPipelineAsset asset) : RenderPipeline
{
    static readonly string[] PassTags = [CompiledShader.DefaultLightMode, "UniversalForward"];

    static readonly int SceneColor = ShaderIds.ToId("_BuiltInSceneColor"), SceneSwap = ShaderIds.ToId("_BuiltInSceneSwap");

    readonly CommandBuffer _effects = new("image effects");
    readonly DrawingSettings _opaque = MakeSettings(SortingCriteria.CommonOpaque);
    readonly DrawingSettings _transparent = MakeSettings(SortingCriteria.CommonTransparent);

    static DrawingSettings MakeSettings(SortingCriteria criteria)
    {
        var s = new DrawingSettings(PassTags[0], criteria);
        for (int i = 1; i < PassTags.Length; i++) s.SetShaderPassName(i, PassTags[i]);
        return s;
    }

    protected internal override void Render(RenderContext context, Camera[] cameras)
    {
        BeginFrameRendering(context, cameras);
        SetEnvironment();
        int firstSeen = CameraCoverage.FirstSeenScreenCamera(cameras);
        for (int i = 0; i < cameras.Length; i++)
            if ((i >= firstSeen || cameras[i].targetTexture is not null) && !CameraCoverage.DrawsNothing(cameras[i])) RenderCamera(context, cameras[i]);
        context.Submit();
        EndFrameRendering(context, cameras);
    }

    protected internal override void RenderSingleCamera(RenderContext context, Camera camera)
    {
        SetEnvironment();
        RenderCamera(context, camera);
    }

    void RenderCamera(RenderContext context, Camera camera)
    {
        BeginCameraRendering(context, camera);
        context.SetupCameraProperties(camera);
        var effects = CameraCallbacks.ActiveImageEffects(camera);
        int effectCount = effects.Count;
        var r = camera.pixelRect;
        var description = new RenderTextureDescriptor(Math.Max(1, r.width), Math.Max(1, r.height), RenderTextureFormat.ARGB32, 24);
        if (effectCount > 0)
        {
            context.GetTemporary(SceneColor, description, FilterMode.Bilinear);
            context.SetRenderTarget(SceneColor);
        }
        var flags = camera.clearFlags;
        bool sky = flags == CameraClearFlags.Skybox && RenderSettings.current.skybox is not null;
        context.ClearRenderTarget(flags != CameraClearFlags.Nothing, flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, camera.backgroundColor);

        var culled = context.Cull(camera, asset.shadowDistance);
        SetMainLight(culled);
        var layers = camera.cullingMask;
        context.DrawRenderers(culled, _opaque, new FilteringSettings(RenderQueueRange.opaque, layers));
        context.DrawProjectors(culled);
        AfterOpaqueRendering(context, camera);
        if (sky) context.DrawSkybox(camera);
        context.ExecuteCameraCommandBuffers(camera, CameraEvent.BeforeForwardAlpha);
        context.DrawRenderers(culled, _transparent, new FilteringSettings(RenderQueueRange.transparent, layers));
        if (effectCount > 0) RunImageEffects(context, camera, description);
        EndCameraRendering(context, camera);
    }

    void RunImageEffects(RenderContext context, Camera camera, RenderTextureDescriptor description)
    {
        description.depthBufferBits = 0;
        context.GetTemporary(SceneSwap, description, FilterMode.Bilinear);
        RenderTargetIdentifier source = SceneColor, destination = SceneSwap;
        var effects = CameraCallbacks.ActiveImageEffects(camera);
        for (int i = 0; i < effects.Count; i++)
        {
            _effects.Clear();
            effects[i].OnRenderImage(context, _effects, source, destination);
            context.ExecuteCommandBuffer(_effects);
            (source, destination) = (destination, source);
        }
        effects.Clear();
        _effects.Clear();
        context.Blit(source, RenderTargetIdentifier.CameraTarget, null, -1);
        context.ReleaseTemporary(SceneColor);
        context.ReleaseTemporary(SceneSwap);
    }

    static void SetEnvironment()
    {
        var env = RenderSettings.current;
        var g = ShaderGlobals.current;
        g.SetColor("_SceneAmbientColor", env.ambientLight * env.ambientIntensity);
        g.SetColor("_FogColor", env.fogColor);
        g.SetVector("_FogParams", env.fogParams);
    }

    static void SetMainLight(CullingResults culled)
    {
        var g = ShaderGlobals.current;
        foreach (var light in culled.Lights)
        {
            if (light.lightType != LightType.Directional) continue;
            g.SetVector("_MainLightDirection", new Vector4(light.forward, 0));
            // Also as the direction towards the light, which lit shaders written for either pipeline take.
            g.SetVector("_MainLightPosition", new Vector4(-light.forward, 0));
            g.SetColor("_MainLightColor", light.finalColor);
            return;
        }
        g.SetVector("_MainLightDirection", new Vector4(0, -1, 0, 0));
        g.SetVector("_MainLightPosition", new Vector4(0, 1, 0, 0));
        g.SetColor("_MainLightColor", Color.black);
    }
}
