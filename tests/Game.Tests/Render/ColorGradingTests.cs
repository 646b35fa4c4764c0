using System.Numerics;
using Engine.Animation;
using TQ.Render.Post;

namespace Game.Tests.Render;

/// <summary>The grading curves, their textures and the colour utilities that feed the look-up table.</summary>
public sealed class ColorGradingTests
{
    [Fact]
    public void NeutralMaster_SamplesTexelOverPrecision_AndAKeylessHueCurveSamplesHalf()
    {
        var curves = new ColorCurves();
        var master = curves.Master.GetTexture();
        var hue = curves.HueVsHue.GetTexture();
        foreach (int i in (int[])[0, 1, 64, 100, 127])
        {
            Assert.Equal(i / 128f, master.GetPixel(i, 0).r, 2);
            Assert.Equal(0.5f, hue.GetPixel(i, 0).r, 2);
        }
        Assert.Equal(0.5f, curves.HueVsHue.Evaluate(0.3f));
    }

    // Keys 0.2 → 0.3 and 0.8 → 0.7 with flat tangents: past the ends the wrapped keys (−0.2 → 0.7, 1.2 → 0.3) take part,
    // so both ends meet halfway at 0.5 where a plain curve would hold its end values.
    [Theory]
    [InlineData(0f, 0.5f, 0.3f)]
    [InlineData(1f, 0.5f, 0.7f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void LoopingCurve_UsesTheWrappedKeyPastItsEnds(float at, float looping, float plain)
    {
        Keyframe[] keys = [new Keyframe(0.2f, 0.3f), new Keyframe(0.8f, 0.7f)];
        Assert.Equal(looping, new TextureCurve(keys, 0.5f, true, new Vector2(0, 1)).Evaluate(at), 4);
        Assert.Equal(plain, new TextureCurve(keys, 0.5f, false, new Vector2(0, 1)).Evaluate(at), 4);
    }

    [Theory]
    [InlineData(0x00, new[] { false, false, false, false, false, false, false, false })]
    [InlineData(0x01, new[] { true, false, false, false, false, false, false, false })]
    [InlineData(0x80, new[] { false, false, false, false, false, false, false, true })]
    [InlineData(0x40, new[] { false, false, false, false, false, false, true, false })]
    [InlineData(0xFF, new[] { true, true, true, true, true, true, true, true })]
    public void ActiveFlag_PicksTheDesignersCurvePerBit(int flag, bool[] designer)
    {
        var c = new ColorCurves { activeFlag = flag };
        var picked = new[] { c.Master, c.Red, c.Green, c.Blue, c.HueVsHue, c.HueVsSat, c.SatVsSat, c.LumVsSat };
        var own = new[] { c.master, c.red, c.green, c.blue, c.hueVsHue, c.hueVsSat, c.satVsSat, c.lumVsSat };
        for (int i = 0; i < 8; i++) Assert.Equal(designer[i], ReferenceEquals(picked[i], own[i]));
    }

    [Fact]
    public void ColorBalance_OfZero_IsOneWithinFourMillionths()
    {
        var lms = ColorUtils.ColorBalanceToLMSCoeffs(0, 0);
        foreach (float v in (float[])[lms.X, lms.Y, lms.Z]) Assert.InRange(v, 1 - 4e-6f, 1 + 4e-6f);
        Assert.Equal(0.32902f, ColorUtils.StandardIlluminantY(0.31271f), 4);
        Assert.NotEqual(ColorUtils.ColorBalanceToLMSCoeffs(-30, 0).Z, ColorUtils.ColorBalanceToLMSCoeffs(30, 0).Z, 3);
    }

    [Fact]
    public void NeutralLiftGammaGain_GiveZeroOneOne()
    {
        var n = new Vector4(1, 1, 1, 0);
        var (lift, gamma, gain) = ColorUtils.PrepareLiftGammaGain(n, n, n);
        AssertClose(Vector4.Zero, lift);
        AssertClose(new Vector4(1, 1, 1, 0), gamma);
        AssertClose(new Vector4(1, 1, 1, 0), gain);
        var (warmLift, _, _) = ColorUtils.PrepareLiftGammaGain(new Vector4(1, 0.5f, 0.5f, 0), n, n);
        Assert.True(warmLift.X > 0 && warmLift.Y < 0, $"a red lift raises red against the others: {warmLift}");
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 1, 1, 1)]
    [InlineData(1, 1, 1, 0.1f, 1.4f, 1.4f, 1.4f)]   // a positive weight counts four times
    [InlineData(1, 1, 1, -0.1f, 0.9f, 0.9f, 0.9f)]  // a negative one once
    [InlineData(0, 0, 0, -1, 0, 0, 0)]              // clamped at 0
    public void ShadowsMidtonesHighlights_WeighTheirFourthComponent(float x, float y, float z, float w, float ex, float ey, float ez)
    {
        var (s, _, _) = ColorUtils.PrepareShadowsMidtonesHighlights(new Vector4(x, y, z, w), Vector4.One, Vector4.One);
        AssertClose(new Vector4(ex, ey, ez, 0), s);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04045f, 0.0031308f)]
    [InlineData(0.5f, 0.2140411f)]
    [InlineData(1f, 1f)]
    public void TransferFunctions_AreTheSrgbPair(float gamma, float linear)
    {
        Assert.Equal(linear, ColorUtils.GammaToLinear(gamma), 5);
        Assert.Equal(gamma, ColorUtils.LinearToGamma(linear), 4);
    }

    [Fact]
    public void SplitToning_PutsTheBalanceOverAHundredInTheShadowsW()
    {
        var (s, h) = ColorUtils.PrepareSplitToning(new Vector4(0.1f, 0.2f, 0.3f, 1), new Vector4(0.4f, 0.5f, 0.6f, 1), 50);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.5f), s);
        Assert.Equal(new Vector4(0.4f, 0.5f, 0.6f, 0), h);
    }

    static void AssertClose(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
