using TQ.Mgr;

namespace Game.Tests.Services;

public sealed class PerformanceManagerTests : ServicesFixture
{
    readonly PerformanceManager _perf;
    int _low, _high;

    public PerformanceManagerTests() => _perf = GameManagerObject.AddComponent<PerformanceManager>();

    void Capture(int id, float low = 20, float high = 29) =>
        _perf.StartFrameCapture(id, 1f, low, high, () => _low++, () => _high++);

    [Theory]
    [InlineData(10, true, false)]
    [InlineData(60, false, true)]
    [InlineData(25, false, false)]
    public void SteadyFrameRate_CallsTheVerdictOfItsBandEveryFrameAfterTheWindow(int fps, bool low, bool high)
    {
        Capture(_perf.NextInstanceId());

        Engine.Step(fps / 2, 1f / fps);
        Assert.Equal((0, 0), (_low, _high));
        Engine.Step(fps * 2, 1f / fps);

        Assert.Equal(low, _low > fps / 2);
        Assert.Equal(high, _high > fps / 2);
        Assert.Equal(0, low ? _high : high ? _low : _low + _high);
    }

    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(3f, 4f)]
    [InlineData(4f, 5f)]
    public void RateAtAThreshold_CallsNeitherAction(float lowThreshold, float highThreshold)
    {
        int low = 0, high = 0;
        var watch = new PerformanceInstance
        {
            captureTime = 1, lowFpsThreshold = lowThreshold, highFpsThreshold = highThreshold,
            lowFpsAction = () => low++, highFpsAction = () => high++,
        };
        for (int i = 0; i <= 8; i++) watch.Sample(i * 0.25f);

        Assert.Equal((0, 0), (low, high));
    }

    [Fact]
    public void RestartingARunningCapture_KeepsItsObjectAndStartsANewWindow()
    {
        int id = _perf.NextInstanceId();
        Capture(id);
        Engine.Step(30, 1f / 60);
        var instance = _perf.instances[id];

        Capture(id, low: 5);

        Assert.Same(instance, _perf.instances[id]);
        Assert.Empty(instance.frameQueue);
        Assert.Equal(5, instance.lowFpsThreshold);
        Assert.Equal(2, _perf.NextInstanceId());
    }

    [Fact]
    public void StoppedCapture_KeepsNoStampsAndGivesNoVerdicts()
    {
        Capture(1);
        Capture(2);
        Engine.Step(10);

        _perf.StopFrameCapture(1);
        _perf.StopFrameCapture(99);
        Engine.Step(90, 1f / 10);

        Assert.False(_perf.instances[1].startFrameCapture);
        Assert.Empty(_perf.instances[1].frameQueue);
        Assert.NotEmpty(_perf.instances[2].frameQueue);
        _perf.ResetAllFrameCapture();
        Assert.Empty(_perf.instances[2].frameQueue);
        Assert.True(_perf.systemMemorySize > 0);
    }
}
