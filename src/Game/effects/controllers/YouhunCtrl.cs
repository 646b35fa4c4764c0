using System.Numerics;
using Engine;
using Engine.Effects;
using Platform.Tweens;

namespace TQ;

/// <summary>
/// A homing soul: once opened by the effect view it faces its target, flies there (target plus
/// <see cref="targetOffset"/>) in <see cref="flyTargetTime"/> and then hands over to its <see cref="youhun"/>, which
/// walks its path. Without a target it flies to where the soul was at enabling; with a flight time of 0 the path
/// starts in the first open frame. The view aims it at the bone named <see cref="targetBoneName"/>.
/// </summary>
public class YouhunCtrl : Script
{
    public ZhangXinLeiBoneNameType startBoneNameType;
    public ZhangXinLeiBoneNameType targetBoneNameType;
    public string? startBoneName;
    public string? targetBoneName;
    public float flyTargetTime = 0.3f;
    public GameObject? youhunObj;
    public Vector3 startOffset;
    public Vector3 targetOffset;
    public Transform? target;
    public bool isOpen;
    [NonSerialized] public MoveTween? tween;
    public Youhun? youhun;
    public WeaponTrail[] weaponTrails = [];
    public bool isFlyOver;
    public bool isFlying;
    public float curTime;
    public Vector3 targetPos;

    protected override void OnWake()
    {
        if (youhunObj.IsAlive())
        {
            youhun = youhunObj!.GetComponentInChildren<Youhun>(true);
            if (youhun.IsAlive()) youhun!.enabled = false;
            weaponTrails = youhunObj.GetComponentsInChildren<WeaponTrail>(true);
        }
        InitBoneName();
    }

    /// <summary>Fills empty bone names from their types through the shared bone-name rules (types 1 to 8; None leaves the name empty).</summary>
    public void InitBoneName()
    {
        if ((int)startBoneNameType is >= 1 and <= 8) ZhangXinLeiBoneNames.Fill(ref startBoneName, startBoneNameType);
        if ((int)targetBoneNameType is >= 1 and <= 8) ZhangXinLeiBoneNames.Fill(ref targetBoneName, targetBoneNameType);
    }

    protected override void OnEnable()
    {
        isFlyOver = false;
        isFlying = false;
        curTime = 0;
        foreach (var trail in weaponTrails) if (trail.IsAlive()) trail.Activate();
        if (youhunObj.IsAlive()) youhunObj!.transform.localPosition = startOffset;
        if (youhun.IsAlive())
        {
            targetPos = youhun!.transform.position;
            youhun.enabled = false;
        }
        tween?.Kill(true);
    }

    protected override void OnDisable()
    {
        isOpen = false;
        foreach (var trail in weaponTrails)
        {
            if (!trail.IsAlive()) continue;
            trail.Deactivate();
            trail.ResetToInitialState();
        }
        tween?.Kill(true);
        if (youhunObj.IsAlive()) youhunObj!.transform.localPosition = startOffset;
    }

    protected override void OnDestroyed() => tween = null;

    protected override void OnUpdate()
    {
        tween?.Advance(Time.deltaTime);
        if (!isOpen) return;
        bool hasTarget = target.IsAlive();
        if (hasTarget && !isFlyOver && youhunObj.IsAlive() && Vector3.DistanceSquared(target!.position, youhunObj!.transform.position) > 1e-10f)
            youhunObj.transform.LookAt(target.position);
        curTime += Time.deltaTime;
        if (isFlying) return;
        if (curTime >= flyTargetTime)
        {
            FlyOver();
            return;
        }
        if (hasTarget) targetPos = target!.position + targetOffset;
        isFlying = true;
        tween = Tween.Move(transform, targetPos, flyTargetTime);
        tween.onComplete = FlyOver;
    }

    void FlyOver()
    {
        isFlyOver = true;
        if (youhun.IsAlive()) youhun!.enabled = true;
    }
}
