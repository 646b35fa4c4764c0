using System.Collections;
using Engine;
using Engine.Animation;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The entity's one way to drive its model's animation controller: parameters by name hash (only those the
/// controller has), the named layers and their weights, skill animations, move speed, hit-stop and the blends of the
/// fly-boost, fly and mount layers. Each layer blend is recorded per layer, so a new blend of a layer stops the
/// older one instead of fighting it.
/// </summary>
public class AnimatorView : UIPage
{
    public static readonly int IS_MAIN_PLAYER = Animator.StringToHash("isMainPlayer");
    public static readonly int ANIM_MOVE = Animator.StringToHash("moving");
    public static readonly int ANIM_IN_COMBAT = Animator.StringToHash("inCombat");
    public static readonly int SPE_IDLE = Animator.StringToHash("speIdle");
    public static readonly int SWIM = Animator.StringToHash("swim");
    public static readonly int SWIM_END = Animator.StringToHash("swim_end");
    public static readonly int IS_FLY = Animator.StringToHash("isFly");
    public static readonly int BOOST = Animator.StringToHash("boost");
    public static readonly int FLY_MOVING = Animator.StringToHash("flyMoving");
    public static readonly int FLY_START = Animator.StringToHash("flyStart");
    public static readonly int NO_FLY_START = Animator.StringToHash("noFlyStart");
    public static readonly int FLY_START_READY = Animator.StringToHash("flyStartReady");
    public static readonly int FLY_UPDOWN_WEIGHT = Animator.StringToHash("flyUpDownWeight");
    public static readonly int SKILL_BREAK_TRIGGER = Animator.StringToHash("skill_break");
    public static readonly int IS_MOUNT = Animator.StringToHash("isMount");
    public static readonly int START_MOUNT = Animator.StringToHash("startMount");
    public static readonly int STOP_MOUNT = Animator.StringToHash("stopMount");

    public const string SkillLayer = "SkillLayer", DisengageIdleLayer = "DisengageIdleLayer", DisengageRunLayer = "DisengageRunLayer",
        FlyBoostLayer = "FlyBoostLayer", MountLayer = "MountLayer", FlyLayer = "FlyLayer";
    public const string EmptyState = "empty";
    public const float StartFreezeSeconds = 3f;
    public const float BoostFrame = 0.033f;
    public const float SkillStartTime = 0.03f;

    public Animator? anim;
    public int skillLayerAll;
    public int disengageIdleLayer = -1, disengageRunLayer = -1, flyBoostLayer = -1, mountLayer = -1, flyLayer = -1;
    public int wingBoostLayer = 1;
    public float skillSpeed = 1;
    public bool freeze;
    public float freezeEndTime;
    public string? cacheSkillName;
    public Routine? frameFreezeRoutine, changeFlyBoostRoutine;
    public float boostLayerTransTime = 0.3f;
    public bool entityDead, isJumping, isRunning, isSwimming;
    [NonSerialized] public HashSet<int> animatorParameters = new();

    Routine? _flyBlend, _mountBlend;

    public long entityId { get; private set; }

    /// <summary>Takes the object's controller, its named layers (skill layer 0 when missing, others -1) and the hashes of its parameters.</summary>
    public virtual void InitAnimatorView(long entityId)
    {
        this.entityId = entityId;
        anim = GetComponent<Animator>();
        animatorParameters = new HashSet<int>();
        if (anim is null) return;
        anim.applyRootMotion = false;
        skillLayerAll = Math.Max(0, anim.GetLayerIndex(SkillLayer));
        disengageIdleLayer = anim.GetLayerIndex(DisengageIdleLayer);
        disengageRunLayer = anim.GetLayerIndex(DisengageRunLayer);
        flyBoostLayer = anim.GetLayerIndex(FlyBoostLayer);
        mountLayer = anim.GetLayerIndex(MountLayer);
        flyLayer = anim.GetLayerIndex(FlyLayer);
        foreach (var p in anim.parameters) animatorParameters.Add(p.nameHash);
    }

    public bool ContainsParameter(int nameHash) => anim is not null && animatorParameters.Contains(nameHash);

    public void SetBool(int nameHash, bool value) { if (ContainsParameter(nameHash)) anim!.SetBool(nameHash, value); }
    public void SetFloat(int nameHash, float value) { if (ContainsParameter(nameHash)) anim!.SetFloat(nameHash, value); }
    public void SetInt(int nameHash, int value) { if (ContainsParameter(nameHash)) anim!.SetInteger(nameHash, value); }

    /// <summary>Sets the trigger when <paramref name="value"/> is true, resets it when false.</summary>
    public void SetTrigger(int nameHash, bool value)
    {
        if (!ContainsParameter(nameHash)) return;
        if (value) anim!.SetTrigger(nameHash);
        else anim!.ResetTrigger(nameHash);
    }

    public void OnCombatChanged(bool inCombat) => SetBool(ANIM_IN_COMBAT, inCombat);

    public void PlayState(string state) => anim?.Play(state);

    /// <summary>Unless frozen, the controller's playback speed; 0 is taken as 1.</summary>
    public void ChangeAnimSpeed(float speed)
    {
        if (freeze || anim is null) return;
        anim.speed = speed == 0 ? 1 : speed;
    }

    public void StartMove(float moveAnimSpeed)
    {
        if (anim?.runtimeAnimatorController is null) return;
        ChangeAnimSpeed(moveAnimSpeed);
        anim.SetBool(ANIM_MOVE, true);
        isRunning = true;
        SetDisengageLayer();
    }

    public void StopMove()
    {
        if (anim?.runtimeAnimatorController is null) return;
        ChangeAnimSpeed(1);
        anim.SetBool(ANIM_MOVE, false);
        isRunning = false;
        SetDisengageLayer();
    }

    /// <summary>Dead or swimming: neither disengage layer; running or jumping: the run layer; else the idle layer. Nothing without both.</summary>
    public void SetDisengageLayer()
    {
        if (anim is null || disengageIdleLayer < 0 || disengageRunLayer < 0) return;
        var (idle, run) = entityDead || isSwimming ? (0f, 0f) : isRunning || isJumping ? (0f, 1f) : (1f, 0f);
        anim.SetLayerWeight(disengageIdleLayer, idle);
        anim.SetLayerWeight(disengageRunLayer, run);
    }

    public void SetFlyLayerWeight(float weight) => anim?.SetLayerWeight(flyLayer, weight);
    public float GetFlyLayerWeight() => anim?.GetLayerWeight(flyLayer) ?? 0;
    public void SetMountLayerWeight(float weight) => anim?.SetLayerWeight(mountLayer, weight);
    public float GetMountLayerWeight() => anim?.GetLayerWeight(mountLayer) ?? 0;

    public void LerpFlyLayerWeight(float weight) => Blend(ref _flyBlend, flyLayer, weight);
    public void LerpMountLayerWeight(float weight) => Blend(ref _mountBlend, mountLayer, weight);

    void Blend(ref Routine? recorded, int layer, float target)
    {
        if (recorded is not null) StopRoutine(recorded);
        recorded = isActiveAndEnabled ? StartRoutine(LayerBlend(layer, target)) : null;
    }

    /// <summary>A rise of more than 0.1 eases by a fifth of the rest each frame; the last step, and any fall, is set at once.</summary>
    IEnumerator LayerBlend(int layer, float target)
    {
        if (anim is null) yield break;
        float cur = anim.GetLayerWeight(layer);
        while (cur <= target - 0.1f)
        {
            cur += (target - cur) * 0.2f;
            anim.SetLayerWeight(layer, cur);
            yield return WaitEndOfFrame.Instance;
        }
        anim.SetLayerWeight(layer, target);
    }

    /// <summary>Without a skill layer "empty" only breaks the skill; otherwise the skill plays on the skill layer.</summary>
    public void PlaySkillAnim(string skillAnim, float transitionDuration, float speed, bool isTigger)
    {
        if (skillLayerAll == 0 && skillAnim == EmptyState)
        {
            BreakSkillAnim();
            return;
        }
        SetTrigger(SKILL_BREAK_TRIGGER, false);
        if (anim is not null && disengageIdleLayer >= 0 && disengageRunLayer >= 0)
        {
            anim.SetLayerWeight(disengageIdleLayer, 0);
            anim.SetLayerWeight(disengageRunLayer, 0);
        }
        PlayAnimation(skillAnim, skillLayerAll, transitionDuration, speed, isTigger);
    }

    public void BreakSkillAnim() => PlayAnimation(EmptyState, skillLayerAll, 0, 1, false);

    /// <summary>A state starts at once at normalised time 0.03 (the transition is not used); a trigger is set and remembered.</summary>
    public void PlayAnimation(string animName, int layer, float transitionDuration, float speed, bool isTigger)
    {
        cacheSkillName = null;
        skillSpeed = speed;
        if (anim is null) return;
        anim.SetFloat("skillSpeed", speed);
        if (!isTigger) anim.Play(animName, layer, SkillStartTime);
        else
        {
            anim.SetTrigger(animName);
            cacheSkillName = animName;
        }
    }

    public void OnSkillAnimEnd()
    {
        if (skillSpeed != 1)
        {
            skillSpeed = 1;
            ChangeAnimSpeed(1);
        }
        SetDisengageLayer();
    }

    /// <summary>The remembered skill trigger is reset, then "skill_break" fires.</summary>
    public void StopSkillAnim()
    {
        if (!string.IsNullOrEmpty(cacheSkillName))
        {
            anim?.ResetTrigger(cacheSkillName);
            cacheSkillName = null;
        }
        SetTrigger(SKILL_BREAK_TRIGGER, false);
        SetTrigger(SKILL_BREAK_TRIGGER, true);
    }

    /// <summary>
    /// Hit-stop for <paramref name="duration"/> seconds of game time. A recorded freeze that ends later than this one
    /// would goes on unchanged; otherwise it is replaced. Always true.
    /// </summary>
    public bool FrameFreeze(float duration)
    {
        if (!isActiveAndEnabled) return true;
        if (frameFreezeRoutine is not null && Time.realtimeSinceStartup + duration < freezeEndTime) return true;
        if (frameFreezeRoutine is not null) StopRoutine(frameFreezeRoutine);
        frameFreezeRoutine = StartRoutine(FreezeFor(duration));
        return true;
    }

    IEnumerator FreezeFor(float duration)
    {
        SetFrozen(true, Time.realtimeSinceStartup + duration);
        yield return new WaitSeconds(duration);
        SetFrozen(false, 0);
    }

    /// <summary>An open freeze: it lasts until <see cref="StopFrameFreeze"/> or a later hit-stop ends it.</summary>
    public void StartFrameFreeze()
    {
        if (isActiveAndEnabled) SetFrozen(true, Time.realtimeSinceStartup + StartFreezeSeconds);
    }

    public void StopFrameFreeze() => SetFrozen(false, 0);

    void SetFrozen(bool frozen, float end)
    {
        freeze = frozen;
        freezeEndTime = end;
        if (anim is not null) anim.speed = frozen ? 0 : 1;
    }

    /// <summary>Blends the fly-boost layer (and the wing controller's) to 1 or 0 over <see cref="boostLayerTransTime"/>, a step each frame.</summary>
    public void ChangeFlyBoost(bool boost, Animator? wingAnimator)
    {
        if (changeFlyBoostRoutine is not null) StopRoutine(changeFlyBoostRoutine);
        changeFlyBoostRoutine = isActiveAndEnabled ? StartRoutine(FlyBoost(boost, wingAnimator)) : null;
    }

    IEnumerator FlyBoost(bool boost, Animator? wing)
    {
        if (anim is null) yield break;
        float w0 = anim.GetLayerWeight(flyBoostLayer);
        int count = (int)(boostLayerTransTime / BoostFrame);
        float step = count == 0 ? 0 : boost ? (1 - w0) / count : -(w0 / count);
        for (int i = 1; i <= count; i++)
        {
            anim.SetLayerWeight(flyBoostLayer, w0 + step * i);
            wing?.SetLayerWeight(wingBoostLayer, w0 + step * i);
            yield return WaitEndOfFrame.Instance;
        }
        anim.SetLayerWeight(flyBoostLayer, boost ? 1 : 0);
        wing?.SetLayerWeight(wingBoostLayer, boost ? 1 : 0);
    }
}
