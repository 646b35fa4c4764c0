using Engine;
using Engine.Animation;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The entity's view of its animation controller: parameters by name hash (only those the controller has), playback
/// speed, states and the hit-stop freeze.
/// </summary>
public class AnimatorView : UIPage
{
    public const float StartFreezeSeconds = 3f;

    public long entityId { get; private set; }
    public Animator? animator { get; private set; }
    public bool isFrameFreeze { get; private set; }

    /// <summary>The real time the running freeze ends; 0 when none runs.</summary>
    public float freezeEndTime { get; private set; }

    readonly HashSet<int> _parameters = new();
    Routine? _freeze;

    /// <summary>Binds the view to its object's animation controller and the entity id and reads the parameter list.</summary>
    public virtual void InitAnimatorView(long entityId)
    {
        this.entityId = entityId;
        animator = GetComponent<Animator>();
        _parameters.Clear();
        if (animator is null) return;
        foreach (var p in animator.parameters) _parameters.Add(p.nameHash);
    }

    public bool ContainsParameter(int hash) => _parameters.Contains(hash);

    public void SetBool(int hash, bool value) { if (ContainsParameter(hash)) animator!.SetBool(hash, value); }

    public void SetFloat(int hash, float value) { if (ContainsParameter(hash)) animator!.SetFloat(hash, value); }

    public void SetInt(int hash, int value) { if (ContainsParameter(hash)) animator!.SetInteger(hash, value); }

    /// <summary>Sets the trigger when <paramref name="value"/> is true, resets it when false.</summary>
    public void SetTrigger(int hash, bool value)
    {
        if (!ContainsParameter(hash)) return;
        if (value) animator!.SetTrigger(hash);
        else animator!.ResetTrigger(hash);
    }

    /// <summary>Unless frozen, the controller's playback speed; 0 is taken as 1.</summary>
    public void ChangeAnimSpeed(float speed)
    {
        if (isFrameFreeze || animator is null) return;
        animator.speed = speed == 0 ? 1 : speed;
    }

    public void PlayState(string state) => animator?.Play(state);

    public void PlaySkillAnim(string skillAnim, float transitionDuration, float speed, bool isTigger)
    {
        if (animator is null) return;
        if (isTigger) SetTrigger(Animator.StringToHash(skillAnim), true);
        else animator.CrossFade(skillAnim, transitionDuration);
    }

    public void BreakSkillAnim() => PlayState("empty");

    public void StopSkillAnim() { }

    public void OnSkillAnimEnd() { }

    public void SetFlyLayerWeight(float weight) { }

    public void SetMountLayerWeight(float weight) { }

    /// <summary>
    /// Hit-stop for <paramref name="duration"/> seconds of game time: speed 0, then 1. A freeze that ends later than
    /// this one would is left running. Always true.
    /// </summary>
    public bool FrameFreeze(float duration)
    {
        if (!isActiveAndEnabled) return true;
        if (_freeze is { IsDone: false } && freezeEndTime > Time.realtimeSinceStartup + duration) return true;
        if (_freeze is not null) StopRoutine(_freeze);
        _freeze = StartRoutine(Freeze(duration));
        return true;
    }

    System.Collections.IEnumerator Freeze(float duration)
    {
        SetFrozen(true, Time.realtimeSinceStartup + duration);
        yield return new WaitSeconds(duration);
        SetFrozen(false, 0);
    }

    public void StartFrameFreeze()
    {
        if (isActiveAndEnabled) SetFrozen(true, Time.realtimeSinceStartup + StartFreezeSeconds);
    }

    public void StopFrameFreeze() => SetFrozen(false, 0);

    void SetFrozen(bool frozen, float end)
    {
        isFrameFreeze = frozen;
        freezeEndTime = end;
        if (animator is not null) animator.speed = frozen ? 0 : 1;
    }
}
