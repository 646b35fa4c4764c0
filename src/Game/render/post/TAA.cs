using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Temporal anti-aliasing on a camera: before culling it shifts the projection by less than half a pixel along an
/// 8-frame Halton (2, 3) cycle; after the camera has drawn, "Hidden/TAA" blends the picture with the history of
/// earlier frames (reprojected through "_CombinedVP" and the depth copy, "USE_DEPTH") and keeps the result as the
/// next history. While the view stands still the history's weight grows as a running average of the frames so far
/// (up to <see cref="MaxStillWeight"/>), so a still picture settles instead of flickering at its edges; any move of
/// the view drops it back to <see cref="feedback"/>. The interface use (<see cref="isInUI"/>, the default) never jitters
/// and never reprojects: it only blends, reading <see cref="uiRT"/> when one is given. In scene use it raises the
/// image-effect frame-work's <see cref="TQ.FwGame.GlobalImageEffectFrameWork.renderToTexute"/> while enabled and reads
/// the frame from the live <see cref="TQ.FwGame.CustomRenderTarget"/>'s second colour buffer when that holds this
/// frame. Enabling it again starts a fresh history; a change of the camera's size makes the history again at the new size.
/// </summary>
public sealed class TAA : ImageEffectBase, ICameraCallbacks, TQ.Render.Pipeline.ICameraDepthReader
{
    public const string ShaderName = "Hidden/TAA", USE_DEPTH = "USE_DEPTH";
    public const string CombinedVPId = "_CombinedVP", HistoryTexId = "_HistoryTex", ParamsId = "_TAAParams";
    public const int Cycle = 8;
    public const float MaxStillWeight = 0.995f;

    /// <summary>The first eight points of the Halton sequences of base 2 and base 3.</summary>
    public static readonly float[] Halton2 = [1 / 2f, 1 / 4f, 3 / 4f, 1 / 8f, 5 / 8f, 3 / 8f, 7 / 8f, 1 / 16f];
    public static readonly float[] Halton3 = [1 / 3f, 2 / 3f, 1 / 9f, 4 / 9f, 7 / 9f, 2 / 9f, 5 / 9f, 8 / 9f];

    /// <summary>How much of the history stays in each frame (0 shows the current frame only).</summary>
    public float feedback = 0.9f;
    public bool isInUI = true;
    /// <summary>The frame to blend in interface use (the picture drawn to the screen stays the camera's otherwise).</summary>
    public RenderTexture? uiRT { get; set; }

    public RenderTexture? history { get; private set; }
    public int frameIndex { get; private set; }
    public bool historyFresh { get; private set; }
    public int stillFrames { get; private set; }

    Matrix4x4 _previousViewProjection, _viewProjection;
    bool _hasPrevious, _jittered;
    Camera? _camera;

