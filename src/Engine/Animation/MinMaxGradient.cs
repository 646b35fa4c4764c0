namespace Engine.Animation;

public enum GradientSourceMode { Color = 0, Gradient = 1, TwoColors = 2, TwoGradients = 3 }

/// <summary>
/// A colour that is one colour, a gradient over time, or a pick between two colours or two gradients by a factor in
/// 0..1 (an emitter's random value per particle).
/// </summary>
public sealed class MinMaxGradient
{
    public GradientSourceMode mode;
    public Color colorMin = Color.white;
    public Color colorMax = Color.white;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient() { }
    public MinMaxGradient(Color color) => colorMax = colorMin = color;
    public MinMaxGradient(Gradient gradient) { mode = GradientSourceMode.Gradient; gradientMax = gradient; }

    public Color color => colorMax;
    public Gradient? gradient => gradientMax;

    public Color Evaluate(float time, float lerpFactor = 1) => mode switch
    {
        GradientSourceMode.Gradient => gradientMax?.Evaluate(time) ?? Color.white,
        GradientSourceMode.TwoColors => Color.Lerp(colorMin, colorMax, lerpFactor),
        GradientSourceMode.TwoGradients => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerpFactor),
        _ => colorMax,
    };
}
