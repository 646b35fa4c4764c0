namespace Engine.Graphics;

/// <summary>Pixels read back from the screen or a render texture: RGBA, 8 bits a channel, rows bottom-up.</summary>
public sealed class ImagePixels(int width, int height, byte[] rgba)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;

    /// <summary>The pixel at (x, y) counted from the bottom-left corner.</summary>
    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) outside {width}x{height}");
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Writes a PNG (rows flipped to the file's top-down order).</summary>
    public unsafe bool SavePng(string path)
    {
        var flipped = new byte[rgba.Length];
        int row = width * 4;
        for (int y = 0; y < height; y++) Array.Copy(rgba, y * row, flipped, (height - 1 - y) * row, row);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        fixed (byte* p = flipped)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
    }

    /// <summary>Reads what the window shows so far this frame (call before the frame ends).</summary>
    public static unsafe ImagePixels ReadScreen(IGraphicsDevice device)
    {
        if (!device.HasWindow || !Gl.Loaded) throw new InvalidOperationException("there is no window to read");
        int previous = RenderTexture.CurrentFramebuffer;
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        var pixels = ReadBound(new RectInt(0, 0, device.Width, device.Height));
        Gl.BindFramebuffer(Gl.Framebuffer, (uint)previous);
        return pixels;
    }

    /// <summary>Reads a rectangle of the bound framebuffer (the screen or the current render texture).</summary>
    internal static unsafe ImagePixels ReadBound(RectInt area)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var data = new byte[area.width * area.height * 4];
        fixed (byte* p = data) Gl.ReadPixels(area.x, area.y, area.width, area.height, Gl.Rgba, Gl.UnsignedByte, p);
        return new ImagePixels(area.width, area.height, data);
    }
}
