namespace TQ.FwGame;

/// <summary>
/// The render quality level the whole game draws at (a <see cref="QualityLevel"/> value; the camera gives HDR only
/// below <see cref="QualityLevel.Low"/>), and the camera's render-target component it belongs to.
/// </summary>
public class RenderQuality
{
    public static int GlobalQualityLevel = (int)QualityLevel.High;

    public CustomRenderTarget? renderTarget;

    /// <summary>
    /// Called by the camera after it set <see cref="GlobalQualityLevel"/>. This build changes nothing per level here:
    /// the level takes effect through the camera's HDR choice and the quality adapters.
    /// </summary>
    public void SetRenderQuality(int qualityLevel) { }
}
