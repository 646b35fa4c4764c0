using Engine;
using Engine.Animation;
using Engine.Effects;

namespace TQ;

/// <summary>Gives the clip players, animators and particle emitters under it (those active at waking) one playback speed on every enabling.</summary>
public class EffectSpeedCtrl : Script
{
    public float speed = 1;
    public List<Animation> animations = new();
    public List<Animator> animators = new();
    public List<ParticleSystem> particleSystems = new();

    protected override void OnWake()
    {
        animations.AddRange(SwitchedOnChildren.Of<Animation>(gameObject));
        animators.AddRange(SwitchedOnChildren.Of<Animator>(gameObject));
        particleSystems.AddRange(SwitchedOnChildren.Of<ParticleSystem>(gameObject));
    }

    protected override void OnEnable()
    {
        foreach (var a in animations)
            if (a.IsAlive()) foreach (var state in a.states) state.speed = speed;
        foreach (var a in animators) if (a.IsAlive()) a.speed = speed;
        foreach (var p in particleSystems) if (p.IsAlive()) p.simulationSpeed = speed;
    }
}
