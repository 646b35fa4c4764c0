using System.Numerics;
using Engine;
using Engine.Effects;

namespace TQ;

/// <summary>
/// Homing particles: <see cref="delay"/> seconds after its emitter starts playing, every live particle is pulled
/// straight toward the target (in this component's local frame, plus <see cref="positionOffset"/>) at
/// <see cref="speed"/> and dies when it would pass it. The particle buffer is made once, at the emitter's maximum
/// count, and reused every frame.
/// </summary>
public class ParticleFly : Script
{
    public Transform? targetTransform;
    public Vector3? targetPosition;
    public Vector3 positionOffset;
    public float speed = 0.1f;
    public float delay;
    ParticleSystem? _emitter;
    Particle[] _buffer = [];
    float? particleStartTime;

    protected override void OnWake() => _emitter = GetComponent<ParticleSystem>();

    /// <summary>Sizes the buffer to the emitter's maximum and takes the target's origin into this component's local frame.</summary>
    public void CalTargetPosition()
    {
        if (!_emitter.IsAlive()) return;
        int max = Math.Max(0, _emitter!.maxParticles);
        if (_buffer.Length != max) _buffer = new Particle[max];
        if (targetTransform.IsAlive()) targetPosition = transform.InverseTransformPoint(targetTransform!.position);
    }

    protected override void OnUpdate() => Steer();

    internal void Steer()
    {
        if (!_emitter.IsAlive() || !_emitter!.isPlaying)
        {
            particleStartTime = null;
            return;
        }
        float now = Time.time;
        particleStartTime ??= now;
        if (now - particleStartTime.Value <= delay) return;
        if (targetTransform.IsAlive()) CalTargetPosition();
        if (targetPosition is not { } target) return;
        if (_buffer.Length != _emitter.maxParticles) CalTargetPosition();
        int n = _emitter.GetParticles(_buffer);
        var to = target + positionOffset;
        float stepLength = speed * Time.deltaTime;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _buffer[i];
            if (p.remainingLifetime <= 0) continue;
            p.velocity = Vector3.Zero;
            var toTarget = to - p.position;
            float d = toTarget.Length();
            if (d >= stepLength && d > 0) p.position += toTarget / d * stepLength;
            else
            {
                p.position = to;
                p.remainingLifetime = -1;
            }
        }
        _emitter.SetParticles(_buffer.AsSpan(0, n));
    }
}
