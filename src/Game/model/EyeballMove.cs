using Engine;

namespace TQ.FwGame;

/// <summary>
/// The eyeballs' small random glances: while enabled, every few seconds the eyes turn a little and come back. The
/// avatar loader switches it with <see cref="AvatarModelLoader.SetEyeballRandomMove"/>.
/// </summary>
public sealed class EyeballMove : Script
{
    public float interval = 2.5f;
    public float angle = 6;
    float _next;
    float _yaw;

    protected override void OnUpdate()
    {
        _next -= Time.deltaTime;
        if (_next > 0) return;
        _next = interval;
        _yaw = _yaw == 0 ? Engine.Random.Range(-angle, angle) : 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var eye = transform.GetChild(i);
            var e = eye.localEulerAngles;
            eye.localEulerAngles = new System.Numerics.Vector3(e.X, _yaw, e.Z);
        }
    }
}
