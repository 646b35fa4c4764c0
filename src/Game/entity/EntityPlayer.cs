using System.Numerics;
using Engine;
using Engine.Animation;
using NLua;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The combat entity of every player character: a client-side jump with its own gravity, riding a mount (the
/// rider's hang pose follows its movement), the life-skill animations and their events, facial and union models, a
/// shadow view, and the fly and mount layers blended back after a skill animation.
/// </summary>
public class EntityPlayer : CombatEntity
{
    public const float RENDERER_TYPE_MASK_BLOOM_MAINPLAYER = 0.17f, RENDERER_TYPE_MASK_NOBLOOM_MAINPLAYER = 0.13f;
    public const float RENDERER_TYPE_MASK_BLOOM_OTHER = 1.0f, RENDERER_TYPE_MASK_NOBLOOM_OTHER = 0.98f;
    public const string ShadowBone = "HP_project_shadow";

    public static readonly int BREAK_BEG_LIFE = Animator.StringToHash("break_begLife"), STOP_BEG_LIFE = Animator.StringToHash("stop_begLife");

    public ShadowView? shadowView;
    public Vector3 jumpStartNaviSpeed;
    public float jumpSpeed, jumpGravity, jumpHeight;

    /// <summary>The hang key last given for the mount: 0 standing, 1 moving.</summary>
    public int mountHangkey;
    public EntityMount? mount;

    public Transform? rebornNode => skeletonView is not null ? skeletonView.rebornNode : positionAgent;

    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        CreateModelledViews(proxy);
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is null) return;
        modelView.eventSkeletonLoaded += OnPlayerSkeletonLoaded;
        modelView.eventStartTask += onStartTask;
        modelView.eventFinishTask += OnModelChangeLoaded;
    }

    /// <summary>The first model load clears the shader view's registrations, once per model view.</summary>
    void onStartTask()
    {
        shaderView?.ClearShaderView();
        if (modelView is not null) modelView.eventStartTask -= onStartTask;
    }

    protected virtual void OnPlayerSkeletonLoaded()
    {
        if (AnimateLoadedSkeleton() is null) return;
        OnSkeletonLoaded();
    }

    public virtual void HangMount(LuaTable mountProxy)
    {
        if (modelView is null) return;
        modelView.HangMount(mountProxy);
        mount = Platform.Lua.LuaTables.Get<EntityMount?>(mountProxy, "eModel", null);
        mountHangkey = 0;
    }

    public virtual void ChangeMountHang(int changekey)
    {
        if (modelView is null || !mount.IsAlive() || changekey == mountHangkey) return;
        modelView.ChangeMountHang(mount, changekey);
        mountHangkey = changekey;
    }

    /// <summary>The model leaves the mount; the reference stays, and every use checks the mount still lives.</summary>
    public virtual void UnHangMount(LuaTable mountProxy) => modelView?.UnHangMount(mountProxy);

    public virtual void BreakLifeSkill() => animatorView?.SetTrigger(BREAK_BEG_LIFE, true);
    public virtual void StopLifeSkill() => animatorView?.SetTrigger(STOP_BEG_LIFE, true);
    public void OnLifeSkillAnimEnd() => CallLua("OnLifeSkillAnimEnd");
    public void OnLifeSkillGatherSoulAnim() => CallLua("OnLifeSkillGatherSoulAnim");

    public void SetFacialInfo(LuaTable facialInfo) => modelView?.CreateFacialView().SetFacialInfo(facialInfo);
    public void ShowUnionIdentification() => modelView?.ShowUnionIdentification();
    public void DestryUnionModel() => modelView?.DestryUnionModel();

    /// <summary>
    /// Jumps with that start speed and gravity from the current height. The local player carries its navigation
    /// speed through the air when the scripts say the navigation resumes after it.
    /// </summary>
    public virtual void PlayJump(float jumpStartSpeed, float gravity)
    {
        if (isMainPlayer)
        {
            jumpStartNaviSpeed = Vector3.Zero;
            if (CallLua<bool>("needResumeNavi"))
            {
                if (positionAgent is not null && motorView is not null) jumpStartNaviSpeed = positionAgent.forward * motorView.speed;
                CallLua("setNaviResumeFlag", true);
                StopMove();
            }
        }
        jumpHeight = positionAgent?.position.Y ?? 0;
        ChangeAnimSpeed(1);
        SetAnimatorTrigger(EntityMount.JUMP_END, false);
        SetAnimatorTrigger(EntityMount.JUMP, true);
        SetJumpState(true);
        jumpSpeed = jumpStartSpeed;
        jumpGravity = gravity;
    }

    public void SetJumpState(bool isJumping)
    {
        if (animatorView is null) return;
        if (!isJumping) SetAnimatorTrigger(EntityMount.JUMP_END, true);
        animatorView.isJumping = isJumping;
        animatorView.SetDisengageLayer();
    }

    public override bool IsJumping() => animatorView is not null && animatorView.isJumping;
    public override float GetJumpHeight() => jumpHeight;
    public override void OnJumpEnd() => SetJumpState(false);
    public override bool StickInputing() => motorView?.StickInputing() ?? false;

    public override void StartMoveAnim()
    {
        base.StartMoveAnim();
        if (animatorView is not null && mount.IsAlive())
        {
            mount!.StartMoveAnim(moveSpeed);
            ChangeMountHang(1);
        }
        CallLua("playerStartMove");
    }

    public override void StopMoveAnim()
    {
        base.StopMoveAnim();
        StopMount(mount);
        CallLua("playerStopMove");
    }

    public override void StartFlyMove(Vector3 delta)
    {
        base.StartFlyMove(delta);
        if (animatorView is null || !mount.IsAlive()) return;
        mount!.StartMoveAnim(moveSpeed);
        ChangeMountHang(1);
    }

    public override void StopFlyMove()
    {
        base.StopFlyMove();
        StopMount(mount);
    }

    void StopMount(EntityMount? m)
    {
        if (!m.IsAlive()) return;
        m!.StopMoveAnim();
        ChangeMountHang(0);
    }

    public override void StopSkillAnim()
    {
        base.StopSkillAnim();
        RestoreLayers();
    }

    public override void BreakSkillAnim()
    {
        base.BreakSkillAnim();
        RestoreLayers();
    }

    /// <summary>A skill animation leaves the fly and mount layers blending back to full weight.</summary>
    void RestoreLayers()
    {
        if (animatorView is null || !animatorView.isActiveAndEnabled) return;
        if (animatorView.GetFlyLayerWeight() != 1) animatorView.LerpFlyLayerWeight(1);
        if (animatorView.GetMountLayerWeight() != 1) animatorView.LerpMountLayerWeight(1);
    }

    public override void OnSkillEnd()
    {
        base.OnSkillEnd();
        if (mount.IsAlive()) mount!.StopSkillAnim();
        StopWeaponSkillAnim();
    }

    /// <summary>The shadow view on the actor's object, centred on the skeleton's shadow bone or else the position agent.</summary>
    protected virtual void CreateShadowView()
    {
        shadowView = gameObject.GetOrAddComponent<ShadowView>();
        shadowView.InitShadowView(GetBone(ShadowBone) ?? positionAgent);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsJumping()) JumpStep(Time.deltaTime);
        if (isFreeFall) UpdateFreeFall();
        if (isSwimming) UpdateSwim();
    }

    /// <summary>Gravity first, then the carried navigation speed, then the height: a ceiling holds it, the ground ends the jump.</summary>
    void JumpStep(float dt)
    {
        if (positionAgent is null) return;
        jumpSpeed -= jumpGravity * dt;
        if (jumpStartNaviSpeed != Vector3.Zero)
        {
            float dist = jumpStartNaviSpeed.Length() * dt;
            var dir = Vector3.Normalize(jumpStartNaviSpeed);
            if (MoveUtil.CheckCanMoveTo(this, dist, ref dir, ref dist, GetMoveColliderLayer())) positionAgent.position += dir * dist;
        }
        if (isFly)
        {
            OnJumpEnd();
            return;
        }
        float dy = jumpSpeed * dt;
        var p = positionAgent.position;
        if (jumpSpeed > 0)
        {
            if (headNode is { } head && MoveUtil.DoubleDownRayCast(this, head.position, out _, dy, true)) return;
            jumpHeight += dy;
            positionAgent.position = new Vector3(p.X, jumpHeight, p.Z);
            return;
        }
        jumpHeight += dy;
        float ground = GetMapHeight(p.X, p.Y, p.Z);
        if (ground >= jumpHeight)
        {
            jumpHeight = ground;
            OnJumpEnd();
            positionAgent.position = new Vector3(p.X, jumpHeight, p.Z);
            if (isMainPlayer) CheckSwim(positionAgent.position);
        }
        else positionAgent.position = new Vector3(p.X, jumpHeight, p.Z);
    }

    /// <summary>Entering a map space: flying first when the proxy says so, then on the ground at the proxy's position.</summary>
    public void OnEnterSpace()
    {
        var position = GetField("position", Vector4.Zero);
        if (GetField("isInFly", false)) ChangeFlyState(true);
        SetAgentPosition(new Vector4(position.X, GetPositionHeight(position.X, position.Y, position.Z), position.Z, position.W));
    }
}
