using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// Moves, turns or swings an effect object along its own axes, and can show it only after <see cref="delayTime"/>
/// and remove it after <see cref="lifeTime"/> (both counted from its start, by delayed calls that run while it is
/// hidden). The swing sets the local position outright, so it overrides the movement of the same frame.
/// </summary>
public class MotionTransform : Script
{
    public float delayTime;
    public float lifeTime;
    public Vector3 moveSpeed;
    public Vector3 rotateSpeed;
    public Vector3 sinRange;
    public float frequency = 5;
    public Transform? myTransform;

    protected override void OnStart()
    {
        myTransform = transform;
        if (delayTime > 0)
        {
            gameObject.SetActive(false);
            Invoke(nameof(JasonCreate), delayTime);
        }
        if (lifeTime > 0) Invoke(nameof(JasonDelete), lifeTime);
    }

    public void JasonCreate() => gameObject.SetActive(true);

    public void JasonDelete() => Destroy(gameObject);

    protected override void OnUpdate()
    {
        var t = myTransform ?? transform;
        float dt = Time.deltaTime;
        if (!CurveVectors.Same(moveSpeed, Vector3.Zero)) t.Translate(moveSpeed * dt);
        if (!CurveVectors.Same(rotateSpeed, Vector3.Zero)) t.Rotate(rotateSpeed * dt);
        if (!CurveVectors.Same(sinRange, Vector3.Zero)) t.localPosition = sinRange * MathF.Sin(Time.time * frequency);
    }
}
