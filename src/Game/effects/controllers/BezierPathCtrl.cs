using System.Numerics;
using Engine;
using Platform.Tweens;
using TQ.Panel;

namespace TQ;

/// <summary>
/// Flies one effect along a quadratic curve from its start to a target transform (or a world point), shows a burst
/// at the end and hides the flyer <see cref="delayHideFlyEffectTime"/> after arrival. The effect view sets the end
/// and calls <see cref="SetFly"/>. A flight that is replaced or cut short by disabling ends where it is: it neither
/// bursts nor raises <see cref="action"/>, so a new flight stays visible and a despawn stays quiet.
/// </summary>
public class BezierPathCtrl : Script
{
    public float flyTime = 2;
    public Transform? flyEffect;
    public GameObject? bombEffect;
    public float delayHideFlyEffectTime = 0.5f;
    public bool isAutoFly = true;
    public bool isAvgCenterPos = true;
    public float avgHeight = 2;
    public Vector3 centerOffsetPos;
    public int segmentNum = 10;
    public Transform? target;
    public Vector3 targetPos;
    public Vector3 startOffset;
    /// <summary>Raised when a flight reaches its end.</summary>
    [NonSerialized] public Action? action;
    public Vector3 startPos;
    public Vector3 centerPos;
    public Vector3[]? paths;
    [NonSerialized] public PathTween? tween;
    public float curHideTime;
    public bool isStartHide;

    public void SetFly() => Fly();

    internal void Fly()
    {
        isStartHide = false;
        curHideTime = 0;
        if (bombEffect.IsAlive()) bombEffect!.SetActive(false);
        if (!flyEffect.IsAlive()) return;
        startPos = startOffset != Vector3.Zero ? flyEffect!.TransformPoint(startOffset) : flyEffect!.position;
        var end = target.IsAlive() ? target!.position : targetPos;
        centerPos = isAvgCenterPos ? (startPos + end) * 0.5f + Vector3.UnitY * avgHeight : flyEffect.TransformPoint(centerOffsetPos);
        flyEffect.gameObject.SetActive(true);
        paths = BezierUtil.GetBezierArray(startPos, centerPos, end, Math.Min(segmentNum, BezierUtil.MaxSegments), true);
        tween?.Kill(false);
        tween = Tween.Path(flyEffect, paths, flyTime, local: false);
        tween.onComplete = Arrived;
    }

    void Arrived()
    {
        if (bombEffect.IsAlive() && flyEffect.IsAlive())
        {
            bombEffect!.SetActive(true);
            bombEffect.transform.position = flyEffect!.position;
        }
        isStartHide = true;
        action?.Invoke();
    }

    protected override void OnEnable()
    {
        if (isAutoFly) Fly();
    }

    protected override void OnUpdate()
    {
        tween?.Advance(Time.deltaTime);
        if (!isStartHide) return;
        curHideTime += Time.deltaTime;
        if (curHideTime <= delayHideFlyEffectTime) return;
        isStartHide = false;
        if (!flyEffect.IsAlive()) return;
        flyEffect!.gameObject.SetActive(false);
        flyEffect.localPosition = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        tween?.Kill(false);
        if (flyEffect.IsAlive()) flyEffect!.localPosition = Vector3.Zero;
        target = null;
        if (bombEffect.IsAlive()) bombEffect!.transform.localPosition = Vector3.Zero;
    }

    protected override void OnDestroyed() => tween = null;
}
