using System.Text.Json.Serialization;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// The settings of the game's render pipeline; set as the engine's pipeline asset, it makes the
/// <see cref="ZRRenderPipeline"/> that draws every camera. Stored as a data asset (<see cref="ForwardRendererPipeAsset"/>).
/// </summary>
public class ZRRenderPipelineAsset : RenderPipelineAsset
{
    public const string DefaultShader = "ZR/Standard/SimplePBR";

    public bool isUseZRCustomPipeline = true;
    [JsonIgnore] public ZRRenderPipeline? currentActivePipeline;
    public bool supportsDynamicBatching = true;
    public bool lightsUseLinearIntensity = true;
    public TonemapMode tonemapMode = TonemapMode.None;
    public RenderTextureFormat renderTargetFormat = RenderTextureFormat.RGB111110Float;
    public MsaaQuality msaaQuality = MsaaQuality.Disabled;
    public DepthBufferBits depthBufferBits = DepthBufferBits._32;
    public RenderTextureFormat defaultDepthTargetFormat = RenderTextureFormat.RHalf;
    public bool gammaSpaceUI = true;
    public bool forceReversedZBuffer;
    public bool colorGradingDontAffectParticleLayer = true;
    public float renderScale = 1;
    public float renderSceneScale = 1;
    public ShadowResolution CharacterShadowReslution = ShadowResolution._1024;
    public ShadowResolution MainLightShadowReslution = ShadowResolution._4096;
    public LightRenderingMode additionalLightsRenderingMode = LightRenderingMode.PerPixel;
    public int additionalLightsPerObjectLimit = 4;
    public bool lightFalloffSRP = true;
    public bool mainLightShadowEnable = true;
    public bool softShadow = true;
    public ShadowmapBufferBits shadowmapBufferBits = ShadowmapBufferBits._16;
    public int cascadesCount = 1;
    public float shadowDepthBias;
    public float shadowNormalBias;
    public float shadowDistance = 60;
    public float MainLightShadowDistance = 0.15f;
    public float OpaqueTextureDawnSample = 0.5f;
    public PostProcessingAsset? effectSetting;
    public bool UseSrpBatcher = true;
    public bool EnablePreZ;
    public bool QualityEnableSMAA = true;
    public bool QualityEnableBloom = true;
    public bool QualityEnablePSSR = true;
    public bool QualityEnableCloudShadow = true;
    public bool QualityEnableDistortion = true;
    public bool debugOverDrawEnable;

    public override string defaultShaderName => DefaultShader;

    public override RenderPipeline? CreatePipeline()
    {
        currentActivePipeline = new ZRRenderPipeline();
        return currentActivePipeline;
    }
}

/// <summary>The stored pipeline asset of the project.</summary>
public sealed class ForwardRendererPipeAsset : ZRRenderPipelineAsset;
