namespace Engine.Effects;

/// <summary>Colours at times 0..1, blended linearly between the keys (one key is a constant colour; none is white).</summary>
public sealed class ColorGradient
{
    public List<GradientKey> keys = new();

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.white;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            var (a, b) = (keys[i - 1], keys[i]);
            if (t > b.time) continue;
            float span = b.time - a.time;
            return Color.Lerp(a.color, b.color, span > 0 ? (t - a.time) / span : 1);
        }
        return keys[^1].color;
    }

    public static ColorGradient FromTo(Color start, Color end) => new() { keys = [new GradientKey { time = 0, color = start }, new GradientKey { time = 1, color = end }] };
}

public sealed class GradientKey
{
    public float time;
    public Color color = Color.white;
}