    public override string shaderName => ShaderName;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Only the history starts again; the jitter cycle goes on where it was.
        historyFresh = true;
        _hasPrevious = false;
        if (!isInUI && TQ.FwGame.GlobalImageEffectFrameWork.Instance is { } frameWork) frameWork.renderToTexute = true;
    }

    protected override void OnDisable()
    {
        if (!isInUI && TQ.FwGame.GlobalImageEffectFrameWork.Instance is { } frameWork) frameWork.renderToTexute = false;
        if (_jittered && _camera.IsAlive()) _camera!.ResetProjectionMatrix();
        _jittered = false;
        base.OnDisable();
    }

    /// <summary>The projection with the jitter of cycle step <paramref name="index"/> for a target of this size.</summary>
    public static Matrix4x4 JitteredProjection(Matrix4x4 projection, int index, int width, int height, out Vector2 offset)
    {
        int i = ((index % Cycle) + Cycle) % Cycle;
        offset = new Vector2((Halton2[i] - 0.5f) / Math.Max(1, width), (Halton3[i] - 0.5f) / Math.Max(1, height));
        projection.M31 += offset.X;
        projection.M32 += offset.Y;
        return projection;
    }

    public void OnPreCull(RenderContext context, Camera camera)
    {
        _camera = camera;
        if (_jittered) camera.ResetProjectionMatrix();
        _jittered = false;
        var plain = camera.projectionMatrix;
        _viewProjection = camera.worldToCameraMatrix * plain;
        if (isInUI) return;
        var r = camera.pixelRect;
        camera.projectionMatrix = JitteredProjection(plain, frameIndex, r.width, r.height, out _);
        _jittered = true;
        frameIndex = (frameIndex + 1) % Cycle;
    }

    public void OnPreRender(RenderContext context, Camera camera) { }

    public void OnPostRender(RenderContext context, Camera camera)
    {
        if (_jittered) camera.ResetProjectionMatrix();
        _jittered = false;
    }

    public override void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        var material = CheckSupport(context);
        source = CurrentFrame(source);
        var size = SizeOf(context, source);
        if (material is null || size.width <= 0)
        {
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
            cmd.Blit(source, destination);
            return;
        }
        if (history is null || history.width != size.width || history.height != size.height)
        {
            history?.Release();
            history = new RenderTexture(new RenderTextureDescriptor(size.width, size.height, RenderTextureFormat.ARGBHalf, 0), "TAA history");
            historyFresh = true;
        }
        if (historyFresh)
        {
            // The first frame blends with itself, so it shows the scene as drawn.
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
            cmd.Blit(source, history, CoreUtils.blitMat, 0);
            historyFresh = false;
            _hasPrevious = false;
            stillFrames = 0;
        }
        stillFrames = _hasPrevious && _viewProjection == _previousViewProjection ? stillFrames + 1 : 0;
        bool depth = !isInUI && _hasPrevious;
        if (depth)
        {
            var inverse = Matrix4x4.Invert(_viewProjection, out var inv) ? inv : Matrix4x4.Identity;
            cmd.SetGlobalMatrix(CombinedVPId, inverse * _previousViewProjection);
        }
        CoreUtils.SetKeyword(cmd, USE_DEPTH, depth);
        material.SetVector(ParamsId, new Vector4(HistoryWeight(feedback, stillFrames), 0, 0, 0));
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.SetGlobalTexture(HistoryTexId, history);
        cmd.Blit(source, destination, material, 0);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, destination);
        cmd.Blit(destination, history, CoreUtils.blitMat, 0);
        if (!isInUI)
        {
            _previousViewProjection = _viewProjection;
            _hasPrevious = true;
        }
    }

    /// <summary>The history's share of a frame: the feedback while moving, the running average's n / (n + 1) after n still frames, capped.</summary>
    public static float HistoryWeight(float feedback, int stillFrames) =>
        Math.Clamp(Math.Max(feedback, stillFrames / (stillFrames + 1f)), 0, MaxStillWeight);

    /// <summary>The frame to blend: <see cref="uiRT"/> in interface use, the second colour buffer in scene use when it holds this frame, else the camera's picture.</summary>
    RenderTargetIdentifier CurrentFrame(RenderTargetIdentifier source)
    {
        if (isInUI) return uiRT is not null ? (RenderTargetIdentifier)uiRT : source;
        var custom = TQ.FwGame.CustomRenderTarget.Instance;
        return custom is { secColorBuffer: { } buffer } && custom.copiedFrame == Time.frameCount && ReferenceEquals(custom.mainCamera, _camera)
            ? (RenderTargetIdentifier)buffer : source;
    }

    static (int width, int height) SizeOf(RenderContext context, RenderTargetIdentifier target)
    {
        var texture = target.texture ?? context.GetTemporaryTarget(target.id);
        return texture is null ? (0, 0) : (texture.width, texture.height);
    }

    protected override void OnDestroyed()
    {
        history?.Release();
        history = null;
        base.OnDestroyed();
    }
}
