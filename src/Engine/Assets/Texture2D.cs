using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Assets;

/// <summary>
/// A 2D picture held on the CPU as 8-bit channels (RGBA, or RGB for 24-bit textures), rows from the top.
/// PNG and JPEG bytes decode through Raylib's image functions, which need no window. The graphics layer uploads
/// the pixels and re-uploads when <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D : Asset, Graphics.ITextureData
{
    byte[] _pixels;

    /// <summary>A new texture filled with transparent black (or black for RGB).</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, string name = "")
        : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        this.width = width;
        this.height = height;
        this.format = format;
        this.mipChain = mipChain;
        _pixels = new byte[width * height * BytesPerPixel(format)];
    }

    public int width { get; private set; }
    public int height { get; private set; }
    public TextureFormat format { get; private set; }
    public bool mipChain { get; }

    /// <summary>Grows whenever the pixels change, so an uploaded copy knows it is stale.</summary>
    public int version { get; private set; }

    /// <summary>The pixel bytes, row by row from the top; call <see cref="Apply"/> after writing into them.</summary>
    public byte[] GetRawTextureData() => _pixels;

    public void Apply() => version++;

    public int bytesPerPixel => BytesPerPixel(format);

    public static int BytesPerPixel(TextureFormat f) => f == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>
    /// Replaces every pixel from a raw buffer of 4 bytes a pixel in the order alpha, red, green, blue, with rows from
    /// the bottom, and applies; nothing is allocated. False (and nothing changed) when the texture is not RGBA or the
    /// buffer is not its size.
    /// </summary>
    public bool LoadArgb32BottomUp(ReadOnlySpan<byte> argb)
    {
        if (format != TextureFormat.RGBA32 || argb.Length != _pixels.Length) return false;
        int row = width * 4;
        for (int y = 0; y < height; y++)
        {
            var src = argb.Slice((height - 1 - y) * row, row);
            var dst = _pixels.AsSpan(y * row, row);
            for (int i = 0; i < row; i += 4)
            {
                dst[i] = src[i + 1]; dst[i + 1] = src[i + 2]; dst[i + 2] = src[i + 3]; dst[i + 3] = src[i];
            }
        }
        Apply();
        return true;
    }

    /// <summary>
    /// Copies a block of pixels between textures of one format, corners counted from the bottom-left as texture
    /// coordinates are; the block is cut to both textures. The target is not applied.
    /// </summary>
    public static void CopyBlock(Texture2D source, int sourceX, int sourceY, int blockWidth, int blockHeight, Texture2D target, int targetX, int targetY)
    {
        if (source.format != target.format) throw new ArgumentException($"texture formats differ: {source.format} and {target.format}");
        int bpp = source.bytesPerPixel;
        for (int row = 0; row < blockHeight; row++)
        {
            int sy = sourceY + row, ty = targetY + row;
            if ((uint)sy >= source.height || (uint)ty >= target.height) continue;
            int x0 = Math.Max(0, Math.Max(-sourceX, -targetX));
            int x1 = Math.Min(blockWidth, Math.Min(source.width - sourceX, target.width - targetX));
            if (x1 <= x0) return;
            int from = ((source.height - 1 - sy) * source.width + sourceX + x0) * bpp;
            int to = ((target.height - 1 - ty) * target.width + targetX + x0) * bpp;
            Array.Copy(source._pixels, from, target._pixels, to, (x1 - x0) * bpp);
        }
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int bpp = BytesPerPixel(format), i = (y * width + x) * bpp;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], bpp == 4 ? _pixels[i + 3] : (byte)255);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int bpp = BytesPerPixel(format), i = (y * width + x) * bpp;
        _pixels[i] = c.R8; _pixels[i + 1] = c.G8; _pixels[i + 2] = c.B8;
        if (bpp == 4) _pixels[i + 3] = c.A8;
    }

    /// <summary>Decodes PNG or JPEG bytes into a new texture of the picture's size; null (and a logged error) when they are not a picture.</summary>
    public static Texture2D? Decode(byte[] bytes, string name)
    {
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false, name);
        return texture.LoadImage(bytes) ? texture : null;
    }

    /// <summary>Replaces the pixels with decoded PNG or JPEG bytes; the texture takes the picture's size. False when they do not decode.</summary>
    public bool LoadImage(byte[] bytes)
    {
        if (!TryDecode(bytes, out var w, out var h, out var rgba, out var problem))
        {
            Log.Error($"texture {name}: {problem}");
            return false;
        }
        width = w;
        height = h;
        format = TextureFormat.RGBA32;
        _pixels = rgba;
        version++;
        return true;
    }

    /// <summary>The file type Raylib needs to pick a decoder, from the signature of the bytes.</summary>
    public static string? ImageFileType(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return ".png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ".jpg";
        return null;
    }

    /// <summary>The largest side a picture may declare: more is refused from its header, before decoding.</summary>
    public const int MaxSide = 16384;

    /// <summary>The open graphics device's own limit on a texture's side (none without a device).</summary>
    internal static int deviceSideLimit = int.MaxValue;

    /// <summary>The size a PNG (its IHDR) or JPEG (its first start-of-frame) declares, read from the header alone.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        var type = ImageFileType(b);
        if (type == ".png")
        {
            if (b.Length < 24 || !b.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.Slice(16, 4));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.Slice(20, 4));
            return true;
        }
        if (type != ".jpg") return false;
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            int length = (b[i + 2] << 8) | b[i + 3];
            if (length < 2) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > b.Length) return false;
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return true;
            }
            i += 2 + length;
        }
        return false;
    }

    internal static unsafe bool TryDecode(byte[] bytes, out int w, out int h, out byte[] rgba, out string problem)
    {
        w = h = 0;
        rgba = [];
        var type = ImageFileType(bytes);
        if (type is null) { problem = "the bytes are neither PNG nor JPEG"; return false; }
        if (!TryReadSize(bytes, out var declaredWidth, out var declaredHeight))
        {
            problem = $"the {type[1..].ToUpperInvariant()} header declares no size";
            return false;
        }
        int limit = Math.Min(MaxSide, deviceSideLimit);
        if (declaredWidth <= 0 || declaredHeight <= 0 || declaredWidth > limit || declaredHeight > limit)
        {
            problem = $"the picture declares {declaredWidth}x{declaredHeight}; refused (at most {limit} on a side)";
            return false;
        }
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            problem = $"the {type[1..].ToUpperInvariant()} data does not decode";
            return false;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            w = image.Width;
            h = image.Height;
            rgba = new byte[w * h * 4];
            Marshal.Copy((nint)image.Data, rgba, 0, rgba.Length);
            problem = "";
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixels as a PNG file.</summary>
    public unsafe byte[] EncodeToPNG()
    {
        var rgba = format == TextureFormat.RGBA32 ? _pixels : ToRgba();
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            var ext = (sbyte*)Marshal.StringToHGlobalAnsi(".png");
            try
            {
                var encoded = Raylib.ExportImageToMemory(image, ext, &size);
                if (encoded == null || size <= 0) throw new InvalidOperationException($"texture {name} could not be encoded as PNG");
                var result = new byte[size];
                Marshal.Copy((nint)encoded, result, 0, size);
                Raylib.MemFree(encoded);
                return result;
            }
            finally { Marshal.FreeHGlobal((nint)ext); }
        }
    }

    byte[] ToRgba()
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < _pixels.Length; i += 3, j += 4)
        {
            rgba[j] = _pixels[i]; rgba[j + 1] = _pixels[i + 1]; rgba[j + 2] = _pixels[i + 2]; rgba[j + 3] = 255;
        }
        return rgba;
    }
}

public enum TextureFormat { RGBA32, RGB24 }
