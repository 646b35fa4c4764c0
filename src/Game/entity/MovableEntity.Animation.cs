using System.Numerics;
using Engine;
using Engine.Animation;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

// The operations that tie movement to animation: move animations and their Lua hooks, mounting, flight and boost
// with their bus messages, swimming with its water test, the falling hooks, skill moves driven by root motion and
// the wing bone's height. Each needs its view and does nothing without it.
public partial class MovableEntity
{
    public const string ON_FLY_START = "ON_FLY_START", ON_FLY_END = "ON_FLY_END";
    public const string ON_FLY_BOOST_START = "ON_FLY_BOOST_START", ON_FLY_BOOST_END = "ON_FLY_BOOST_END";

    /// <summary>Water is only looked for this close to height 0.</summary>
    public const float SwimHeight = 0.5f;

    public bool isFlyBoost;
    public Animator? wingAnim;
    public float wingBoneDelta;
    public string flySound = "", boostFlySound = "";
    public int flySoundId;

    /// <summary>0 no fly sound, 1 the normal one, 2 the boost one.</summary>
    public int flySoundState;

    /// <summary>An avatar's view hands its skill root motion to <see cref="AnimPositionChange"/>; other models get the plain view.</summary>
    protected override void CreateAnimatorView(Animator? animator, bool isAvatar)
    {
        if (animator is null) return;
        var go = animator.gameObject;
        AnimatorView view;
        if (isAvatar)
        {
            var avatar = go.GetOrAddComponent<AvatarAnimatorView>();
            avatar.InitAnimatorView(id);
            avatar.RegisterAnimPosChangeListener(AnimPositionChange);
            view = avatar;
        }
        else
        {
            view = go.GetComponent<AnimatorView>() ?? go.AddComponent<MonsterAnimatorView>();
            view.InitAnimatorView(id);
        }
        animatorView = view;
        animatorEventView = go.GetOrAddComponent<AnimatorEventView>();
        animatorEventView.entity = this;
    }

    /// <summary>The scripts' weapon hook when the model has a weapon animation controller; the subclasses start the run animation.</summary>
    public virtual void StartMoveAnim()
    {
        if (animatorView is not null && JudgeHaveWeaponAnimator()) CallLua("startWeaponAnimMove");
    }

    /// <summary>The run animation stops with its Lua hooks, then the fly move.</summary>
    public virtual void StopMoveAnim()
    {
        if (animatorView is not null)
        {
            animatorView.StopMove();
            if (wingAnim is not null) CallLua("stopWingAnimMove");
            if (JudgeHaveWeaponAnimator()) CallLua("stopWeaponAnimMove");
            CallLua("MonsterMovingEff");
        }
        StopFlyMove();
    }

    public virtual void OnJumpEnd() { }

    public virtual float GetJumpHeight() => 0;

    /// <summary>A flying actor's step; the combat entities animate it.</summary>
    public virtual void StartFlyMove(Vector3 delta) { }

    public virtual void StopFlyMove() { }

    protected virtual void ChangeBoostAnim(bool boost) { }

    public virtual void ChangeFlyAnimDir(int wingDir, int entityDir, float weight) { }

    public virtual void StartMount() => animatorView?.SetBool(AnimatorView.IS_MOUNT, true);
    public virtual void StopMount() => animatorView?.SetBool(AnimatorView.IS_MOUNT, false);
    public virtual void PlayStartMountAnim() => animatorView?.SetTrigger(AnimatorView.START_MOUNT, true);
    public virtual void PlayStopMountAnim() => animatorView?.SetTrigger(AnimatorView.STOP_MOUNT, true);
    public virtual void OnStartMountAnimEnd() => CallLua("OnStartMountAnimEnd");
    public virtual void OnStopMountAnimEnd() => CallLua("OnStopMountAnimEnd");

    /// <summary>
    /// Takes off or lands; nothing when the flag already is so. A combat entity's animation follows; the local
    /// player's change goes to the bus as "ON_FLY_START" or "ON_FLY_END", once per change.
    /// </summary>
    public virtual void ChangeFlyState(bool fly)
    {
        if (isFly == fly) return;
        isFly = fly;
        var combat = this as CombatEntity;
        if (fly)
        {
            if (combat is not null)
            {
                animatorView?.SetBool(AnimatorView.ANIM_MOVE, false);
                animatorView?.SetBool(AnimatorView.IS_FLY, true);
            }
            isFreeFall = false;
        }
        else if (combat is not null)
        {
            animatorView?.SetBool(AnimatorView.IS_FLY, false);
            animatorView?.SetBool(AnimatorView.BOOST, false);
            combat.StopFlySound();
        }
        if (isMainPlayer) facade?.SendMessageCommand(fly ? ON_FLY_START : ON_FLY_END);
    }

