using Raylib_cs;

namespace Engine.Graphics;

/// <summary>Maps render-target formats onto what rlgl can allocate and tells, once per format, whether the GL renders into it.</summary>
public static class RenderTextureFormats
{
    static readonly Dictionary<RenderTextureFormat, bool> Checked = new();

    /// <summary>The raylib pixel format a colour format is stored in, or null when rlgl has none for it.</summary>
    public static PixelFormat? PixelFormatOf(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGB32 or RenderTextureFormat.Default => PixelFormat.UncompressedR8G8B8A8,
        RenderTextureFormat.ARGBHalf or RenderTextureFormat.DefaultHDR => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
        RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
        RenderTextureFormat.ARGB4444 => PixelFormat.UncompressedR4G4B4A4,
        RenderTextureFormat.ARGB1555 => PixelFormat.UncompressedR5G5B5A1,
        RenderTextureFormat.R8 => PixelFormat.UncompressedGrayscale,
        RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
        RenderTextureFormat.RFloat => PixelFormat.UncompressedR32,
        _ => null,
    };

    /// <summary>
    /// True when a target of this format can be made and drawn into. Depth and shadow-map formats are depth
    /// attachments; packed 10-10-10-2, 11-11-10, two-channel and 16-bit unsigned formats have no rlgl storage.
    /// The first refusal of a format is logged.
    /// </summary>
    public static bool IsSupported(RenderTextureFormat format)
    {
        if (Checked.TryGetValue(format, out bool ok)) return ok;
        ok = format is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap || Probe(format);
        Checked[format] = ok;
        if (!ok) Log.Error($"render texture format {format} is not supported on this device");
        return ok;
    }

    static unsafe bool Probe(RenderTextureFormat format)
    {
        if (PixelFormatOf(format) is not { } pixel || !Gl.Loaded) return false;
        uint texture = Rlgl.LoadTexture(null, 4, 4, pixel, 1);
        if (texture == 0) return false;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(texture);
        return complete;
    }
}
