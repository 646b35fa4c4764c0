using Engine.Graphics;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// What the bloom passes take from the camera's own bloom components, which the scripts' quality switches write
/// at run time: the bloom effect's quality and blur iterations bound the pyramid (cheap keeps the half-size copy
/// and one level; otherwise one level per iteration below the copy), and an enabled mobile bloom, as the bloom
/// areas switch it, gives the threshold and intensity in place of the profile's.
/// </summary>
public readonly record struct CameraBloomSwitches(float threshold, float intensity, int maxLevels)
{
    public static CameraBloomSwitches Of(Camera? camera, ZRPipelineEffectProfile profile)
    {
        float threshold = profile.bloomThreshold, intensity = profile.bloomIntensity;
        int levels = DrawBloomPass.MaxLevels;
        var owner = camera?.gameObject;
        if (owner?.GetComponent<Bloom>() is { enabled: true } bloom)
        {
            levels = Math.Clamp(bloom.bloomBlurIterations + 1, 1, DrawBloomPass.MaxLevels);
            if (bloom.quality == BloomQuality.Cheap) levels = Math.Min(levels, 2);
        }
        if (owner?.GetComponent<BloomImageEffect>() is { enabled: true } mobile)
        {
            threshold = mobile.threshold;
            intensity = mobile.intensity;
        }
        return new CameraBloomSwitches(threshold, intensity, levels);
    }
}
