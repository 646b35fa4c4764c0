using System.Diagnostics;

namespace Engine;

/// <summary>The frame's clocks: scaled game time, unscaled time and real time since start-up.</summary>
public sealed class FrameClock
{
    readonly Stopwatch _real = Stopwatch.StartNew();
    double _manualReal;

    /// <summary>When set, real time advances only with the stepped frames, so tests are repeatable.</summary>
    public bool Manual { get; init; }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float realtimeSinceStartup => (float)(Manual ? _manualReal : _real.Elapsed.TotalSeconds);

    internal void Advance(float unscaledDt)
    {
        if (Manual) _manualReal += unscaledDt;
        unscaledDt = Math.Min(unscaledDt, maximumDeltaTime);
        unscaledDeltaTime = unscaledDt;
        unscaledTime += unscaledDt;
        deltaTime = unscaledDt * timeScale;
        time += deltaTime;
        frameCount++;
    }
}
