using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Ambient occlusion from the camera's depth copy, in one of two methods: the hemisphere kernel ("ZR/Standard/SSAO")
/// or the horizon search ("ZR/Standard/HBAO"). Pass 0 writes the occlusion into a target of the camera size shifted
/// down by the profile's down-sample, pass 1 blurs it (the kernel method twice, across then along; the horizon method
/// once), pass 2 darkens the colour target by it or, with <c>ssaoOnlyShowAO</c>, shows the occlusion alone.
/// It reads the camera's depth target itself (the 16-bit depth copy is too coarse for surface normals).
/// </summary>
public sealed class SSAOPass : ScriptablePass
{
    public const int MaxKernelCount = 64;
    public const string ScreenToViewId = "_ScreenToView", KernelId = "_SampleKernel", KernelCountId = "_SampleKernelCount",
        KernelRadiusId = "_SampleKernelRadius", WidthId = "Width", HeightId = "Height", BlurDirId = "_BlurDir",
        AOTexId = "_AOTex", NoiseTexId = "_NoiseTex", OnlyAOId = "_OnlyShowAO", HbaoParamsId = "_HBAOParams";

    public RenderTargetHandle aoTarget = new("_SSAOTarget");
    public RenderTargetHandle blurTarget = new("_SSAOBlurTarget");
    public (int width, int height) targetSize;
    public int blurCount;

    // Kernels by sample count: two cameras asking for different counts each keep their own.
    readonly Dictionary<int, Vector4[]> _kernels = new();

    /// <summary>The sample kernel of <paramref name="count"/> vectors in the +z hemisphere, made once per count.</summary>
    public Vector4[] Kernel(int count)
    {
        count = Math.Clamp(count, 1, MaxKernelCount);
        if (_kernels.TryGetValue(count, out var kernel)) return kernel;
        kernel = BuildKernel(count);
        _kernels[count] = kernel;
        return kernel;
    }

    /// <summary>
    /// Vectors in the +z hemisphere whose lengths grow with the square of the index, from 0.01 toward 1, so that most
    /// samples sit near the shaded point. A fixed seed keeps the picture the same from run to run. The shader reads an
    /// array of <see cref="MaxKernelCount"/>; the unused tail stays zero.
    /// </summary>
    public static Vector4[] BuildKernel(int count)
    {
        var random = new Random(7331);
        var kernel = new Vector4[MaxKernelCount];
        for (int i = 0; i < count; i++)
        {
            Vector3 v;
            do v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle());
            while (v.LengthSquared() < 1e-4f || v.LengthSquared() > 1);
            float t = i / (float)count;
            kernel[i] = new Vector4(Vector3.Normalize(v) * (0.01f + (1 - 0.01f) * t * t), 0);
        }
        return kernel;
    }

    /// <summary>
    /// Screen uv to view-space xy at unit depth: xy scale, zw offset. The vertical terms use tan(fov/2) alone and the
    /// horizontal ones that times the aspect, so the occlusion is not stretched vertically.
    /// </summary>
    public static Vector4 ScreenToView(float fieldOfView, float aspect)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360);
        return new Vector4(2 * tanHalf * aspect, 2 * tanHalf, -tanHalf * aspect, -tanHalf);
    }

    /// <summary>The occlusion target's size: the camera target shifted down by the down-sample (at least 1).</summary>
    public static (int width, int height) TargetSize(int width, int height, int downSample)
    {
        int shift = Math.Clamp(downSample, 0, 4);
        return (Math.Max(1, width >> shift), Math.Max(1, height >> shift));
    }

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { } profile || profile.ssaoType == SSAOType.Disabled || !status.rendering3DScene) return;
        var camera = renderer.camera!;
        bool horizon = profile.ssaoType == SSAOType.HBAO;
        var material = horizon ? CoreUtils.hbaoMat : CoreUtils.ssaoMat;

        var target = status.targetDescriptor;
        targetSize = TargetSize(target.width, target.height, horizon ? profile.hbaoDownSample : profile.ssaoDownSample);
        var description = target;
        (description.width, description.height) = targetSize;
        description.msaaSamples = 1;
        description.depthBufferBits = 0;
        description.colorFormat = RenderTextureFormat.ARGB32;
        aoTarget.GetTemporaryRT(cmd, description, FilterMode.Bilinear);
        blurTarget.GetTemporaryRT(cmd, description, FilterMode.Bilinear);

        cmd.SetGlobalVector(ScreenToViewId, ScreenToView(camera.fieldOfView, target.width / (float)Math.Max(1, target.height)));
        // The profile's noise turns the kernel per pixel (tiled over the target); without one the kernel stays as built.
        ShaderGlobals.current.SetTexture(NoiseTexId, ProfileTextures.Get(profile.ssaoNosie));
        cmd.SetGlobalFloat(WidthId, targetSize.width);
        cmd.SetGlobalFloat(HeightId, targetSize.height);
        if (horizon)
        {
            float radius = Math.Max(0.01f, profile.hbaoRadius);
            cmd.SetGlobalVector(HbaoParamsId, new Vector4(radius, profile.hbaoMaxRadiusPixels, profile.hbaoBias, profile.hbaoIntensity));
        }
        else
        {
            int count = Math.Clamp(profile.ssaoSampleKernelCount, 1, MaxKernelCount);
            cmd.SetGlobalVectorArray(KernelId, Kernel(count));
            cmd.SetGlobalFloat(KernelCountId, count);
            cmd.SetGlobalFloat(KernelRadiusId, profile.ssaoSampleKernelRadius);
        }
        renderer.CommitCommandBuffer(cmd, true);

        Blit(renderer.depthTarget.Identifier(), aoTarget.Identifier(), material, 0);
        float spread = Math.Max(1, profile.ssaoBlurRadius);
        blurCount = horizon ? 1 : 2;
        // The kernel method blurs across and then along; the horizon method's own pattern needs one square blur.
        cmd.SetGlobalVector(BlurDirId, horizon ? new Vector4(spread, spread, 1, 0) : new Vector4(spread, 0, 0, 0));
        renderer.CommitCommandBuffer(cmd, true);
        Blit(aoTarget.Identifier(), blurTarget.Identifier(), material, 1);
        var result = blurTarget;
        if (!horizon)
        {
            cmd.SetGlobalVector(BlurDirId, new Vector4(0, spread, 0, 0));
            renderer.CommitCommandBuffer(cmd, true);
            Blit(blurTarget.Identifier(), aoTarget.Identifier(), material, 1);
            result = aoTarget;
        }
        cmd.SetGlobalTexture(AOTexId, result.Identifier());
        cmd.SetGlobalFloat(OnlyAOId, profile.ssaoOnlyShowAO ? 1 : 0);
        renderer.CommitCommandBuffer(cmd, true);
        renderer.FullScreenBlit(ref status, material, 2);
    }

    public override void FrameCleanup()
    {
        aoTarget.ReleaseTemporaryRT(cmd);
        blurTarget.ReleaseTemporaryRT(cmd);
    }
}
