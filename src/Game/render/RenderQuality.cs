namespace TQ.FwGame;

/// <summary>The render quality level the whole game draws at.</summary>
public static class RenderQuality
{
    public static int GlobalQualityLevel;
}
