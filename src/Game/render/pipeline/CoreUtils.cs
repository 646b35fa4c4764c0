using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>
/// Shared pieces of the pipeline: the three target formats, the effect materials made on first use from shaders
/// found by name, the cached format-support answers, target descriptions, matrix helpers and the keyword switch.
/// </summary>
public static class CoreUtils
{
    public static RenderTextureFormat colorFormat = RenderTextureFormat.RGB111110Float;
    public static RenderTextureFormat depthFormat = RenderTextureFormat.R16;
    public static RenderTextureFormat shadowFormat = RenderTextureFormat.Shadowmap;

    public const string LutBuilderShader = "ZR/Standard/LutBuilder";
    public const string BlitShader = "ZR/Standard/Blit";
    public const string CopyDepthShader = "ZR/Standard/CopyDepth";
    public const string BloomShader = "ZR/Standard/Bloom";
    public const string SsaoShader = "ZR/Standard/SSAO";
    public const string HbaoShader = "ZR/Standard/HBAO";
    public const string CloudShadowShader = "ZR/Standard/CloudShadow";
    public const string UberShader = "ZR/Standard/Uber";
    public const string SmaaShader = "Hidden/Custom/SMAA";

    static Material? _lutBuilder, _blit, _copyDepth, _bloom, _ssao, _hbao, _cloudShadow, _uber, _smaa;
    static readonly Dictionary<RenderTextureFormat, bool> Supported = new();

    public static Material lutBuilderMat => Effect(ref _lutBuilder, LutBuilderShader);
    public static Material blitMat => Effect(ref _blit, BlitShader);
    public static Material copyDepthMat => Effect(ref _copyDepth, CopyDepthShader);
    public static Material bloomMat => Effect(ref _bloom, BloomShader);
    public static Material ssaoMat => Effect(ref _ssao, SsaoShader);
    public static Material hbaoMat => Effect(ref _hbao, HbaoShader);
    public static Material cloudShaodwMat => Effect(ref _cloudShadow, CloudShadowShader);
    public static Material uberMat => Effect(ref _uber, UberShader);
    public static Material smaaMat => Effect(ref _smaa, SmaaShader);

    // Full-screen effects: no depth test or write and no culling; a missing shader leaves a material that draws nothing.
    static Material Effect(ref Material? slot, string shader)
    {
        if (slot.IsAlive()) return slot!;
        slot = new Material(shader, shader);
        slot.SetFloat("_ZWrite", 0);
        slot.SetFloat("_ZTest", 8);
        slot.SetFloat("_Cull", 0);
        return slot;
    }

    /// <summary>Whether the device renders into the format; asked of the device once, an unsupported one logged once.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format)
    {
        if (Supported.TryGetValue(format, out bool ok)) return ok;
        ok = RenderTextureFormats.IsSupported(format);
        if (!ok) GameLog.LogError(string.Format("Error!,Current Platform DO NOT support RenderTextureFormat: {0} !", format));
        Supported[format] = ok;
        return ok;
    }

    /// <summary>Forgets the cached answers (a new device).</summary>
    public static void ResetSupportCache() => Supported.Clear();

    public static RenderTextureDescriptor CreateRenderTextureDescriptor(int width, int height, int depthBits, int msaaSamples,
        bool sRGB, bool bindMS, bool dynamicScale, bool memoryless) =>
        new(width, height, colorFormat, depthBits) { msaaSamples = Math.Max(1, msaaSamples), sRGB = sRGB };

    static readonly Matrix4x4 TextureScaleAndBias = new(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// World to shadow-map texture space: bias · projection · view in column-vector terms (this engine's row-vector
    /// matrices multiply the other way round), with the projection's depth row negated for a reversed depth buffer.
    /// </summary>
    public static Matrix4x4 GetAdjustedMatrice(Matrix4x4 projection, Matrix4x4 view, bool flip = false)
    {
        bool reversed = PerCameraConstants.ReversedZ || (ZRRenderPipeline.asset?.forceReversedZBuffer ?? false);
        if (reversed) { projection.M13 = -projection.M13; projection.M23 = -projection.M23; projection.M33 = -projection.M33; projection.M43 = -projection.M43; }
        return view * projection * TextureScaleAndBias;
    }

    public static PerObjectData GetPerObjectLightFlags(int lightCount) => PerObjectData.FullLightData;

    public static void SetViewProjectionMatrices(CommandBuffer cmd, Matrix4x4 view, Matrix4x4 projection, bool setInverse, bool jitter) =>
        cmd.SetViewProjectionMatrices(view, projection);

    public static void SetInvViewProjectionMatrices(CommandBuffer cmd, Matrix4x4 view, Matrix4x4 projection)
    {
        var invView = Matrix4x4.Invert(view, out var iv) ? iv : Matrix4x4.Identity;
        var invProjection = Matrix4x4.Invert(projection, out var ip) ? ip : Matrix4x4.Identity;
        cmd.SetGlobalMatrix(PerCameraConstants.unity_MatrixInvV, invView);
        cmd.SetGlobalMatrix(PerCameraConstants.unity_MatrixInvP, invProjection);
        cmd.SetGlobalMatrix(PerCameraConstants.unity_MatrixInvVP, invProjection * invView);
    }

    public static void SetKeyword(CommandBuffer cmd, string keyword, bool state)
    {
        if (state) cmd.EnableShaderKeyword(keyword);
        else cmd.DisableShaderKeyword(keyword);
    }
}

/// <summary>The per-object data a drawing pass asks for, recorded only: this engine has no probes, and binds a renderer's light map whenever its light-map index names one.</summary>
[Flags]
public enum PerObjectData
{
    None = 0, LightProbe = 1, ReflectionProbes = 2, Lightmaps = 4, LightData = 8, LightIndices = 16, OcclusionProbe = 32, ShadowMask = 64,
    FullLightData = LightProbe | ReflectionProbes | Lightmaps | LightData | LightIndices | OcclusionProbe | ShadowMask,
}
