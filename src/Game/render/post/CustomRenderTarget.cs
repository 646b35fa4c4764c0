using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The main camera's second colour buffer for the effects that read the finished frame as a texture (temporal
/// anti-aliasing in scene use, the screen wave): one per game, <see cref="Instance"/> while it lives. The camera keeps
/// drawing into the pipeline's own colour and depth targets; while the scene's image-effect frame-work has
/// <see cref="GlobalImageEffectFrameWork.renderToTexute"/> raised, the pipeline copies each finished picture into
/// <see cref="secColorBuffer"/> before the image effects run, and without a reader nothing is copied and no buffer
/// is made. With <see cref="UseHDR"/> the buffer is a packed-float colour (or the device's fallback, logged once),
/// without it a 5-6-5 colour (or the default format). It follows the camera's size. With HDR on a device that renders
/// half-float single-channel textures it also keeps <see cref="reverseDepthBuffer"/> (<see cref="UseReverseDepth"/>):
/// while <see cref="UpdateDepthTexture"/> is set it switches "INVERSE_DEPTH" on every frame (and never off), and the
/// pipeline's depth copy of this camera then writes the depth reversed (1 at the near plane) into that buffer and
/// publishes it as "_CameraDepthTexture"; the depth copies of other cameras are reversed alike while the keyword is on.
/// </summary>
public class CustomRenderTarget : Script
{
    public const string INVERSE_DEPTH = "INVERSE_DEPTH", SecColorBufferName = "Second Color Buffer", ReverseDepthBufferName = "Reverse Depth Buffer";

    /// <summary>The live one of this engine instance (each world keeps its own, and its own switches).</summary>
    public static CustomRenderTarget? Instance
    {
        get => World.Current.GetSystem<Slot>().value;
        set => World.Current.GetSystem<Slot>().value = value;
    }

    sealed class Slot { public CustomRenderTarget? value; public bool useHDR = true, useReverseDepth, updateDepthTexture = true; }

    /// <summary>Whether the next buffer is the high-dynamic-range one (read when the buffer is made).</summary>
    public static bool useHDR
    {
        get => World.Current.GetSystem<Slot>().useHDR;
        set => World.Current.GetSystem<Slot>().useHDR = value;
    }

    public static bool UseHDR { get => useHDR; set => useHDR = value; }

    /// <summary>Whether the instance woken last keeps a reversed-depth buffer.</summary>
    public static bool useReverseDepth => World.Current.GetSystem<Slot>().useReverseDepth;

    public static bool UseReverseDepth => useReverseDepth;

    /// <summary>Whether the live instance publishes its reversed depth each frame.</summary>
    public static bool updateDepthTexture
    {
        get => World.Current.GetSystem<Slot>().updateDepthTexture;
        set => World.Current.GetSystem<Slot>().updateDepthTexture = value;
    }

    public static bool UpdateDepthTexture { get => updateDepthTexture; set => updateDepthTexture = value; }

    public Camera? mainCamera;
    public RenderTexture? reverseDepthBuffer;
    public RenderTexture? secColorBuffer;

    public RenderTexture? ReverseDepthBuffer => reverseDepthBuffer;
    public RenderTexture? SecColorBuffer => secColorBuffer;
    public RenderTextureFormat colorFormat { get; private set; }
    public bool hdr { get; private set; }
    /// <summary>The frame whose picture <see cref="secColorBuffer"/> holds (-1 before the first copy).</summary>
    public int copiedFrame { get; private set; } = -1;

    protected override void OnWake()
    {
        base.OnWake();
        mainCamera = GetComponent<Camera>();
        bool reverse = useHDR && RenderTextureFormats.IsSupported(RenderTextureFormat.RHalf);
        World.Current.GetSystem<Slot>().useReverseDepth = reverse;
        if (reverse)
        {
            reverseDepthBuffer = new RenderTexture(new RenderTextureDescriptor(Math.Max(1, Screen.width), Math.Max(1, Screen.height), RenderTextureFormat.RHalf, 0), ReverseDepthBufferName)
                { filterMode = FilterMode.Point };
        }
        Instance = this;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (updateDepthTexture && useReverseDepth && reverseDepthBuffer is not null) ShaderGlobals.current.EnableKeyword(INVERSE_DEPTH);
    }

    /// <summary>Where this camera's depth copy goes this frame: the reversed-depth buffer while it is published, else nowhere of its own.</summary>
    public RenderTexture? reverseDepthTarget => updateDepthTexture && useReverseDepth ? reverseDepthBuffer : null;

    /// <summary>The colour format of the buffer: HDR asks for packed float, the other set for 5-6-5.</summary>
    public static RenderTextureFormat BufferFormat(bool hdr, out bool fallback)
    {
        fallback = false;
        if (!hdr) return RenderTextureFormats.IsSupported(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default;
        if (RenderTextureFormats.IsSupported(RenderTextureFormat.RGB111110Float)) return RenderTextureFormat.RGB111110Float;
        fallback = true;
        return RenderTextureFormats.IsSupported(RenderTextureFormat.ARGBHalf) ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.Default;
    }

    bool _fallbackLogged;

    /// <summary>Makes the buffer for this size and the current <see cref="UseHDR"/>, unless it already matches (a window resize re-makes it).</summary>
    public void EnsureBuffers(int width, int height)
    {
        if (secColorBuffer is not null && secColorBuffer.width == width && secColorBuffer.height == height && hdr == UseHDR) return;
        ReleaseBuffers();
        hdr = UseHDR;
        colorFormat = BufferFormat(hdr, out bool fallback);
        if (fallback && !_fallbackLogged)
        {
            // The device does not change, so a re-make after a resize says nothing new.
            _fallbackLogged = true;
            GameLog.LogWarning($"CustomRenderTarget: RGB111110Float cannot be rendered into here; the HDR buffer is {colorFormat}");
        }
        secColorBuffer = new RenderTexture(new RenderTextureDescriptor(width, height, colorFormat, 0), SecColorBufferName);
    }

    /// <summary>Whether an effect reads the finished frame from <see cref="secColorBuffer"/> now.</summary>
    public static bool readerWaiting => GlobalImageEffectFrameWork.Instance is { renderToTexute: true };

    /// <summary>Copies the camera's finished colour into <see cref="secColorBuffer"/>, at the camera's size.</summary>
    public void CopyFinished(CommandBuffer cmd, RenderTargetIdentifier source, int width, int height)
    {
        EnsureBuffers(width, height);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.Blit(source, secColorBuffer!, CoreUtils.blitMat, 0);
        copiedFrame = Time.frameCount;
    }

    void ReleaseBuffers()
    {
        secColorBuffer?.Release();
        secColorBuffer = null;
        copiedFrame = -1;
    }

    protected override void OnDestroyed()
    {
        ReleaseBuffers();
        reverseDepthBuffer?.Release();
        reverseDepthBuffer = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroyed();
    }
}
