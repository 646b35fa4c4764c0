using System.Numerics;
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

    /// <summary>Layer weight per second of the fly, mount and boost blends.</summary>
    public const float LayerBlendSpeed = 4f;

    public const string FlyLayer = "FlyLayer", MountLayer = "MountLayer", FlyBoostLayer = "FlyBoostLayer";
    public const string RunDisengageLayer = "RunDisengageLayer", IdleDisengageLayer = "IdleDisengageLayer";

    public static readonly int MOVING = Animator.StringToHash("moving"), IS_FLY = Animator.StringToHash("isFly"),
        BOOST = Animator.StringToHash("boost"), SWIM = Animator.StringToHash("swim"), SWIM_END = Animator.StringToHash("swim_end"),
        IS_MOUNT = Animator.StringToHash("isMount"), START_MOUNT = Animator.StringToHash("startMount"),
        STOP_MOUNT = Animator.StringToHash("stopMount"), IS_MAIN_PLAYER = Animator.StringToHash("isMainPlayer"),
        SPE_IDLE = Animator.StringToHash("speIdle"), FLY_MOVING = Animator.StringToHash("flyMoving"),
        FLY_UPDOWN_WEIGHT = Animator.StringToHash("flyUpDownWeight"), IN_COMBAT = Animator.StringToHash("inCombat"),
        SKILL_BREAK = Animator.StringToHash("skillBreak");

    public bool isRunning, isJumping, entityDead, isSwimming;

    public long entityId { get; private set; }
    public Animator? animator { get; private set; }
    public bool isFrameFreeze { get; private set; }

    /// <summary>The real time the running freeze ends; 0 when none runs.</summary>
    public float freezeEndTime { get; private set; }

    readonly HashSet<int> _parameters = new();
    Routine? _freeze, _flyBlend, _mountBlend, _boostBlend;
    int _lastSkillTrigger;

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
        if (isTigger)
        {
            _lastSkillTrigger = Animator.StringToHash(skillAnim);
            SetTrigger(_lastSkillTrigger, true);
        }
        else animator.CrossFade(skillAnim, transitionDuration);
    }

    public void BreakSkillAnim() => PlayState("empty");

    /// <summary>The cached skill trigger is reset and the skill-break trigger pulsed.</summary>
    public void StopSkillAnim()
    {
        if (_lastSkillTrigger != 0) SetTrigger(_lastSkillTrigger, false);
        _lastSkillTrigger = 0;
        SetTrigger(SKILL_BREAK, true);
    }

    public void OnSkillAnimEnd()
    {
        ChangeAnimSpeed(1);
        SetDisengageLayer();
    }

    public void OnCombatChanged(bool inCombat) => SetBool(IN_COMBAT, inCombat);

    /// <summary>Run parameter on at <paramref name="moveAnimSpeed"/>; only once the controller is bound.</summary>
    public void StartMove(float moveAnimSpeed)
    {
        if (animator is null) return;
        if (!isFrameFreeze) animator.speed = moveAnimSpeed;
        SetBool(MOVING, true);
        isRunning = true;
        SetDisengageLayer();
    }

    public void StopMove()
    {
        if (animator is null) return;
        if (!isFrameFreeze) animator.speed = 1;
        SetBool(MOVING, false);
        isRunning = false;
        SetDisengageLayer();
    }

    /// <summary>The run-disengage layer while running or jumping, the idle one otherwise; neither while dead or swimming.</summary>
    public void SetDisengageLayer()
    {
        if (animator is null) return;
        bool off = entityDead || isSwimming;
        bool run = isRunning || isJumping;
        SetLayer(RunDisengageLayer, !off && run ? 1 : 0);
        SetLayer(IdleDisengageLayer, !off && !run ? 1 : 0);
    }

    public float GetFlyLayerWeight() => GetLayer(FlyLayer);
    public float GetMountLayerWeight() => GetLayer(MountLayer);

    public void SetFlyLayerWeight(float weight)
    {
        Stop(ref _flyBlend);
        SetLayer(FlyLayer, weight);
    }

    public void SetMountLayerWeight(float weight)
    {
        Stop(ref _mountBlend);
        SetLayer(MountLayer, weight);
    }

    public void LerpFlyLayerWeight(float target) => Blend(ref _flyBlend, animator, FlyLayer, target);
    public void LerpMountLayerWeight(float target) => Blend(ref _mountBlend, animator, MountLayer, target);

    /// <summary>Blends the boost layer of this controller, and of the wing controller when given, to 1 or 0.</summary>
    public void ChangeFlyBoost(bool boost, Animator? wingAnim)
    {
        Stop(ref _boostBlend);
        if (!isActiveAndEnabled) return;
        _boostBlend = StartRoutine(BlendLayers(animator, wingAnim, FlyBoostLayer, boost ? 1 : 0));
    }

    float GetLayer(string layer)
    {
        if (animator is null) return 0;
        int i = animator.GetLayerIndex(layer);
        return i < 0 ? 0 : animator.GetLayerWeight(i);
    }

    void SetLayer(string layer, float weight)
    {
        if (animator is null) return;
        int i = animator.GetLayerIndex(layer);
        if (i >= 0) animator.SetLayerWeight(i, weight);
    }

    void Blend(ref Routine? running, Animator? target, string layer, float weight)
    {
        Stop(ref running);
        if (!isActiveAndEnabled) SetLayer(layer, weight);
        else running = StartRoutine(BlendLayers(target, null, layer, weight));
    }

    void Stop(ref Routine? running)
    {
        if (running is not null) StopRoutine(running);
        running = null;
    }

    static System.Collections.IEnumerator BlendLayers(Animator? body, Animator? wing, string layer, float target)
    {
        int b = body is null ? -1 : body.GetLayerIndex(layer), w = wing is null ? -1 : wing.GetLayerIndex(layer);
        while (true)
        {
            bool done = true;
            if (b >= 0 && body.IsAlive()) done &= Step(body!, b, target);
            if (w >= 0 && wing.IsAlive()) done &= Step(wing!, w, target);
            if (done) yield break;
            yield return null;
        }
    }

    static bool Step(Animator a, int layer, float target)
    {
        float now = a.GetLayerWeight(layer);
        float next = now < target ? MathF.Min(target, now + LayerBlendSpeed * Time.deltaTime) : MathF.Max(target, now - LayerBlendSpeed * Time.deltaTime);
        a.SetLayerWeight(layer, next);
        return next == target;
    }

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

/// <summary>
/// The animator view of avatar models: root motion starts off, and while a skill switches it on each animation step's
/// root displacement goes to the one registered listener instead of moving the object.
/// </summary>
public class AvatarAnimatorView : AnimatorView
{
    bool _animMove;
    Action<Vector3>? _listener;

    public override void InitAnimatorView(long entityId)
    {
        base.InitAnimatorView(entityId);
        if (animator is null) return;
        animator.applyRootMotion = false;
        animator.onAnimatorMove = OnAnimatorMove;
    }

    public void EnableAnimMove(bool enable)
    {
        _animMove = enable;
        if (animator is not null) animator.applyRootMotion = enable;
    }

    public bool AnimMove() => _animMove;

    public void RegisterAnimPosChangeListener(Action<Vector3>? listener) => _listener = listener;

    void OnAnimatorMove(Animator a)
    {
        if (_animMove) _listener?.Invoke(a.deltaPosition);
    }
}

/// <summary>The plain animator view of models that are not avatars.</summary>
public class MonsterAnimatorView : AnimatorView { }
