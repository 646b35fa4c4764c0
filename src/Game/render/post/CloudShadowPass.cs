using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Shadows of drifting clouds on the ground: from the camera's depth target and its four frustum-corner rays each pixel
/// finds its world point, pass 0 of "ZR/Standard/CloudShadow" writes a cloud mask from the profile's cloud texture
/// ("_CloudTex") sampled at that point's x and z (tiled, scrolled by speed times time) into a target shifted down by
/// the profile's down-sample, and pass 1 tints the colour target toward the cloud colour by mask times intensity.
/// Without a cloud texture there are no clouds. Perspective cameras only.
/// </summary>
public sealed class CloudShadowPass : ScriptablePass
{
    public const string CornersId = "_FrustumCornersRay", UVId = "_CloudShadowUV", ColorId = "_CloudShadowColor",
        MaskId = "_CloudShadowTex", CloudTexId = "_CloudTex", CameraPosId = "_CloudCameraPos";

    public RenderTargetHandle mask = new("_CloudShadowMask");
    public (int width, int height) maskSize;
    public Vector2 offset;
    readonly Vector4[] _corners = new Vector4[4];

    /// <summary>The world directions through the bottom-left, bottom-right, top-left and top-right corners, one unit along the view axis.</summary>
    public static void FrustumCornerRays(Camera camera, float aspect, Span<Vector4> corners)
    {
        var t = camera.transform;
        float tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360);
        Vector3 forward = t.forward, right = t.right * tanHalf * aspect, up = t.up * tanHalf;
        corners[0] = new Vector4(forward - right - up, 0);
        corners[1] = new Vector4(forward + right - up, 0);
        corners[2] = new Vector4(forward - right + up, 0);
        corners[3] = new Vector4(forward + right + up, 0);
    }

    /// <summary>The mask's size: the camera target shifted down by the down-sample (at least 1).</summary>
    public static (int width, int height) MaskSize(int width, int height, int downSample) => SSAOPass.TargetSize(width, height, downSample);

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { cloudShadowEnable: true } profile || !status.rendering3DScene) return;
        if (!(ZRRenderPipeline.asset?.QualityEnableCloudShadow ?? true)) return;
        var camera = renderer.camera!;
        if (camera.orthographic) return;

        var target = status.targetDescriptor;
        maskSize = MaskSize(target.width, target.height, profile.cloudShadowDownSample);
        var description = target;
        (description.width, description.height) = maskSize;
        description.msaaSamples = 1;
        description.depthBufferBits = 0;
        description.colorFormat = RenderTextureFormat.ARGB32;
        mask.GetTemporaryRT(cmd, description, FilterMode.Bilinear);

        FrustumCornerRays(camera, target.width / (float)Math.Max(1, target.height), _corners);
        offset = profile.cloudShadowUVSpeed * Time.time;
        // Kept in one period so the scroll does not lose precision over a long session.
        offset = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
        var tiling = profile.cloudShadowUVTiling;
        ShaderGlobals.current.SetTexture(CloudTexId, ProfileTextures.Get(profile.cloudShadowTex));
        cmd.SetGlobalVectorArray(CornersId, _corners);
        cmd.SetGlobalVector(CameraPosId, new Vector4(camera.transform.position, 1));
        cmd.SetGlobalVector(UVId, new Vector4(tiling.X, tiling.Y, offset.X, offset.Y));
        var c = profile.cloudShadowColor;
        cmd.SetGlobalVector(ColorId, new Vector4(c.r, c.g, c.b, profile.cloudShadowIntensity));
        renderer.CommitCommandBuffer(cmd, true);

        var material = CoreUtils.cloudShaodwMat;
        Blit(renderer.depthTarget.Identifier(), mask.Identifier(), material, 0);
        cmd.SetGlobalTexture(MaskId, mask.Identifier());
        renderer.CommitCommandBuffer(cmd, true);
        renderer.FullScreenBlit(ref status, material, 1);
    }

    public override void FrameCleanup() => mask.ReleaseTemporaryRT(cmd);
}
