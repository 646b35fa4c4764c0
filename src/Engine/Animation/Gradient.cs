namespace Engine.Animation;

/// <summary>How a gradient goes from one key to the next: a straight blend, or the next key's value held flat.</summary>
public enum GradientMode { Blend = 0, Fixed = 1 }

/// <summary>A colour (alpha ignored) at a time in 0..1.</summary>
public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}

/// <summary>An alpha at a time in 0..1.</summary>
public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}

/// <summary>
/// A colour over 0..1 from colour keys and separate alpha keys, each in time order. Between two keys <see cref="GradientMode.Blend"/>
/// mixes linearly and <see cref="GradientMode.Fixed"/> takes the later key's value; before the first key and after
/// the last the end value holds. A new gradient is opaque white throughout.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0), new(Color.white, 1)];
    public GradientAlphaKey[] alphaKeys = [new(1, 0), new(1, 1)];
    public GradientMode mode;

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float time)
    {
        var k = colorKeys;
        if (k is null || k.Length == 0) return Color.white;
        if (time <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (k[i].time < time) continue;
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            return span <= 0 ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (time - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    float EvaluateAlpha(float time)
    {
        var k = alphaKeys;
        if (k is null || k.Length == 0) return 1;
        if (time <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (k[i].time < time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            return span <= 0 ? k[i].alpha : k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * ((time - k[i - 1].time) / span);
        }
        return k[^1].alpha;
    }
}