    /// <summary>The boost flag and animation, changed or not; the flying local player's boost goes to the bus.</summary>
    public virtual void ChangeBoostState(bool boost)
    {
        isFlyBoost = boost;
        if (isMainPlayer && isFly) facade?.SendMessageCommand(boost ? ON_FLY_BOOST_START : ON_FLY_BOOST_END);
        ChangeBoostAnim(boost);
    }

    /// <summary>Starts swimming on the ground within 0.5 of height 0 over water.</summary>
    public void CheckSwim(float x, float y, float z)
    {
        if (isFly || isFreeFall || IsJumping() || isSwimming || MathF.Abs(y) > SwimHeight) return;
        if (!MoveUtil.CheckInWater(this, x, y, z)) return;
        isSwimming = true;
        CallLua("setSwim", true);
        if (animatorView is null) return;
        animatorView.SetTrigger(AnimatorView.SWIM_END, false);
        animatorView.SetTrigger(AnimatorView.SWIM, true);
    }

    public void CheckSwim(Vector3 p) => CheckSwim(p.X, p.Y, p.Z);

    /// <summary>Ends swimming once the actor has left the water; only the local player tells the scripts.</summary>
    protected virtual void UpdateSwim()
    {
        if (positionAgent is null) return;
        var p = positionAgent.position;
        if (MathF.Abs(p.Y) <= SwimHeight && MoveUtil.CheckInWater(this, p.X, p.Y, p.Z)) return;
        isSwimming = false;
        if (animatorView is not null)
        {
            animatorView.SetTrigger(AnimatorView.SWIM, false);
            animatorView.SetTrigger(AnimatorView.SWIM_END, true);
        }
        if (isMainPlayer) CallLua("setSwim", false);
    }

    /// <summary>A hook at every point where a fall could start; a falling actor is the scripts' and the tools' to move.</summary>
    public virtual void CheckFreeFall(float x, float y, float z, float checkLength) { }

    public void CheckFreeFall(Vector3 p, float checkLength) => CheckFreeFall(p.X, p.Y, p.Z, checkLength);

    protected virtual void UpdateFreeFall() { }

    public override void StartSkillAnimMove(bool moveSkill)
    {
        SetClientAnimMove(moveSkill);
        if (animatorView is AvatarAnimatorView avatar) avatar.EnableAnimMove(true);
    }

    public override void StopSkillAnimMove()
    {
        SetClientAnimMove(false);
        if (animatorView is AvatarAnimatorView avatar) avatar.EnableAnimMove(false);
    }

    /// <summary>Whether a skill's root motion moves the actor.</summary>
    public virtual bool SkillAnimMove() => animatorView is AvatarAnimatorView avatar && avatar.AnimMove();

    /// <summary>
    /// One root-motion step of a skill: the movement check may shorten or turn it, an unshortened step must also pass
    /// the slope check, the scripts may shorten it further ("checkSkillAnimMoveDistance"), and the actor lands on the
    /// map's ground.
    /// </summary>
    protected virtual void AnimPositionChange(Vector3 deltaPos)
    {
        if (positionAgent is null) return;
        float length = deltaPos.Length();
        if (length <= 0) return;
        float l = length;
        var dir = deltaPos / length;
        if (!MoveUtil.CheckCanMoveTo(this, l, ref dir, ref l)) return;
        if (MathF.Abs(l - length) <= 0.1f && !MoveUtil.CheckSlope(this, dir)) return;
        var unit = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : dir;
        float allowed = CallLua<Vector3, float, float>("checkSkillAnimMoveDistance", unit, l);
        if (allowed <= 0) return;
        if (allowed < l) l = allowed;
        var p = positionAgent.position + dir * l;
        if (isMainPlayer)
        {
            CheckFreeFall(p, -1);
            CheckSwim(p);
        }
        positionAgent.position = new Vector3(p.X, GetMapHeight(p.X, p.Y, p.Z), p.Z);
    }

    /// <summary>The bone that carries the wings ("HP_back"), told by the skeleton view when a skeleton loads.</summary>
    public Transform? wingBone;

    /// <summary>Keeps the wing bone and measures its height above the position agent, once.</summary>
    public virtual void InitWingBone(Transform? bone)
    {
        if (bone is not null) wingBone = bone;
        if (wingBoneDelta != 0 || bone is null || positionAgent is null) return;
        wingBoneDelta = bone.position.Y - positionAgent.position.Y;
    }
}
