using System.Collections;
using System.Numerics;
using Engine;
using NLua;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The movable entity of every actor that fights: the combat flag and its display, the skill state's entry and
/// exit, hit-stop forwarded to the animator and effect views, a random special idle while standing, the fly
/// animation on body and wings with the looping fly sound, the target searches of moving skills (a dash that slides
/// along obstacles, a blink that checks walls and the navigation path) and the global dark-world darkening.
/// </summary>
public class CombatEntity : MovableEntity
{
    /// <summary>The blink's step, also how near a path's end must come to the target.</summary>
    public const float BlinkStep = 0.6f;

    /// <summary>Seconds between two special-idle rolls and the chance that one plays, for every combat entity.</summary>
    public static float specialIdleTime = 5, specialIdlePro = 0.4f;

    public bool inCombat;
    public Routine? specialIdleRoutine;

    /// <summary>The special idle's dice; a test gives it a seed.</summary>
    public System.Random idleRandom = System.Random.Shared;

    public bool InCombat { get => inCombat; set => inCombat = value; }

    public virtual void UpdateEntityDeadState(bool state)
    {
        if (animatorView is not null)
        {
            animatorView.entityDead = state;
            animatorView.SetDisengageLayer();
        }
        if (state) ChangeState(ENTITY_STATE.DEAD);
        else if (InDeadState()) ChangeState(ENTITY_STATE.IDLE);
    }

    public virtual void UpdateEntitySwimState(bool state)
    {
        if (animatorView is null) return;
        animatorView.isSwimming = state;
        animatorView.SetDisengageLayer();
    }

    public virtual void OnEnterCombat()
    {
        inCombat = true;
        animatorView?.OnCombatChanged(inCombat);
    }

    public virtual void OnLeaveCombat()
    {
        inCombat = false;
        animatorView?.OnCombatChanged(inCombat);
    }

    /// <summary>The display shows combat while the scripts' own flag stays as it is.</summary>
    public virtual void OnEnterClientCombat() => animatorView?.OnCombatChanged(true);

    public virtual void OnLeaveClientCombat() => animatorView?.OnCombatChanged(inCombat);

    public virtual void PlayState(string state) => animatorView?.PlayState(state);

    protected virtual bool IsSkillState() => entityState && entityState!.GetState() == ENTITY_STATE.SKILL;

    public override void EnterSkillState() => ChangeState(ENTITY_STATE.SKILL);

    /// <summary>Ends the root-motion move and the skill's animation speed; a skill state returns to idle.</summary>
    public override void OnSkillEnd()
    {
        StopSkillAnimMove();
        animatorView?.OnSkillAnimEnd();
        if (IsSkillState()) ChangeState(ENTITY_STATE.IDLE);
    }

    public void OnSkillHit(string extra) => CallLua("onSkillHit", extra);

    public virtual void StopFrameFreeze()
    {
        animatorView?.StopFrameFreeze();
        effectView?.StopFrameFreeze();
    }

    public virtual void SetSpecialIdle(float interval, float pro) => (specialIdleTime, specialIdlePro) = (interval, pro);

    /// <summary>Back to the plain idle, and the special-idle rolls start again while the object is active.</summary>
    public virtual void OnEnterIdleAnim()
    {
        animatorView?.SetFloat(AnimatorView.SPE_IDLE, 0);
        StopSpecialIdle();
        if (gameObject.activeInHierarchy) specialIdleRoutine = StartRoutine(SpecialIdle());
    }

    public virtual void OnExitIdleAnim() => StopSpecialIdle();

    void StopSpecialIdle()
    {
        if (specialIdleRoutine is not null) StopRoutine(specialIdleRoutine);
        specialIdleRoutine = null;
    }

    /// <summary>Every <see cref="specialIdleTime"/> seconds a roll; a hit plays special idle 1 or 2 for as long again, then ends.</summary>
    IEnumerator SpecialIdle()
    {
        while (true)
        {
            yield return new WaitSeconds(specialIdleTime);
            if (idleRandom.NextDouble() >= specialIdlePro) continue;
            animatorView?.SetFloat(AnimatorView.SPE_IDLE, idleRandom.Next(1, 3));
            yield return new WaitSeconds(specialIdleTime);
            animatorView?.SetFloat(AnimatorView.SPE_IDLE, 0);
            specialIdleRoutine = null;
            yield break;
        }
    }

