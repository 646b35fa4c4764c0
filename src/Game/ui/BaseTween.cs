using Engine;

namespace TQ.Panel;

/// <summary>A small tween component: once played it moves its value from the start to the end over <see cref="duration"/> seconds of game time.</summary>
public abstract class BaseTween : Script
{
    public float duration = 0.3f;

    float _elapsed;

    public bool isPlaying { get; private set; }

    /// <summary>Starts the tween over from its start value.</summary>
    public void Play()
    {
        _elapsed = 0;
        isPlaying = true;
        Apply(duration > 0 ? 0 : 1);
        if (duration <= 0) isPlaying = false;
    }

    protected override void OnUpdate()
    {
        if (!isPlaying) return;
        _elapsed += Time.deltaTime;
        float t = Math.Clamp(_elapsed / duration, 0, 1);
        Apply(t);
        if (t >= 1) isPlaying = false;
    }

    /// <summary>Shows the value at <paramref name="t"/> (0 at the start, 1 at the end).</summary>
    protected abstract void Apply(float t);
}
