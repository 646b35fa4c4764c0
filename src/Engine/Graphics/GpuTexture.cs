using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Graphics;

/// <summary>The GPU copy of a texture's pixels, uploaded on first use and again when its version changes.</summary>
public sealed unsafe class GpuTexture
{
    static readonly ConditionalWeakTable<ITextureData, GpuTexture> Uploaded = new();
    static uint _white;

    int _version = -1;

    public uint id { get; private set; }

    public static uint IdFor(ITextureData? texture)
    {
        if (texture is null || texture.width <= 0 || texture.height <= 0) return White;
        var gpu = Uploaded.GetValue(texture, static _ => new GpuTexture());
        if (gpu._version != texture.version) gpu.Upload(texture);
        return gpu.id;
    }

    /// <summary>A 1x1 white texture bound where a sampler has no texture.</summary>
    public static uint White
    {
        get
        {
            if (_white != 0) return _white;
            uint pixel = 0xFFFFFFFF;
            _white = Rlgl.LoadTexture(&pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            return _white;
        }
    }

    void Upload(ITextureData texture)
    {
        if (id != 0) Rlgl.UnloadTexture(id);
        var format = texture.bytesPerPixel == 3 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8;
        var data = texture.GetRawTextureData();
        if (data.Length < texture.width * texture.height * texture.bytesPerPixel)
            throw new ArgumentException($"texture {texture.name}: {data.Length} bytes for {texture.width}x{texture.height}");
        fixed (byte* p = data) id = Rlgl.LoadTexture(p, texture.width, texture.height, format, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        _version = texture.version;
    }
}
