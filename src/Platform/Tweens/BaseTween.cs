using Engine;

namespace Platform.Tweens;

/// <summary>How a tween goes on past its end: it stops, starts over, or turns back.</summary>
public enum TweenLoop { Once, Loop, PingPong }

/// <summary>Which clock drives a tween: game time (stops at time scale 0), real time, or the physics step.</summary>
public enum TweenClock { Scaled, Unscaled, Physics }

/// <summary>
/// A tween component: once played it moves its value from the start to the end over <see cref="duration"/> seconds
/// after <see cref="delay"/>, shaped by <see cref="ease"/>. Forward goes start to end, reverse end to start; a
/// ping-pong loop turns at each end. <see cref="onFinished"/> runs when a once-only tween reaches its end.
/// </summary>
public abstract class BaseTween : Script
{
    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.Linear;
    public TweenLoop loop = TweenLoop.Once;
    public TweenClock clock = TweenClock.Scaled;

    /// <summary>The object the tween moves; none means its own.</summary>
    public GameObject? target;

    /// <summary>Runs each time a once-only tween reaches its end (the start, when played in reverse).</summary>
    public event Action<BaseTween>? onFinished;

    float _elapsed;
    bool _reverse;

    protected GameObject Target => target.IsAlive() ? target : gameObject;

    public bool isPlaying { get; private set; }

    /// <summary>True while it runs from end to start.</summary>
    public bool isReversed => _reverse;

    /// <summary>The linear progress of the current pass, 0 at the start value and 1 at the end value.</summary>
    public float progress { get; private set; }

    /// <summary>Starts the tween over from its start value.</summary>
    public void Play() => Play(true);

    /// <summary>Starts over towards the end (<paramref name="forward"/>) or towards the start.</summary>
    public void Play(bool forward)
    {
        _elapsed = 0;
        _reverse = !forward;
        isPlaying = true;
        Show(forward ? 0 : 1);
        if (duration <= 0 && delay <= 0) Advance(0);
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Stops where it is.</summary>
    public void Stop() => isPlaying = false;

    protected override void OnUpdate()
    {
        if (clock == TweenClock.Physics) return;
        Advance(clock == TweenClock.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    protected override void OnFixedUpdate()
    {
        if (clock == TweenClock.Physics) Advance(Time.fixedDeltaTime);
    }

    /// <summary>Moves the tween on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (!isPlaying) return;
        _elapsed += seconds;
        float run = _elapsed - delay;
        if (run < 0) return;
        if (duration <= 0) { Finish(); return; }
        while (run >= duration && loop != TweenLoop.Once)
        {
            run -= duration;
            _elapsed -= duration;
            if (loop == TweenLoop.PingPong) _reverse = !_reverse;
        }
        if (run >= duration) { Finish(); return; }
        Show(_reverse ? 1 - run / duration : run / duration);
    }

    void Finish()
    {
        isPlaying = false;
        Show(_reverse ? 0 : 1);
        onFinished?.Invoke(this);
    }

    void Show(float t)
    {
        progress = t;
        Apply(Easing.Evaluate(ease, t));
    }

    /// <summary>Shows the value at eased progress <paramref name="t"/> (0 at the start, 1 at the end; may overshoot).</summary>
    protected abstract void Apply(float t);
}
