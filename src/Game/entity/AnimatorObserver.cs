using Engine.Animation;
using TQ.Core;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// Watches its object's animation controller for a skill: once the first layer has left "idle" and come back to it,
/// it logs "skill animation over" and plays the camera shake, once, until it is disabled (which resets it and stops
/// the shake).
/// </summary>
public class AnimatorObserver : UIPage
{
    public const string IdleState = "idle";

    public Animator? animator;
    public bool isTestAnimationDoneReady;
    public bool isStartedCameraAnimation;

    protected override void OnWake()
    {
        base.OnWake();
        InitEnv();
    }

    void InitEnv() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (animator is null) return;
        bool idle = animator.GetCurrentAnimatorStateInfo(0).name == IdleState;
        if (!isTestAnimationDoneReady)
        {
            if (idle) return;
            isTestAnimationDoneReady = true;
        }
        if (isStartedCameraAnimation || !idle) return;
        GameLog.Log("skill animation over");
        isStartedCameraAnimation = true;
        ShakeHelper.instance?.PlayTargetAnim();
    }

    protected override void OnDisable()
    {
        ResetVar();
        base.OnDisable();
    }

    void ResetVar()
    {
        isTestAnimationDoneReady = false;
        isStartedCameraAnimation = false;
        ShakeHelper.instance?.StopTargetAnim();
    }
}

/// <summary>A marker component with no fields and no behaviour.</summary>
public class AnimationPath : UIPage { }
