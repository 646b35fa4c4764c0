using System.Diagnostics;

namespace Engine;

/// <summary>
/// The frame's clocks: scaled game time, unscaled time and real time since start-up, summed in double precision so
/// they do not drift over a long session. While the loop runs its fixed steps, <see cref="deltaTime"/> and
/// <see cref="time"/> read the fixed step's values.
/// </summary>
public sealed class FrameClock
{
    readonly Stopwatch _real = Stopwatch.StartNew();
    double _manualReal;
    double _time, _unscaledTime, _fixedTime;
    float _deltaTime;

    /// <summary>When set, real time advances only with the stepped frames, so tests are repeatable.</summary>
    public bool Manual { get; init; }

    public float deltaTime => InFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime { get; private set; }
    public float time => (float)timeAsDouble;
    public double timeAsDouble => InFixedStep ? _fixedTime : _time;
    public float unscaledTime => (float)_unscaledTime;
    public int frameCount { get; private set; }
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// When above zero, game time (scaled and unscaled) advances by this much each frame however long the frame took,
    /// so a recorded run plays the same moments of its course on a slow machine as on a fast one; real time runs on.
    /// </summary>
    public float captureDeltaTime { get; set; }

    /// <summary>True while the loop runs a fixed step.</summary>
    public bool InFixedStep { get; private set; }

    public float realtimeSinceStartup => (float)realtimeAsDouble;
    public double realtimeAsDouble => Manual ? _manualReal : _real.Elapsed.TotalSeconds;

    internal void Advance(float unscaledDt)
    {
        if (Manual) _manualReal += unscaledDt;
        if (captureDeltaTime > 0) unscaledDt = captureDeltaTime;
        unscaledDt = Math.Min(unscaledDt, maximumDeltaTime);
        unscaledDeltaTime = unscaledDt;
        _unscaledTime += unscaledDt;
        _deltaTime = unscaledDt * timeScale;
        _time += _deltaTime;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        _fixedTime += fixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
