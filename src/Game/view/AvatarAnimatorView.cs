using System.Numerics;
using Engine.Animation;

namespace TQ.FwGame;

/// <summary>
/// The animator view of an avatar model: the controller's root motion goes, while <see cref="enableAnimMove"/>, to the
/// one registered listener (the entity's move by animation); the view never moves the object itself.
/// </summary>
public class AvatarAnimatorView : AnimatorView
{
    public Action<Vector3>? positionChangeEvent;
    public bool enableAnimMove;

    public override void InitAnimatorView(long entityId)
    {
        base.InitAnimatorView(entityId);
        if (anim is not null) anim.onAnimatorMove = OnAnimatorMove;
        EnableAnimMove(false);
    }

    public void EnableAnimMove(bool enable)
    {
        enableAnimMove = enable;
        if (anim is not null) anim.applyRootMotion = enable;
    }

    public bool AnimMove() => enableAnimMove;

    public void RegisterAnimPosChangeListener(Action<Vector3>? listener) => positionChangeEvent = listener;

    void OnAnimatorMove(Animator animator)
    {
        if (enableAnimMove && positionChangeEvent is { } listener) listener(animator.deltaPosition);
    }
}
