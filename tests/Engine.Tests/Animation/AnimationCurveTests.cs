using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]   // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]  // a straight line's slopes give the line itself
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(7f, 10f)]   // after the last key: its value
    public void Linear_FollowsTheLineAndClampsOutside(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(time), 4);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)] // flat ends: 3s² - 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_IsTheSmoothStepBetweenItsValues(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(time), 4);
    }

    [Fact]
    public void Segment_UsesTheFirstKeysOutSlopeAndTheSecondsInSlope_ScaledByTheSegmentLength()
    {
        // Over [0, 2]: h10 at s = 0.5 is 0.125, times dt 2 times the out-slope 4 adds 1; the in-slope 0 adds nothing.
        var curve = new AnimationCurve(new Keyframe(0, 0, inTangent: 100, outTangent: 4), new Keyframe(2, 0, inTangent: 0, outTangent: 100));
        Assert.Equal(1f, curve.Evaluate(1), 4);
    }

    [Fact]
    public void InfiniteSlope_HoldsTheFirstValueUntilTheNextKey()
    {
        var curve = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 8));
        Assert.Equal(3f, curve.Evaluate(0.99f));
        Assert.Equal(8f, curve.Evaluate(1));
    }

    [Fact]
    public void Keys_AreKeptInTimeOrder_AndAddKeyRefusesATakenTime()
    {
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0));
        Assert.Equal(1, curve.AddKey(1, 10));
        Assert.Equal(-1, curve.AddKey(2, 99));
        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
        Assert.Equal(20f, curve.Evaluate(2));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }
}

public sealed class CurveWrapAndGradientTests
{
    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 10f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]      // 2.5 wraps to 0.5 of the keyed span [0, 1]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)] // on the way back: 1.25 reads 0.75
    [InlineData(WrapMode.PingPong, 2.25f, 2.5f)] // forward again
    [InlineData(WrapMode.Loop, 1f, 10f)]       // the last key itself is not wrapped
    public void PostWrap_DecidesWhatFollowsTheLastKey(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -0.25f, 0f)]
    [InlineData(WrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, -0.25f, 2.5f)]
    public void PreWrap_DecidesWhatComesBeforeTheFirstKey(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        curve.preWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Theory]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.75f)]
    [InlineData(GradientMode.Fixed, 0.25f, 1f, 0.5f)]   // the later key's values held flat
    [InlineData(GradientMode.Blend, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 2f, 1f, 0.5f)]      // past the last key: its values
    public void Gradient_BlendsOrHoldsColourAndAlphaKeysApart(GradientMode mode, float time, float red, float alpha)
    {
        var g = new Gradient { mode = mode };
        g.SetKeys([new(new Color(1, 0, 0), 0.5f), new(new Color(0, 0, 0), 0f)], [new(1, 0), new(0.5f, 0.5f)]);
        var c = g.Evaluate(time);
        Assert.Equal(red, c.r, 4);
        Assert.Equal(alpha, c.a, 4);
    }

    [Fact]
    public void NewGradient_IsOpaqueWhite_AndMinMaxGradientPicksBetweenTwoColours()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
        var two = new MinMaxGradient { mode = GradientSourceMode.TwoColors, colorMin = Color.black, colorMax = Color.white };
        Assert.Equal(0.25f, two.Evaluate(0, 0.25f).g, 4);
        Assert.Equal(new Color(0, 0, 1), new MinMaxGradient(new Color(0, 0, 1)).Evaluate(0.9f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.7354f)]
    [InlineData(0.002f, 0.02584f)] // the straight part of the sRGB curve
    [InlineData(1f, 1f)]
    public void Gamma_IsTheSrgbEncoding_AndLinearUndoesIt(float linear, float gamma)
    {
        var c = new Color(linear, linear, linear, 0.3f);
        Assert.Equal(gamma, c.gamma.r, 3);
        Assert.Equal(0.3f, c.gamma.a);
        Assert.Equal(linear, c.gamma.linear.g, 4);
    }
}