    /// <summary>The run animation at the speed that matches the move (walk or run speed, scaled with the model), then the Lua hooks.</summary>
    public override void StartMoveAnim()
    {
        base.StartMoveAnim();
        if (animatorView is null) return;
        float factor = (PlayerWalk ? walkAnimSpeed : normalRunAnimSpeed) * modelScale;
        float speed = factor == 0 ? 1 : moveSpeed / factor;
        animatorView.StartMove(speed);
        if (wingAnim is not null) CallLua("setWingAnimSpeed", speed, InCombat);
        CallLua("MonsterMovingEff");
    }

    public override void StartFlyMove(Vector3 delta)
    {
        wingAnim?.SetBool(AnimatorView.FLY_MOVING, true);
        animatorView?.SetBool(AnimatorView.FLY_MOVING, true);
    }

    public override void StopFlyMove()
    {
        if (!isFly) return;
        wingAnim?.SetBool(AnimatorView.FLY_MOVING, false);
        animatorView?.SetBool(AnimatorView.FLY_MOVING, false);
    }

    protected override void ChangeBoostAnim(bool boost)
    {
        wingAnim?.SetBool(AnimatorView.BOOST, boost);
        if (animatorView is null) return;
        animatorView.SetBool(AnimatorView.BOOST, boost);
        animatorView.ChangeFlyBoost(boost, wingAnim);
    }

    public override void ChangeFlyAnimDir(int wingDir, int entityDir, float weight)
    {
        if (wingAnim is not null)
        {
            wingAnim.SetBool(AnimatorView.FLY_MOVING, true);
            if (wingDir != 0) wingAnim.SetFloat(AnimatorView.FLY_UPDOWN_WEIGHT, weight);
        }
        if (animatorView is null) return;
        animatorView.SetBool(AnimatorView.FLY_MOVING, true);
        if (entityDir != 0) animatorView.SetFloat(AnimatorView.FLY_UPDOWN_WEIGHT, weight);
    }

    /// <summary>The fly sound of the current mode (boost or normal), once: the other mode's sound stops first.</summary>
    public virtual void PlayFlySound()
    {
        int state = isFlyBoost ? 2 : 1;
        if (flySoundState == state) return;
        StopFlySound();
        flySoundState = state;
        string sound = isFlyBoost ? boostFlySound : flySound;
        if (string.IsNullOrEmpty(sound)) return;
        flySoundId = PlayAudioBind(sound, null, false);
    }

    public virtual void StopFlySound()
    {
        if (flySoundId == 0) return;
        StopAudioById(flySoundId);
        flySoundId = 0;
        flySoundState = 0;
    }

    public virtual void PlayRagdollDead(float[] force, string[] bones) { }

    /// <summary>
    /// The dash's end: from the start towards the target in steps that slide along obstacles, stopping where the
    /// actor can go no further (a new array), or the target itself on its ground.
    /// </summary>
    public virtual float[] GetMoveSkillPos(float[] startPos, float[] tgtPos) => Dash(startPos, tgtPos, null);

    public virtual float[] GetMoveSkillPosMinStopMoveDis(float[] startPos, float[] tgtPos, float stopMoveDis) => Dash(startPos, tgtPos, stopMoveDis);

    float[] Dash(float[] startPos, float[] tgtPos, float? stopMoveDis)
    {
        if (startPos is not { Length: >= 3 } || tgtPos is not { Length: >= 4 }) return tgtPos;
        var cur = new Vector3(startPos[0], startPos[1], startPos[2]);
        var tgt = new Vector3(tgtPos[0], tgtPos[1], tgtPos[2]);
        var flat = Flat(tgt - cur);
        float minStep = stopMoveDis ?? 0.1f;
        while (flat.Length() > 0.01f)
        {
            var along = Vector3.Normalize(flat);
            var dir = along;
            float dist = flat.Length();
            bool ok = stopMoveDis is { } stop
                ? MoveUtil.CheckCanSkillMoveTo(this, cur, stop, ref dist, ref dir)
                : MoveUtil.CheckCanSkillMoveTo(this, cur, ref dist, ref dir);
            cur += along * dist;
            cur.Y = GetPositionHeight(cur.X, cur.Y, cur.Z);
            flat = Flat(tgt - cur);
            if (!ok || dist < minStep || !MoveUtil.CheckDirSlope(dir)) return [cur.X, cur.Y, cur.Z, tgtPos[3]];
        }
        return OnGround(tgtPos);
    }

