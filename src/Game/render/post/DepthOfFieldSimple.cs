using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// A simple depth of field: the picture is copied at 1 / <see cref="Quality"/> of its size, blurred
/// <see cref="interator"/> times (pass 0 across, pass 1 along, by <see cref="BlurSize"/>) and mixed back over the
/// sharp picture (pass 2) by how far each pixel lies behind the focus, <see cref="FocusDistance"/> as a share of the
/// far clip distance, read from the depth copy. A <see cref="target"/> sets the focus every frame, <see cref="range"/>
/// beyond it. In static mode (<see cref="isStatic"/>) one frame is processed after each <see cref="BeginSample"/>(true)
/// and later frames pass through unblurred, so a still scene costs no blur.
/// </summary>
public sealed class DepthOfFieldSimple : ImageEffectBase, ICameraDepthReader
{
    public const string ShaderName = "Hidden/DepthOfFieldSimple";
    public const string BlurSizeId = "_BlurSize", FocusDistanceId = "_FocusDistance", BlurTexId = "_BlurTex";

    public Engine.Transform? target;
    public float range = 1;
    public Material? Mat;
    public float BlurSize = 10;
    public int interator = 2;
    public float FocusDistance = 0.5f;
    public float FocusRange = 0.1f;
    public int Quality = 2;
    public bool isStatic;
    public bool sampled;
    public Camera? mainCamera;

    public (int width, int height) blurTargetSize { get; private set; }
    public int blurPasses { get; private set; }

    readonly int _first = ShaderIds.ToId("_DOFBlurFirst"), _second = ShaderIds.ToId("_DOFBlurSecond");

    public override string shaderName => Mat?.shaderName ?? ShaderName;

    protected override void OnWake()
    {
        base.OnWake();
        mainCamera = GetComponent<Camera>();
    }

    /// <summary>The blur targets' size for a picture of this size at this quality (at least 1 a side).</summary>
    public static (int width, int height) BlurTargetSize(int width, int height, int quality)
    {
        int q = Math.Max(1, quality);
        return (Math.Max(1, width / q), Math.Max(1, height / q));
    }

    /// <summary>Stores the mode; in static mode the next frame is processed once more.</summary>
    public void BeginSample(bool isStatic)
    {
        this.isStatic = isStatic;
        if (isStatic) sampled = false;
    }

    /// <summary>The focus as a share of the far clip: the depth of the point <see cref="range"/> beyond the target, seen from the camera.</summary>
    public static float FocusOf(Camera camera, Vector3 targetPosition, float range)
    {
        var from = camera.transform.position;
        var toTarget = targetPosition - from;
        var p = targetPosition + (toTarget == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(toTarget)) * range;
        return camera.WorldToViewportPoint(p).Z / camera.farClipPlane;
    }

    public override void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        var material = Mat ?? CheckSupport(context);
        var picture = source.texture ?? context.GetTemporaryTarget(source.id);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        if ((isStatic && sampled) || material is null || picture is null)
        {
            cmd.Blit(source, destination);
            return;
        }
        sampled = true;
        var camera = mainCamera ?? GetComponent<Camera>();
        if (target is not null && camera is not null) FocusDistance = FocusOf(camera, target.position, range);

        blurTargetSize = BlurTargetSize(picture.width, picture.height, Quality);
        var description = new RenderTextureDescriptor(blurTargetSize.width, blurTargetSize.height, picture.format, 0);
        cmd.GetTemporaryRT(_first, description, FilterMode.Bilinear);
        cmd.GetTemporaryRT(_second, description, FilterMode.Bilinear);
        material.SetFloat(BlurSizeId, BlurSize);
        material.SetFloat(FocusDistanceId, FocusDistance);
        cmd.Blit(source, _first, CoreUtils.blitMat, 0);
        blurPasses = 0;
        for (int i = 0; i < interator; i++)
        {
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, _first);
            cmd.Blit(_first, _second, material, 0);
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, _second);
            cmd.Blit(_second, _first, material, 1);
            blurPasses += 2;
        }
        cmd.SetGlobalTexture(BlurTexId, _first);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.Blit(source, destination, material, 2);
        cmd.ReleaseTemporaryRT(_first);
        cmd.ReleaseTemporaryRT(_second);
    }
}
