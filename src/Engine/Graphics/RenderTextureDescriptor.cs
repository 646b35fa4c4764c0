namespace Engine.Graphics;

/// <summary>What a render target is made of: size, colour format, depth bits (0, 16, 24 or 32) and sample count (always 1 here).</summary>
public record struct RenderTextureDescriptor(int width, int height, RenderTextureFormat colorFormat = RenderTextureFormat.ARGB32, int depthBufferBits = 24)
{
    public int msaaSamples { get; set; } = 1;
    public bool sRGB { get; set; }
    public bool useMipMap { get; set; }
}