    /// <summary>
    /// The blink's end: the target when nothing stands in the way or the navigation path ends near it; else a walk in
    /// steps of 0.6 (the last one straight to the target) that stops before the first step it cannot take.
    /// </summary>
    public virtual float[] GetInstantMoveSkillPos(float[] startPos, float[] tgtPos, float rayCastHeight) => Blink(startPos, tgtPos, rayCastHeight, true);

    /// <summary>The blink without the wall check, for dropped items.</summary>
    public virtual float[] GetInstantMovePosForDropItem(float[] startPos, float[] tgtPos, float rayCastHeight) => Blink(startPos, tgtPos, rayCastHeight, false);

    float[] Blink(float[] startPos, float[] tgtPos, float rayCastHeight, bool wallCheck)
    {
        if (startPos is not { Length: >= 3 } || tgtPos is not { Length: >= 4 }) return tgtPos;
        var start = new Vector3(startPos[0], startPos[1], startPos[2]);
        var tgt = new Vector3(tgtPos[0], tgtPos[1], tgtPos[2]);
        var flat = Flat(tgt - start);
        float len = flat.Length();
        var dir = len > 0 ? flat / len : Vector3.Zero;
        bool wall = wallCheck && MoveUtil.CheckRayColliderDwall(this, start, len, dir, rayCastHeight);
        if (!wall)
        {
            if (MoveUtil.CheckCanInstantMoveTo(this, start, len, dir, rayCastHeight) && MoveUtil.CheckDirSlope(dir)) return OnGround(tgtPos);
            var corners = CalculatePath(tgt);
            if (corners is { Length: > 0 } && Vector3.Distance(corners[^1], tgt) < BlinkStep)
            {
                var c = corners[^1];
                (tgtPos[0], tgtPos[1], tgtPos[2]) = (c.X, GetPositionHeight(c.X, c.Y, c.Z), c.Z);
                return tgtPos;
            }
        }
        int count = (int)(len / BlinkStep);
        var prev = start;
        for (int i = 0; i < count; i++)
        {
            var p = i == count - 1 ? tgt : prev + dir * BlinkStep;
            var q = new Vector3(p.X, GetPositionHeight(p.X, p.Y, p.Z), p.Z);
            var seg = Flat(q - prev);
            float segLength = seg.Length();
            var segDir = segLength > 0 ? seg / segLength : Vector3.Zero;
            if (!MoveUtil.CheckCanInstantMoveTo(this, prev, segLength, segDir, rayCastHeight) || !MoveUtil.CheckDirSlope(segDir))
                return [prev.X, prev.Y, prev.Z, tgtPos[3]];
            prev = q;
        }
        return OnGround(tgtPos);
    }

    float[] OnGround(float[] tgtPos)
    {
        tgtPos[1] = GetPositionHeight(tgtPos[0], tgtPos[1], tgtPos[2]);
        return tgtPos;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public float[] GetMoveSkillPos(LuaTable startPos, LuaTable tgtPos) => GetMoveSkillPos(Numbers(startPos), Numbers(tgtPos));

    public float[] GetMoveSkillPosMinStopMoveDis(LuaTable startPos, LuaTable tgtPos, float stopMoveDis) =>
        GetMoveSkillPosMinStopMoveDis(Numbers(startPos), Numbers(tgtPos), stopMoveDis);

    public float[] GetInstantMoveSkillPos(LuaTable startPos, LuaTable tgtPos, float rayCastHeight) =>
        GetInstantMoveSkillPos(Numbers(startPos), Numbers(tgtPos), rayCastHeight);

    public float[] GetInstantMovePosForDropItem(LuaTable startPos, LuaTable tgtPos, float rayCastHeight) =>
        GetInstantMovePosForDropItem(Numbers(startPos), Numbers(tgtPos), rayCastHeight);

    public virtual void EnableGlobalDarkWorld(bool active) => ShaderView.EnableGlobalDarkWorld(active);

    public virtual void ChangeGlobalDardWorldValue(float value) => ShaderView.ChangeGlobalDardWorldValue(value);
}

/// <summary>A created object with collision: it stands where the scripts put it and can be hit.</summary>
public class EntityCreationColl : CombatEntity
{
    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        stick = true;
        var position = GetField("position", Vector4.Zero);
        if (positionAgent is not null)
        {
            positionAgent.position = new Vector3(position.X, position.Y, position.Z);
            positionAgent.rotation = Rotations.Euler(0, position.W, 0);
        }
        serverPos = position;
        CreateModelView();
        ChangeModel(proxy);
        CreateEffectView();
    }
}
