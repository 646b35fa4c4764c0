using System.Collections;
using Engine;
using Engine.Tests.Assets;

namespace Engine.Tests.Core;

/// <summary>How many fixed steps frames of a given length run, and what time reads inside them.</summary>
public sealed class FixedStepTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    sealed class StepCounter : Script
    {
        public readonly List<(float delta, float time)> Steps = new();
        protected internal override void OnFixedUpdate() => Steps.Add((Time.deltaTime, Time.time));
    }

    [Theory]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 10, 25)]
    [InlineData(0.3f, 10, 150)]
    public void FrameTimes_RunTheFixedStepsTheyCover(float frame, int frames, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        _engine.Step(frames, frame);
        Assert.Equal(expectedSteps, counter.Steps.Count);
    }

    [Fact]
    public void InsideAFixedStep_DeltaAndTimeReadTheFixedValues()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        _engine.Step(2, 0.05f);

        Assert.Equal(5, counter.Steps.Count);
        Assert.All(counter.Steps, s => Assert.Equal(0.02f, s.delta));
        Assert.Equal([0.02f, 0.04f, 0.06f, 0.08f, 0.1f], counter.Steps.Select(s => MathF.Round(s.time, 4)));
        Assert.Equal(0.05f, Time.deltaTime);
    }

    [Fact]
    public void SlowFrame_BeyondTheStepCap_CarriesItsRemainderToTheNextFrames()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.fixedDeltaTime = 0.01f;
        _engine.Step(1, 0.3f);
        Assert.Equal(EngineLoop.MaxFixedStepsPerFrame, counter.Steps.Count);

        _engine.Step(1, 0.01f);
        _engine.Step(1, 0.01f);
        Assert.Equal(32, counter.Steps.Count);
    }

    [Fact]
    public void BacklogBeyondTheLongestFrame_IsDropped_WithAWarning()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.fixedDeltaTime = 0.005f;
        using var log = new LogCapture();

        _engine.Step(3, 0.3f);

        Assert.Equal(3 * EngineLoop.MaxFixedStepsPerFrame, counter.Steps.Count);
        Assert.Single(log.Warnings, w => w.Contains("fall behind"));
    }

    static IEnumerator WaitForSteps(List<string> log, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add($"resumed at {Time.time:0.00} fixed={World.Current.Time.InFixedStep}");
        }
    }

    [Fact]
    public void WaitForFixedUpdate_ResumesAfterEachFollowingFixedStep_InsideItsTime()
    {
        var log = new List<string>();
        var host = new GameObject("host").AddComponent<StepCounter>();
        host.StartRoutine(WaitForSteps(log, 3));

        _engine.Step(1, 0.01f);
        Assert.Empty(log);
        _engine.Step(1, 0.01f);
        Assert.Equal(["resumed at 0.02 fixed=True"], log);
        _engine.Step(1, 0.05f);
        Assert.Equal(["resumed at 0.02 fixed=True", "resumed at 0.04 fixed=True", "resumed at 0.06 fixed=True"], log);
    }

    [Fact]
    public void Clock_SumsInDoublePrecision_OverHoursOfFrames()
    {
        var clock = new FrameClock { Manual = true };
        const int frames = 60 * 60 * 60 * 10;
        for (int i = 0; i < frames; i++) clock.Advance(1f / 60f);
        Assert.Equal(36000.0, clock.timeAsDouble, 0.01);
        Assert.Equal(36000f, clock.unscaledTime, 0.01f);
    }

    [Fact]
    public void ACaptureStep_AdvancesGameTimeEvenly_WhateverTheFramesTook_AndRealTimeRunsOn()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        World.Current.Time.captureDeltaTime = 0.05f;
        Time.timeScale = 0.5f;

        foreach (var real in new[] { 0.01f, 0.3f, 2f }) _engine.Step(1, real);

        var clock = World.Current.Time;
        Assert.Equal(0.15f, clock.unscaledTime, 0.0001f);
        Assert.Equal(0.075f, clock.time, 0.0001f);
        Assert.Equal(0.025f, Time.deltaTime, 0.0001f);
        // Fixed steps follow game time, not the 2.31 s the frames took.
        Assert.Equal(3, counter.Steps.Count);
        Assert.Equal(2.31f, clock.realtimeSinceStartup, 0.0001f);
    }
}
