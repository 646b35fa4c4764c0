using Engine;
using Engine.Animation;
using Engine.Effects;

namespace TQ.Utility;

/// <summary>Sets the playback speed of every particle emitter and animator under an effect, collected on first use.</summary>
public class EffectVariableSpeed : Script
{
    public ParticleSystem[]? particles;
    public Animator[]? animators;
    public float _speed = 1;

    public float speed => _speed;

    public void SetSpeed(float speed)
    {
        if (MathF.Abs(speed - _speed) < 1e-6f) return;
        _speed = speed;
        foreach (var p in particles ??= gameObject.GetComponentsInChildren<ParticleSystem>(true)) p.simulationSpeed = speed;
        foreach (var a in animators ??= gameObject.GetComponentsInChildren<Animator>(true)) a.speed = speed;
    }
}
