using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The main camera's extra buffers for the custom pipeline: one per game, <see cref="Instance"/> while it lives. The
/// camera itself stays a screen camera; while something reads the finished picture (<see cref="copyFinished"/>), the
/// pipeline copies it into <see cref="secColorBuffer"/> after the camera has rendered, so effects that read that buffer
/// see this frame. Without a reader nothing is copied and no buffer is made. With <see cref="UseHDR"/> the set is
/// a packed-float colour (or the device's fallback, logged once) and a depth texture; without it a 5-6-5 colour (or
/// the default format) with a 16-bit depth part and no depth texture. The buffers follow the camera's size.
/// </summary>
public class CustomRenderTarget : Script
{
    public const string INVERSE_DEPTH = "INVERSE_DEPTH";

    /// <summary>The live one of this engine instance (each world keeps its own, and its own <see cref="UseHDR"/>).</summary>
    public static CustomRenderTarget? Instance
    {
        get => World.Current.GetSystem<Slot>().value;
        private set => World.Current.GetSystem<Slot>().value = value;
    }

    sealed class Slot { public CustomRenderTarget? value; public bool useHDR = true; }

    /// <summary>Whether the next buffer set is the high-dynamic-range one (read when the buffers are made).</summary>
    public static bool UseHDR
    {
        get => World.Current.GetSystem<Slot>().useHDR;
        set => World.Current.GetSystem<Slot>().useHDR = value;
    }

    public RenderTexture? colorBuffer, secColorBuffer, depthBuffer;
    public RenderTextureFormat colorFormat;
    public int colorDepthBits;
    /// <summary>Stays false: nothing writes a reversed depth here, so "INVERSE_DEPTH" never binds an unwritten buffer.</summary>
    public bool useReverseDepth;
    public bool hdr { get; private set; }

    /// <summary>Set by whatever reads <see cref="secColorBuffer"/>: only then is each finished frame copied into it.</summary>
    public bool copyFinished;
    public (int width, int height) size { get; private set; }

    protected override void OnWake()
    {
        base.OnWake();
        Instance ??= this;
    }

    /// <summary>The colour format and depth bits of a buffer set: HDR asks for packed float, the other set for 5-6-5.</summary>
    public static (RenderTextureFormat format, int depthBits) BufferFormat(bool hdr, out bool fallback)
    {
        fallback = false;
        if (!hdr) return (RenderTextureFormats.IsSupported(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default, 16);
        if (RenderTextureFormats.IsSupported(RenderTextureFormat.RGB111110Float)) return (RenderTextureFormat.RGB111110Float, 0);
        fallback = true;
        return (RenderTextureFormats.IsSupported(RenderTextureFormat.ARGBHalf) ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.Default, 0);
    }

    bool _fallbackLogged;

    /// <summary>Makes the buffers for this size and the current <see cref="UseHDR"/>, unless they already match (a window resize re-makes them).</summary>
    public void EnsureBuffers(int width, int height)
    {
        if (colorBuffer is not null && size == (width, height) && hdr == UseHDR) return;
        ReleaseBuffers();
        hdr = UseHDR;
        size = (width, height);
        (colorFormat, colorDepthBits) = BufferFormat(hdr, out bool fallback);
        if (fallback && !_fallbackLogged)
        {
            // The device does not change, so a re-make after a resize says nothing new.
            _fallbackLogged = true;
            GameLog.LogWarning($"CustomRenderTarget: RGB111110Float cannot be rendered into here; the HDR buffers are {colorFormat}");
        }
        colorBuffer = new RenderTexture(new RenderTextureDescriptor(width, height, colorFormat, colorDepthBits), "colorBuffer");
        secColorBuffer = new RenderTexture(new RenderTextureDescriptor(width, height, colorFormat, 0), "secColorBuffer");
        depthBuffer = hdr ? new RenderTexture(new RenderTextureDescriptor(width, height, RenderTextureFormat.Depth, 24), "depthBuffer") : null;
    }

    /// <summary>
    /// The per-frame depth step: nothing without HDR; with it, "INVERSE_DEPTH" is switched on only for a reversed depth
    /// (never here). The keyword is not switched off again, as callers expect.
    /// </summary>
    public void UpdateDepthTexture()
    {
        if (!hdr || !useReverseDepth) return;
        ShaderGlobals.current.EnableKeyword(INVERSE_DEPTH);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        UpdateDepthTexture();
    }

    /// <summary>Copies the camera's finished colour into <see cref="secColorBuffer"/>, at the camera's size.</summary>
    public void CopyFinished(CommandBuffer cmd, RenderTargetIdentifier source, int width, int height)
    {
        EnsureBuffers(width, height);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.Blit(source, secColorBuffer!, CoreUtils.blitMat, 0);
    }

    void ReleaseBuffers()
    {
        colorBuffer?.Release();
        secColorBuffer?.Release();
        depthBuffer?.Release();
        colorBuffer = secColorBuffer = depthBuffer = null;
    }

    protected override void OnDestroyed()
    {
        ReleaseBuffers();
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroyed();
    }
}
