using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Graphics;

namespace TQ.Tools;

/// <summary>
/// Hides an effect on every enabling (animators and renderers off, emitters stopped and cleared) and starts it after
/// <see cref="delayTime"/> seconds of game time. Disabling meanwhile cancels the start, so the effect stays hidden.
/// </summary>
public class DelayPlay : Script
{
    public float delayTime;
    [NonSerialized] public bool initialized;
    [NonSerialized] public Animator[] _as = [];
    [NonSerialized] public ParticleSystem[] _ps = [];
    [NonSerialized] public Renderer[] _rs = [];
    float _remaining = -1;

    protected override void OnEnable()
    {
        if (!initialized)
        {
            _as = gameObject.GetComponentsInChildren<Animator>();
            _ps = gameObject.GetComponentsInChildren<ParticleSystem>();
            _rs = gameObject.GetComponentsInChildren<Renderer>();
            initialized = true;
        }
        foreach (var a in _as) if (a.IsAlive()) a.enabled = false;
        foreach (var p in _ps) if (p.IsAlive()) p.Stop(clear: true);
        foreach (var r in _rs) if (r.IsAlive()) r.enabled = false;
        _remaining = delayTime;
    }

    protected override void OnUpdate()
    {
        if (_remaining < 0) return;
        _remaining -= Time.deltaTime;
        if (_remaining > 0) return;
        _remaining = -1;
        foreach (var a in _as) if (a.IsAlive()) a.enabled = true;
        foreach (var p in _ps) if (p.IsAlive()) p.Play();
        foreach (var r in _rs) if (r.IsAlive()) r.enabled = true;
    }

    protected override void OnDisable() => _remaining = -1;
}
