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
