using Raylib_cs;

namespace Engine.Graphics;

/// <summary>
/// A render target: a colour texture and, with depth bits, a depth attachment in one framebuffer. Made on first
/// use (<see cref="Create"/>); an unsupported colour format falls back to 8-bit RGBA with a logged error.
/// </summary>
public sealed unsafe class RenderTexture : IDisposable
{
    public RenderTexture(RenderTextureDescriptor descriptor, string name = "")
    {
        if (descriptor.width <= 0 || descriptor.height <= 0) throw new ArgumentOutOfRangeException(nameof(descriptor), $"render texture size {descriptor.width}x{descriptor.height}");
        this.descriptor = descriptor;
        this.name = name;
    }

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        : this(new RenderTextureDescriptor(width, height, format, depthBits)) { }

    public string name { get; set; }
    public RenderTextureDescriptor descriptor { get; }
    public int width => descriptor.width;
    public int height => descriptor.height;
    public RenderTextureFormat format => descriptor.colorFormat;
    public bool isCreated => framebufferId != 0;
    public uint framebufferId { get; private set; }
    public uint colorTextureId { get; private set; }
    public uint depthId { get; private set; }

    /// <summary>A depth-only target (<see cref="RenderTextureFormat.Depth"/> or <see cref="RenderTextureFormat.Shadowmap"/>):
    /// its depth is a texture that shaders sample as <see cref="colorTextureId"/>.</summary>
    public bool isDepthTexture => format is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap;

    FilterMode _filterMode = FilterMode.Bilinear;
    bool _filterSet;

    /// <summary>Samples past the edges wrap round (set before the texture is made); otherwise they clamp.</summary>
    public bool wrapRepeat { get; set; }

    /// <summary>Sampling between texels; depth-only targets sample by point until asked otherwise.</summary>
    public FilterMode filterMode
    {
        get => _filterMode;
        set { _filterMode = value; _filterSet = true; if (isCreated) ApplyFilter(); }
    }

    /// <summary>Allocates the GPU objects; false when there is no GL context or the framebuffer is incomplete.</summary>
    public unsafe bool Create()
    {
        if (isCreated) return true;
        if (!Gl.Loaded) return false;
        if (isDepthTexture) return CreateDepthOnly();
        var fmt = RenderTextureFormats.Fallback(format);
        var pixel = RenderTextureFormats.PixelFormatOf(fmt) ?? PixelFormat.UncompressedR8G8B8A8;

        framebufferId = Rlgl.LoadFramebuffer();
        colorTextureId = Rlgl.LoadTexture(null, width, height, pixel, 1);
        ApplyFilter();
        int wrap = wrapRepeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_WRAP_T, wrap);
        Rlgl.FramebufferAttach(framebufferId, colorTextureId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (descriptor.depthBufferBits > 0)
        {
            depthId = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(framebufferId, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(framebufferId))
        {
            Log.Error($"render texture {name} ({width}x{height} {format}) could not be made");
            Release();
            return false;
        }
        return true;
    }

    // A framebuffer with a depth texture and no colour: drawing writes depth only, and the texture is what samplers read.
    bool CreateDepthOnly()
    {
        if (_filterMode == FilterMode.Bilinear && !_filterSet) _filterMode = FilterMode.Point;
        framebufferId = Rlgl.LoadFramebuffer();
        depthId = Rlgl.LoadTextureDepth(width, height, false);
        colorTextureId = depthId;
        ApplyFilter();
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Gl.BindFramebuffer(Gl.Framebuffer, framebufferId);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.DepthAttachment, Gl.Texture2D, depthId, 0);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        bool complete = Gl.CheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
        Gl.BindFramebuffer(Gl.Framebuffer, (uint)CurrentFramebuffer);
        if (complete) return true;
        Log.Error($"depth texture {name} ({width}x{height}) could not be made");
        Release();
        return false;
    }

    void ApplyFilter()
    {
        int f = _filterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_MIN_FILTER, f);
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_MAG_FILTER, f);
    }

    /// <summary>Reads the colour target back (8-bit RGBA, rows bottom-up).</summary>
    public ImagePixels ReadPixels()
    {
        if (!Create()) return new ImagePixels(width, height, new byte[width * height * 4]);
        Rlgl.DrawRenderBatchActive();
        int previous = CurrentFramebuffer;
        Gl.BindFramebuffer(Gl.Framebuffer, framebufferId);
        var pixels = ImagePixels.ReadBound(new RectInt(0, 0, width, height));
        Gl.BindFramebuffer(Gl.Framebuffer, (uint)previous);
        return pixels;
    }

    /// <summary>The framebuffer currently drawn into (0 for the window), tracked by the render targets.</summary>
    internal static int CurrentFramebuffer { get; set; }

    public void Release()
    {
        // Unloading the framebuffer deletes its depth attachment too, which is the colour id of a depth-only target.
        if (framebufferId != 0) Rlgl.UnloadFramebuffer(framebufferId);
        if (colorTextureId != 0 && !isDepthTexture) Rlgl.UnloadTexture(colorTextureId);
        framebufferId = colorTextureId = depthId = 0;
    }

    public void Dispose() => Release();
}
