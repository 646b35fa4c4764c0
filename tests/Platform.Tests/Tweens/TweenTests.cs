using System.Numerics;
using Engine;
using Platform.Tweens;

namespace Platform.Tests.Tweens;

/// <summary>Tweens driven by the frame loop: eased values over the duration, loops, directions and clocks.</summary>
public sealed class TweenTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static PositionTween Slide(Ease ease = Ease.Linear, TweenLoop loop = TweenLoop.Once)
    {
        var tween = new GameObject("slider").AddComponent<PositionTween>();
        tween.SetPosition(Vector3.Zero, new Vector3(100, 0, 0));
        tween.duration = 1;
        tween.ease = ease;
        tween.loop = loop;
        return tween;
    }

    // Expected x (of 100) at 0, 0.25, 0.5 and 1 of the duration.
    [Theory]
    [InlineData(Ease.Linear, 0, 25, 50, 100)]
    [InlineData(Ease.InQuad, 0, 6.25, 25, 100)]
    [InlineData(Ease.OutQuad, 0, 43.75, 75, 100)]
    [InlineData(Ease.InOutQuad, 0, 12.5, 50, 100)]
    [InlineData(Ease.InCubic, 0, 1.5625, 12.5, 100)]
    [InlineData(Ease.OutCubic, 0, 57.8125, 87.5, 100)]
    [InlineData(Ease.InOutSine, 0, 14.6447, 50, 100)]
    [InlineData(Ease.OutBack, 0, 81.741, 108.7698, 100)]
    [InlineData(Ease.OutBounce, 0, 47.2656, 76.5625, 100)]
    public void EasedPosition_AtQuarterPoints(Ease ease, double at0, double at25, double at50, double at100)
    {
        var tween = Slide(ease);
        tween.Play();
        Assert.Equal(at0, tween.transform.localPosition.X, 2);
        _engine.Step(1, 0.25f);
        Assert.Equal(at25, tween.transform.localPosition.X, 2);
        _engine.Step(1, 0.25f);
        Assert.Equal(at50, tween.transform.localPosition.X, 2);
        _engine.Step(2, 0.25f);
        Assert.Equal(at100, tween.transform.localPosition.X, 2);
        Assert.False(tween.isPlaying);
    }

    [Fact]
    public void Finished_RunsOnceAtTheEnd_AndReversePlayEndsAtTheStart()
    {
        var tween = Slide();
        var finished = new List<float>();
        tween.onFinished += t => finished.Add(t.transform.localPosition.X);
        tween.Play();
        _engine.Step(6, 0.25f);
        tween.PlayReverse();
        Assert.Equal(100, tween.transform.localPosition.X, 3);
        _engine.Step(1, 0.25f);
        Assert.Equal(75, tween.transform.localPosition.X, 3);
        _engine.Step(4, 0.25f);
        Assert.Equal([100f, 0f], finished);
    }

    [Fact]
    public void PingPong_TurnsBackAtTheEnd_AndLoopStartsOver()
    {
        var pingPong = Slide(loop: TweenLoop.PingPong);
        var loop = Slide(loop: TweenLoop.Loop);
        pingPong.Play();
        loop.Play();
        _engine.Step(5, 0.25f);
        Assert.Equal(75, pingPong.transform.localPosition.X, 3);
        Assert.True(pingPong.isReversed);
        Assert.Equal(25, loop.transform.localPosition.X, 3);
        _engine.Step(4, 0.25f);
        Assert.Equal(25, pingPong.transform.localPosition.X, 3);
        Assert.False(pingPong.isReversed);
        Assert.True(pingPong.isPlaying && loop.isPlaying);
    }

    [Fact]
    public void Delay_HoldsTheStart()
    {
        var tween = Slide();
        tween.delay = 0.5f;
        tween.Play();
        _engine.Step(2, 0.25f);
        Assert.Equal(0, tween.transform.localPosition.X, 3);
        _engine.Step(1, 0.25f);
        Assert.Equal(25, tween.transform.localPosition.X, 3);
    }

    [Theory]
    [InlineData(TweenClock.Scaled, 0)]
    [InlineData(TweenClock.Unscaled, 50)]
    [InlineData(TweenClock.Physics, 0)]
    public void AtTimeScaleZero_OnlyUnscaledTweensMove(TweenClock clock, float expected)
    {
        var tween = Slide();
        tween.clock = clock;
        tween.Play();
        Time.timeScale = 0;
        _engine.Step(2, 0.25f);
        Assert.Equal(expected, tween.transform.localPosition.X, 3);
    }

    [Fact]
    public void PhysicsClockTween_MovesWithTheFixedSteps()
    {
        var tween = Slide();
        tween.clock = TweenClock.Physics;
        Time.fixedDeltaTime = 0.25f;
        tween.Play();
        _engine.Step(2, 0.25f);
        Assert.Equal(50, tween.transform.localPosition.X, 3);
    }
}
