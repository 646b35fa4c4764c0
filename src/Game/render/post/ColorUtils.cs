using System.Numerics;
using Engine;

namespace TQ.Render.Post;

/// <summary>The colour space the program's shaders work in.</summary>
public enum ColorSpace { Gamma, Linear }

/// <summary>
/// Pure colour functions of the grading table: white balance in LMS, lift/gamma/gain, shadows-midtones-highlights,
/// split toning and the sRGB transfer pair. The project draws in gamma space (<see cref="activeColorSpace"/>).
/// </summary>
public static class ColorUtils
{
    public const ColorSpace activeColorSpace = ColorSpace.Gamma;

    /// <summary>The standard sRGB transfer function, gamma-encoded value to linear.</summary>
    public static float GammaToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The inverse sRGB transfer function, linear value to gamma-encoded.</summary>
    public static float LinearToGamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    public static Color GammaToLinear(Color c) => new(GammaToLinear(c.r), GammaToLinear(c.g), GammaToLinear(c.b), c.a);
    public static Color LinearToGamma(Color c) => new(LinearToGamma(c.r), LinearToGamma(c.g), LinearToGamma(c.b), c.a);

    public static float StandardIlluminantY(float x) => 2.87f * x - 3 * x * x - 0.27509508f;

    public static Vector3 CIExyToLMS(float x, float y)
    {
        float X = x / y, Y = 1, Z = (1 - x - y) / y;
        return new Vector3(0.7328f * X + 0.4296f * Y - 0.1624f * Z,
            -0.7036f * X + 1.6975f * Y + 0.0061f * Z,
            0.0030f * X + 0.0136f * Y + 0.9834f * Z);
    }

    public static Vector3 ColorBalanceToLMSCoeffs(float temperature, float tint)
    {
        float t1 = temperature / 65f, t2 = tint / 65f;
        float x = 0.31271f - t1 * (t1 < 0 ? 0.1f : 0.05f);
        float y = StandardIlluminantY(x) + t2 * 0.05f;
        return new Vector3(0.949237f, 1.03542f, 1.08728f) / CIExyToLMS(x, y);
    }

    public static (Vector4 shadows, Vector4 midtones, Vector4 highlights) PrepareShadowsMidtonesHighlights(Vector4 shadows, Vector4 midtones, Vector4 highlights) =>
        (Shmh(shadows), Shmh(midtones), Shmh(highlights));

    static Vector4 Shmh(Vector4 v)
    {
        float weight = v.W * (v.W < 0 ? 1 : 4);
        return new Vector4(MathF.Max(GammaToLinear(v.X) + weight, 0), MathF.Max(GammaToLinear(v.Y) + weight, 0), MathF.Max(GammaToLinear(v.Z) + weight, 0), 0);
    }

    public static (Vector4 lift, Vector4 gamma, Vector4 gain) PrepareLiftGammaGain(Vector4 lift, Vector4 gamma, Vector4 gain)
    {
        var l = Linear(lift) * 0.15f;
        float L = Luminance(l);
        var g = Linear(gamma) * 0.8f;
        float G = Luminance(g);
        var n = Linear(gain) * 0.8f;
        float N = Luminance(n);
        return (new Vector4(lift.W + l.X - L, lift.W + l.Y - L, lift.W + l.Z - L, 0),
            new Vector4(1 / MathF.Max(gamma.W + 1 + g.X - G, 0.001f), 1 / MathF.Max(gamma.W + 1 + g.Y - G, 0.001f), 1 / MathF.Max(gamma.W + 1 + g.Z - G, 0.001f), 0),
            new Vector4(gain.W + 1 + n.X - N, gain.W + 1 + n.Y - N, gain.W + 1 + n.Z - N, 0));
    }

    static Vector3 Linear(Vector4 v) => new(GammaToLinear(v.X), GammaToLinear(v.Y), GammaToLinear(v.Z));

    public static float Luminance(Vector3 c) => 0.2126729f * c.X + 0.7151522f * c.Y + 0.072175f * c.Z;
    public static float Luminance(Color c) => 0.2126729f * c.r + 0.7151522f * c.g + 0.072175f * c.b;

    public static (Vector4 shadows, Vector4 highlights) PrepareSplitToning(Vector4 shadows, Vector4 highlights, float balance) =>
        (new Vector4(shadows.X, shadows.Y, shadows.Z, balance / 100f), new Vector4(highlights.X, highlights.Y, highlights.Z, 0));

    public static Color ConvertLinearToActiveColorSpace(Color c) => activeColorSpace == ColorSpace.Linear ? c : LinearToGamma(c);
    public static Color ConvertSRGBToActiveColorSpace(Color c) => activeColorSpace == ColorSpace.Linear ? GammaToLinear(c) : c;

    /// <summary>A tint made linear and divided by its luminance, so it colours without brightening; black acts as white.</summary>
    public static Color NormalisedTint(Color tint)
    {
        var linear = GammaToLinear(tint);
        float l = Luminance(linear);
        return l > 0 ? new Color(linear.r / l, linear.g / l, linear.b / l, linear.a / l) : Color.white;
    }
}
