using System.Numerics;
using Engine;
using NLua;
using TQ.FwGame;

namespace TQ.Entites;

/// <summary>
/// A mount: it always stands on the map's ground, runs at the speed its rider moves (scaled to its own run speed)
/// and jumps when the scripts ask. Its run stops without the movable entity's Lua hooks.
/// </summary>
public class EntityMount : MovableEntity
{
    public static readonly int JUMP = Engine.Animation.Animator.StringToHash("jump"), JUMP_END = Engine.Animation.Animator.StringToHash("jump_end");

    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        var p = GetField("position", Vector4.Zero);
        if (positionAgent is not null)
        {
            positionAgent.position = new Vector3(p.X, GetPositionHeight(p.X, p.Y, p.Z), p.Z);
            positionAgent.rotation = Rotations.Euler(0, p.W, 0);
            positionAgent.localScale = new Vector3(GetField("modelScale", 1f));
        }
        CreateModelledViews(proxy);
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is null) return;
        modelView.eventSkeletonLoaded += OnMountSkeletonLoaded;
        modelView.eventFinishTask += OnModelChangeLoaded;
    }

    protected virtual void OnMountSkeletonLoaded()
    {
        if (AnimateLoadedSkeleton() is null) return;
        OnSkeletonLoaded();
    }

    /// <summary>The run animation at speed 1 when the mount moves at its run speed times its scale.</summary>
    public virtual void StartMoveAnim(float moveSpeed)
    {
        float factor = normalRunAnimSpeed * modelScale;
        animatorView?.StartMove(factor == 0 ? 1 : moveSpeed / factor);
    }

    public override void StopMoveAnim() => animatorView?.StopMove();

    public virtual void PlayJumpAnim()
    {
        SetAnimatorTrigger(JUMP_END, false);
        SetAnimatorTrigger(JUMP, true);
        SetJumpState(true);
    }

    public void SetJumpState(bool isJumping)
    {
        if (animatorView is null) return;
        if (!isJumping) SetAnimatorTrigger(JUMP_END, true);
        animatorView.isJumping = isJumping;
        animatorView.SetDisengageLayer();
    }

    public override void OnJumpEnd() => SetJumpState(false);

    public override bool IsJumping() => animatorView is not null && animatorView.isJumping;
}
