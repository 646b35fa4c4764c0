using Engine;
using TQ.Entites;
using TQ.Render;

namespace TQ;

/// <summary>A bloom area: while the player is in one, the main camera's bloom is on with the values of the area entered last; leaving the last switches it off.</summary>
public class BloomArea : AreaComponent
{
    public enum BlurType { Standard = 0, Sgx = 1 }

    public float fadeTime = 2f;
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
    public int blurIterations = 1;
    public BlurType blurType = BlurType.Standard;

    static BloomImageEffect? bloom
    {
        get
        {
            var s = shared;
            if (!s.bloom.IsAlive() && EntityMainPlayer.p is { } player && player.IsAlive() && player.cameraView?.targetCamera is { } camera && camera.IsAlive())
                s.bloom = camera.gameObject.GetComponent<BloomImageEffect>();
            return s.bloom.IsAlive() ? s.bloom : null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _ = bloom;
        shared.bloomTriggers ??= new();
    }

    public override void OnEnterArea()
    {
        base.OnEnterArea();
        var list = shared.bloomTriggers ??= new();
        if (bloom is null || list.Contains(this)) return;
        list.Add(this);
        ApplyValue();
    }

    public override void OnLeaveArea()
    {
        base.OnLeaveArea();
        if (bloom is null || shared.bloomTriggers is not { } list) return;
        list.Remove(this);
        if (list.Count == 0) ApplyDefault();
    }

    public override void ApplyValue()
    {
        if (bloom is not { } b) return;
        b.enabled = true;
        b.threshold = threshold;
        b.intensity = intensity;
        b.thresholdEF = thresholdEF;
        b.intensityEF = intensityEF;
        b.alphaThreshold = alphaThreshold;
        b.thresholdBg = thresholdBg;
        b.intensityBg = intensityBg;
        b.thresholdChar = thresholdChar;
        b.intensityChar = intensityChar;
        b.blurSize = blurSize;
        b.blurIterations = blurIterations;
        b.blurType = (int)blurType;
    }

    public override void ApplyDefault()
    {
        if (bloom is { } b) b.enabled = false;
    }

    public override void CopyValue()
    {
        if (bloom is not { } b) return;
        threshold = b.threshold; intensity = b.intensity; thresholdEF = b.thresholdEF; intensityEF = b.intensityEF;
        alphaThreshold = b.alphaThreshold; thresholdBg = b.thresholdBg; intensityBg = b.intensityBg;
        thresholdChar = b.thresholdChar; intensityChar = b.intensityChar; blurSize = b.blurSize;
        blurIterations = b.blurIterations; blurType = (BlurType)b.blurType;
    }
}
