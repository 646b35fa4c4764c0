using System.Numerics;

namespace Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float r = r, g = g, b = b, a = a;

    public static Color black => new(0, 0, 0);
    public static Color white => new(1, 1, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color yellow => new(1, 0.92f, 0.016f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly byte R8 => ToByte(r);
    public readonly byte G8 => ToByte(g);
    public readonly byte B8 => ToByte(b);
    public readonly byte A8 => ToByte(a);

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>The colour with each colour channel taken from linear to gamma (sRGB) encoding; alpha unchanged.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public readonly Color gamma => new(LinearToGamma(r), LinearToGamma(g), LinearToGamma(b), a);

    /// <summary>The colour with each colour channel taken from gamma (sRGB) to linear encoding; alpha unchanged.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public readonly Color linear => new(GammaToLinear(r), GammaToLinear(g), GammaToLinear(b), a);

    static float LinearToGamma(float v) =>
        v <= 0 ? 0 : v <= 0.0031308f ? 12.92f * v : v < 1 ? 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f : MathF.Pow(v, 1 / 2.2f);

    static float GammaToLinear(float v) =>
        v <= 0 ? 0 : v <= 0.04045f ? v / 12.92f : v < 1 ? MathF.Pow((v + 0.055f) / 1.055f, 2.4f) : MathF.Pow(v, 2.2f);

    public readonly Vector4 ToVector4() => new(r, g, b, a);
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
