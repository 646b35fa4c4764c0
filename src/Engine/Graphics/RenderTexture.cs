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

    /// <summary>Allocates the GPU objects; false when there is no GL context or the framebuffer is incomplete.</summary>
    public unsafe bool Create()
    {
        if (isCreated) return true;
        if (!Gl.Loaded) return false;
        var fmt = format;
        if (fmt is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap) fmt = RenderTextureFormat.RFloat;
        if (!RenderTextureFormats.IsSupported(fmt)) fmt = RenderTextureFormat.ARGB32;
        var pixel = RenderTextureFormats.PixelFormatOf(fmt) ?? PixelFormat.UncompressedR8G8B8A8;

        framebufferId = Rlgl.LoadFramebuffer();
        colorTextureId = Rlgl.LoadTexture(null, width, height, pixel, 1);
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(colorTextureId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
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
        if (framebufferId != 0) Rlgl.UnloadFramebuffer(framebufferId);
        if (colorTextureId != 0) Rlgl.UnloadTexture(colorTextureId);
        framebufferId = colorTextureId = depthId = 0;
    }

    public void Dispose() => Release();
}
