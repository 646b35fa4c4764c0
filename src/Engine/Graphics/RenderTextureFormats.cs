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
    /// Asking logs nothing; a target made in a fallback format says so once (<see cref="Fallback"/>).
    /// </summary>
    public static bool IsSupported(RenderTextureFormat format)
    {
        // Without a GL there is nothing to probe: the storage table answers, and nothing is cached for a later GL.
        if (!Gl.Loaded) return format is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap || PixelFormatOf(format) is not null;
        if (Checked.TryGetValue(format, out bool ok)) return ok;
        ok = format is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap || Probe(format);
        Checked[format] = ok;
        return ok;
    }

    /// <summary>
    /// The format a target asked in <paramref name="format"/> is made in: itself when supported; a format of more than
    /// 8 bits a channel (the packed HDR and 10-bit ones) in 16-bit float RGBA when that is supported; else 8-bit RGBA.
    /// </summary>
    public static RenderTextureFormat Fallback(RenderTextureFormat format)
    {
        if (IsSupported(format)) return format;
        bool wide = format is RenderTextureFormat.RGB111110Float or RenderTextureFormat.ARGB2101010 or RenderTextureFormat.DefaultHDR
            or RenderTextureFormat.ARGBFloat or RenderTextureFormat.RGFloat or RenderTextureFormat.RGHalf or RenderTextureFormat.R16;
        var made = wide && IsSupported(RenderTextureFormat.ARGBHalf) ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.ARGB32;
        lock (FallbackLogged)
            if (Gl.Loaded && FallbackLogged.Add(format)) Log.Error($"render texture format {format} is not supported on this device; targets asking for it are made as {made}");
        return made;
    }

    static readonly HashSet<RenderTextureFormat> FallbackLogged = new();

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
