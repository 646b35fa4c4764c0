using System.Numerics;
using Engine;
using TQ.Render.Post;

namespace TQ.Render.Pipeline;

/// <summary>The effect settings of a camera (a data asset): bloom, distortion, ambient occlusion, clouds, grading, AA.</summary>
public class ZRPipelineEffectProfile
{
    public bool bloomEnable = true;
    public float bloomThreshold = 0.9f;
    public float bloomIntensity = 1;
    public Vector4 bloomWeights = Vector4.One;
    public Vector4 bloomScale = Vector4.Zero;
    public float bloomScatter = 1;
    public Color bloomTint = Color.white;

    public bool distortionEnable = true;
    public bool distortionInView = true;
    public float distortStrength = 0.01f;

    public bool sunShaftEnable = true;
    public float sunShaftIntensity = 0.5f;
    public float sunShaftSampleStep = 20;
    public int sunShaftDownSample = 2;
    public Color sunShaftColor = Color.white;

    public SSAOType ssaoType = SSAOType.Disabled;
    public string? ssaoNosie;
    public float ssaoSampleKernelRadius = 0.16f;
    public int ssaoSampleKernelCount = 64;
    public int ssaoDownSample;
    public int ssaoBlurRadius = 2;
    public bool ssaoOnlyShowAO;

    public float hbaoRadius = 0.5f;
    public int hbaoMaxRadiusPixels = 128;
    public int hbaoDownSample;
    public float hbaoBias;
    public float hbaoIntensity = 1;

    public bool cloudShadowEnable;
    public string? cloudShadowTex;
    public Vector2 cloudShadowUVSpeed;
    public Vector2 cloudShadowUVTiling;
    public float cloudShadowIntensity = 1;
    public int cloudShadowDownSample;
    public Color cloudShadowColor = Color.black;

    public float exposure;
    public Vector4 lift;
    public bool useLift;
    public Vector4 gamma;
    public bool useGamma;
    public Vector4 gain;
    public bool useGain;
    public Vector4 offset;
    public bool useOffset;

    public ColorCurves colorCurves = new();

    public bool isGrassOpen = true;
    public bool isSceneGray;

    public bool planeSSREnable;
    public string? pssrComputeShader;
    public float planeHeightOfPSSR;
    public Color bgColorOfPSSR = Color.black;
    public bool fixZFight = true;

    public AASetting aaSetting = AASetting.Disabled;
    public string? smaaAreaTex;
    public string? smaaSearchTex;
    public AntialiasingQuality antialiasingQuality = AntialiasingQuality.Low;
}

/// <summary>The stored form of an effect profile.</summary>
public sealed class PostProcessingAsset : ZRPipelineEffectProfile;
