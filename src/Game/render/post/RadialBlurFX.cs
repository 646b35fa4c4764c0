using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using TQ.Render.Post;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// A radial blur of the camera's picture toward the screen's centre. The camera effect view's clips switch the
/// component and drive <see cref="activeFX"/> and <see cref="blurStrength"/>; every frame the values reach the
/// material, and with <see cref="activeFX"/> off the frame passes through unchanged. <see cref="movingCenter"/> is
/// kept for the clips that animate it; the shader blurs toward the middle of the screen.
/// </summary>
public class RadialBlurFX : ImageEffectBase
{
    public const string ShaderName = "Hidden/RadialBlur";

    public bool activeFX;
    public float blurStrength = 2;
    public float sampleDistance = 0.25f;
    public float ColorImpact = 1;
    public Vector2 movingCenter = new(0.5f, 0.5f);
    public Shader? radialBlurShader;
    public Material? radialBlurFxMaterial;

    public override string shaderName => radialBlurShader?.name ?? ShaderName;
    // Switched off, the picture is the camera's own: no copy is made at all.
    public override bool active => activeFX;

    /// <summary>Whether the device runs the blur; makes (or keeps) <see cref="radialBlurFxMaterial"/>, and without support the effect is off.</summary>
    public bool CheckResources(RenderContext context)
    {
        radialBlurFxMaterial = CheckSupport(context);
        return supported;
    }

    public override void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        bool supportedHere = CheckResources(context);
        cmd.SetGlobalTexture("_BlitTex", source);
        if (radialBlurFxMaterial is null)
        {
            GameLog.LogError("radialBlurFxMaterial is null");
            cmd.Blit(source, destination);
            return;
        }
        radialBlurFxMaterial.SetFloat("_Strength", blurStrength);
        radialBlurFxMaterial.SetFloat("_SampleDist", sampleDistance);
        radialBlurFxMaterial.SetFloat("_ColorImpact", ColorImpact);
        if (supportedHere && activeFX) cmd.Blit(source, destination, radialBlurFxMaterial, 0);
        else cmd.Blit(source, destination);
    }
}
