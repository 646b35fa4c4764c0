using Engine;
using Engine.Effects;

namespace TQ;

/// <summary>
/// Clears the trails under it whenever it is enabled or disabled, so they restart from where the effect now is;
/// with a <see cref="delay"/> they stay off for that long after enabling and then start empty.
/// </summary>
public class ResetTrailRendererPos : Script
{
    public TrailRenderer[] trailRenderers = [];
    public float delay;
    public float curTime;
    public bool isEnable;

    protected override void OnWake() => trailRenderers = gameObject.GetComponentsInChildren<TrailRenderer>(true);

    protected override void OnEnable()
    {
        isEnable = false;
        curTime = Time.time + delay;
        Restart(delay <= 0);
    }

    protected override void OnUpdate()
    {
        if (isEnable || delay <= 0 || Time.time < curTime) return;
        isEnable = true;
        Restart(true);
    }

    protected override void OnDisable()
    {
        foreach (var trail in trailRenderers)
            if (trail.IsAlive()) trail.Clear();
    }

    void Restart(bool on)
    {
        foreach (var trail in trailRenderers)
        {
            if (!trail.IsAlive()) continue;
            trail.Clear();
            trail.enabled = on;
        }
    }
}
