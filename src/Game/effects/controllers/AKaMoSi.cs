using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// Lets <see cref="animation"/> carry the visual for <see cref="startCtrlTime"/>, bursting at once if the animated
/// visual passes the target along the line from its start, then homes the visual onto the point at
/// <see cref="targetOffset"/> in the target's space, closing in faster every frame; it bursts at the visual itself.
/// </summary>
public class AKaMoSi : EffectSelfMoveBase
{
    public float startCtrlTime = 0.4f;
    public float flyToTargetTime = 0.2f;
    public Vector3 targetOffset;
    public Engine.Animation.Animation? animation;
    public float curTime;
    public bool needCloseAnim;
    public bool isFly;
    public Vector3 startPos;

    public override void OnAwake()
    {
        base.OnAwake();
        isUseHalfBombDis = false;
        type = 3;
    }

    public override void OnSelfEnable()
    {
        base.OnSelfEnable();
        isStartCalcBomb = false;
        curTime = 0;
        if (animation.IsAlive()) animation!.enabled = true;
        needCloseAnim = true;
        isFly = false;
        startPos = effectTra?.parent is { } parent ? parent.position : transform.position;
    }

    public override void OnSelfUpdate()
    {
        base.OnSelfUpdate();
        if (isShowOver || !effectTra.IsAlive()) return;
        curTime += Time.deltaTime;
        var visual = effectTra!;
        if (needCloseAnim)
        {
            if (curTime >= startCtrlTime)
            {
                if (animation.IsAlive()) animation!.enabled = false;
                needCloseAnim = false;
                curTime = 0;
                isFly = true;
                isStartCalcBomb = true;
            }
            else if (target.IsAlive())
            {
                var v = target!.position - startPos;
                var w = visual.position - startPos;
                float vv = v.LengthSquared();
                var p = vv > 0 ? Vector3.Dot(w, v) / vv * v : Vector3.Zero;
                if (p.LengthSquared() >= vv)
                {
                    Bomb(visual.position);
                    isShowOver = true;
                    if (visual.gameObject.activeSelf) visual.gameObject.SetActive(false);
                    return;
                }
            }
        }
        if (!isFly) return;
        if (!target.IsAlive())
        {
            if (isAutoBomb) Bomb(visual.position);
            isShowOver = true;
            isFly = false;
            if (visual.gameObject.activeSelf) visual.gameObject.SetActive(false);
            return;
        }
        float t = flyToTargetTime > 0 ? curTime / flyToTargetTime : 1;
        var aim = target!.TransformPoint(targetOffset);
        visual.position = Vector3.Lerp(visual.position, aim, MathF.Min(t, 1));
        if (t > 1 || Vector3.Distance(visual.position, aim) < 0.1f)
        {
            Bomb(visual.position);
            isShowOver = true;
        }
    }

    public override void OnSelfDisable()
    {
        base.OnSelfDisable();
        if (effectTra.IsAlive()) effectTra!.localPosition = Vector3.Zero;
    }
}
