namespace Engine.Graphics;

/// <summary>Colour formats of render targets. Which ones the GL renders into is asked through <see cref="RenderTextureFormats.IsSupported"/>.</summary>
public enum RenderTextureFormat
{
    ARGB32, Depth, ARGBHalf, Shadowmap, RGB565, ARGB4444, ARGB1555, Default, ARGB2101010, DefaultHDR,
    ARGBFloat, RGFloat, RGHalf, RFloat, RHalf, R8, R16, RGB111110Float,
}
