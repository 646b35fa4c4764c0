using Raylib_cs;

namespace EndToEnd.Tests;

/// <summary>A PNG read back into pixels for checks.</summary>
public sealed class Screenshot
{
    readonly byte[] _rgba;

    public Screenshot(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable image");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Width = image.Width;
            Height = image.Height;
            _rgba = new byte[Width * Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, _rgba.Length).CopyTo(_rgba); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at x from the left, y from the top.</summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The share of sampled pixels within <paramref name="tolerance"/> of the colour.</summary>
    public double ShareOf((byte r, byte g, byte b) colour, int tolerance = 2, int step = 7) =>
        ShareOf(colour, tolerance, 0, 0, Width - 1, Height - 1, step);

    /// <summary>The share of the pixels of a rectangle (corners inclusive, from the top left) within <paramref name="tolerance"/> of the colour.</summary>
    public double ShareOf((byte r, byte g, byte b) colour, int tolerance, int x0, int y0, int x1, int y1, int step = 1)
    {
        int hits = 0, total = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y += step)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x += step)
            {
                var p = Pixel(x, y);
                total++;
                if (Math.Abs(p.r - colour.r) <= tolerance && Math.Abs(p.g - colour.g) <= tolerance && Math.Abs(p.b - colour.b) <= tolerance) hits++;
            }
        return (double)hits / total;
    }
}
