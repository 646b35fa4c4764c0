using Engine;

namespace TQ.Render;

/// <summary>
/// The mobile bloom on the main camera's object: a default threshold and intensity and the same pair for the
/// effects, background and character layers, which the quality switches and the bloom areas write.
/// </summary>
public class BloomImageEffect : Script
{
    public float threshold = 0.25f;
    public float intensity = 0.75f;
    public float thresholdEF = 0.25f;
    public float intensityEF = 0.75f;
    public float alphaThreshold = 0.2f;
    public float thresholdBg = 0.25f;
    public float intensityBg = 0.75f;
    public float thresholdChar = 0.25f;
    public float intensityChar = 0.75f;
    public float blurSize = 1f;
    public int resolution;
    public int blurIterations = 2;
    public int blurType;
    public int displayMode;
}
