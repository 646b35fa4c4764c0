using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// The first pre-pass: picks the camera's main light, publishes the main and additional light constants (up to 32
/// additional lights, at most 4 per object) and draws the main light's cascaded shadow map, one tile per cascade
/// side by side, with its matrices, split spheres and soft-shadow offsets.
/// </summary>
public sealed class DrawMainLightPass : ScriptablePass
{
    public const string _MainLightShadowmapTexture = "_MainLightShadowmapTexture";

    public readonly LightConstants lightConstants = new();
    public int cascadeCount = 1;
    public int shadowResolution = 4096;
    public RenderTargetHandle mainLightShadowmap;
    public readonly ShadowSplitData[] splitData = new ShadowSplitData[4];
    public bool shadeAdditionalLightsPerVertex;
    public int maxAdditionalLightsPerObject = 4;

    /// <summary>There is no Metal here, so shadow maps are never point-filtered for it.</summary>
    public static readonly bool useShadowPointFiltering = false;

    public override void Init(ScriptableRender render)
    {
        base.Init(render);
        var asset = ZRRenderPipeline.asset;
        cascadeCount = Math.Clamp(asset?.cascadesCount ?? 1, 1, 4);
        shadowResolution = (int)(asset?.MainLightShadowReslution ?? ShadowResolution._4096);
        var description = new RenderTextureDescriptor(shadowResolution, shadowResolution / cascadeCount, CoreUtils.shadowFormat,
            (int)(asset?.shadowmapBufferBits ?? ShadowmapBufferBits._16));
        mainLightShadowmap = new RenderTargetHandle(new RenderTexture(description, _MainLightShadowmapTexture)
        {
            filterMode = useShadowPointFiltering ? FilterMode.Point : FilterMode.Bilinear,
        });
        var g = ShaderGlobals.current;
        bool shadows = asset?.mainLightShadowEnable ?? false;
        g.SetKeyword(KeywordStrings.MainLightShadows, shadows);
        g.SetKeyword(KeywordStrings.MainLightShadowCascades, shadows);
        g.SetKeyword(KeywordStrings.SoftShadows, shadows && lightConstants.softShadow);
        var mode = asset?.additionalLightsRenderingMode ?? LightRenderingMode.PerPixel;
        shadeAdditionalLightsPerVertex = mode == LightRenderingMode.PerVertex;
        maxAdditionalLightsPerObject = mode == LightRenderingMode.Disabled ? 0 : Math.Min(asset?.additionalLightsPerObjectLimit ?? 4, 4);
    }

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        var asset = ZRRenderPipeline.asset;
        lightConstants.softShadow = asset?.softShadow ?? true;
        var lights = status.cullingResults?.visibleLights ?? [];
        int index = FindMainLightIndex(lights, RenderSettings.current.sun);
        status.mainLightIndex = index;
        renderer.mainLightIndex = index;
        lightConstants.SetupMainLight(cmd, ref status);
        lightConstants.SetupAdditionalLight(cmd, ref status, shadeAdditionalLightsPerVertex, maxAdditionalLightsPerObject);
        // A camera without lights draws no shadow map, and its shaders must not read the previous camera's.
        if ((asset?.mainLightShadowEnable ?? false) && status.enableShadowMap && mainLightShadowmap.rt is not null && lights.Count > 0)
        {
            SetRenderTarget(mainLightShadowmap.Identifier(), RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, true, true);
            RenderShadowCascades(context, ref status, asset!);
            cmd.SetGlobalTexture(_MainLightShadowmapTexture, mainLightShadowmap.Identifier());
        }
        else
        {
            cmd.DisableShaderKeyword(KeywordStrings.MainLightShadows);
            cmd.DisableShaderKeyword(KeywordStrings.MainLightShadowCascades);
            cmd.DisableShaderKeyword(KeywordStrings.SoftShadows);
        }
    }

    void RenderShadowCascades(RenderContext context, ref ContextStatus status, ZRRenderPipelineAsset asset)
    {
        if (status.cullingResults is not { } culled || culled.visibleLights.Count == 0) return;
        var light = culled.visibleLights[status.mainLightIndex];
        var ratios = new Vector3(asset.MainLightShadowDistance, 1, 0);
        int t = shadowResolution / cascadeCount;
        lightConstants.shadowmapSize = new Vector4(1f / shadowResolution, 1f / t, shadowResolution, t);
        for (int i = 0; i < cascadeCount; i++)
        {
            if (!culled.ComputeDirectionalShadowMatrices(status.mainLightIndex, i, cascadeCount, ratios, shadowResolution,
                    light.light?.shadowNearPlane ?? 0.2f, out var view, out var projection, out var split)
                || !culled.GetShadowCasterBounds(status.mainLightIndex, out _))
                continue;
            splitData[i] = split;
            cmd.SetGlobalVector(KeywordStrings._ShadowBias, GetShadowBias(projection, t, asset));
            cmd.SetGlobalVector(KeywordStrings._LightDirection, new Vector4(-light.forward, 0));
            cmd.SetViewport(new RectInt(i * t, 0, t, t));
            cmd.EnableScissorRect(new RectInt(i * t + 4, 4, t - 8, t - 8));
            cmd.SetViewProjectionMatrices(view, projection);
            renderer.CommitCommandBuffer(cmd, true);
            // The animated figures cast into the nearest cascade only: drawing every figure into every tile costs more
            // than a frame can spare, and beyond the first cascade their shadows are a few texels wide. A caster whose
            // shadow lies wholly in the cascade before is left out of this one, where no pixel would read it.
            context.DrawShadows(new ShadowDrawingSettings(culled, status.mainLightIndex, view, projection, split, animatedCasters: i == 0,
                nearerSplit: i > 0 ? splitData[i - 1].cullingSphere : default, lightDirection: light.forward));
            CameraCommandBufferEvent.ExecuteCommandBuffers(renderer, CommandBufferEventType.MainShadow);
            cmd.DisableScissorRect();
            lightConstants.worldToShadow[i] = CoreUtils.GetAdjustedMatrice(projection, view) * TileMatrix(i, t, shadowResolution);
        }
        bool reversed = PerCameraConstants.ReversedZ || asset.forceReversedZBuffer;
        for (int i = cascadeCount; i < 5; i++)
            lightConstants.worldToShadow[i] = new Matrix4x4 { M33 = reversed ? 1 : 0 };
        lightConstants.SetupShadow(cmd, splitData, renderer.camera, asset);
    }

    /// <summary>The cascade's tile of the atlas, as a matrix applied after the world-to-texture one (row-vector order).</summary>
    public static Matrix4x4 TileMatrix(int cascade, int tile, int resolution)
    {
        // Column-vector S with S00 = t/res and S03 = i·t/res; in this engine's row-vector order it is transposed and multiplies last.
        var s = Matrix4x4.Identity;
        s.M11 = (float)tile / resolution;
        s.M41 = (float)(cascade * tile) / resolution;
        return s;
    }

    public static Vector4 GetShadowBias(Matrix4x4 projection, int tile, ZRRenderPipelineAsset asset)
    {
        float texel = 2f / projection.M11 / tile;
        return new Vector4(texel * asset.shadowDepthBias * -2.5f, texel * asset.shadowNormalBias * -2.5f, 0, 0);
    }

    /// <summary>The scene's sun when visible; else the brightest directional light (the first on ties, only above 0); else 0.</summary>
    public static int FindMainLightIndex(IReadOnlyList<VisibleLight> lights, Light? sun)
    {
        int best = -1;
        float brightest = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (sun is not null && light.light == sun) return i;
            if (light.lightType != LightType.Directional) continue;
            float intensity = light.light?.intensity ?? 0;
            if (intensity > brightest) { brightest = intensity; best = i; }
        }
        return best < 0 ? 0 : best;
    }

    public override void Dispose()
    {
        mainLightShadowmap.rt?.Release();
        mainLightShadowmap = default;
    }
}
