using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>Culling settings a camera was culled with: its projection kind, the visible-light cap and the shadow distance.</summary>
public record struct ScriptableCullingParameters(bool isOrthographic, int maximumVisibleLights, float shadowDistance);

/// <summary>The per-camera context every pass reads, built fresh for each camera of a frame and passed by reference.</summary>
public struct ContextStatus
{
    public int cameraIndex;
    public bool needReBuildLut;
    public bool isBaseCamera;
    public bool rendering3DScene;
    public bool renderingUI;
    public bool renderingSpecialCamera;
    public bool copyColorRt;
    public bool copyDepth;
    public bool enableShadowMap;
    public bool renderToRt;
    public float renderScale;
    public RectInt pixelRect;
    public int mainLightIndex;
    public int additionalLightsCount;
    public Matrix4x4 viewMatrix;
    public Matrix4x4 projectionMatrix;
    public CullingResults? cullingResults;
    public ZRPipelineEffectProfile? effectSetting;
    public ScriptableCullingParameters cullingParameters;
    public RenderTextureDescriptor targetDescriptor;
    public RenderTargetIdentifier bloomRTId;
    public RenderTargetIdentifier sunShaftRtId;

    /// <summary>The context of <paramref name="camera"/> at <paramref name="index"/> of the sorted frame, from its <see cref="CameraPostProcess"/> and the asset.</summary>
    public static ContextStatus Create(Camera camera, int index, bool isScreenCamera, ZRRenderPipelineAsset asset)
    {
        PostProcessManager.instance.GetCameraPostProcess(camera, out var post);
        var flags = camera.clearFlags;
        int mask = camera.cullingMask;
        bool ui = (mask & KeywordIds.uiLayer) != 0;
        var status = new ContextStatus
        {
            cameraIndex = index,
            needReBuildLut = true,
            isBaseCamera = camera.targetTexture is not null || index == 0 || flags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor,
            rendering3DScene = (mask & KeywordIds.exceptUILayer) != 0,
            renderingUI = ui,
            copyColorRt = post?.needColorCopy ?? false,
            copyDepth = (post?.needDepth ?? false) || ReadsDepthCopy(camera),
            enableShadowMap = !(post?.disableShadowMap ?? false),
            renderToRt = camera.targetTexture is not null,
            renderScale = isScreenCamera && !ui ? asset.renderSceneScale : asset.renderScale,
            pixelRect = camera.pixelRect,
            viewMatrix = camera.worldToCameraMatrix,
            projectionMatrix = camera.projectionMatrix,
            effectSetting = post?.profile is { } own ? own : asset.effectSetting,
        };
        var r = status.pixelRect;
        status.targetDescriptor = CoreUtils.CreateRenderTextureDescriptor(Math.Max(1, (int)(status.renderScale * r.width)),
            Math.Max(1, (int)(status.renderScale * r.height)), 0, (int)asset.msaaQuality, false, false, false, false);
        return status;
    }

    /// <summary>Whether one of the camera's active image effects reads its depth copy this frame.</summary>
    static bool ReadsDepthCopy(Camera camera)
    {
        var effects = CameraCallbacks.ActiveImageEffects(camera);
        bool reads = false;
        foreach (var effect in effects) reads |= effect is ICameraDepthReader;
        effects.Clear();
        return reads;
    }
}

/// <summary>An image effect that reads the camera's depth copy ("_CameraDepthTexture"): while it is active the camera makes one.</summary>
public interface ICameraDepthReader;
