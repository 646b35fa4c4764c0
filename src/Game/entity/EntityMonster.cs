using Engine.Animation;
using NLua;

namespace TQ.Entites;

/// <summary>
/// A monster: a movable entity whose model the model view loads from the proxy's description (and from
/// "MODEL_CHANGED" later); when its skeleton arrives it gets its animator views, and when every load has finished
/// the scripts hear "onModelChangeLoaded".
/// </summary>
public class EntityMonster : MovableEntity
{
    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        CreateModelView();
        ChangeModel(proxy);
        CreateEffectView();
        CreateAudioView();
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is null) return;
        modelView.eventSkeletonLoaded += OnMonsterSkeletonLoaded;
        modelView.eventFinishTask += OnModelChangeLoaded;
    }

    /// <summary>The monster's kind of animator view, and the event view, on the controller's object.</summary>
    protected override void CreateAnimatorView(Animator? animator, bool isAvatar)
    {
        if (animator is null) return;
        var view = animator.gameObject.GetComponent<TQ.FwGame.AnimatorView>() ?? animator.gameObject.AddComponent<TQ.FwGame.MonsterAnimatorView>();
        view.InitAnimatorView(id);
        animatorView = view;
        animatorEventView = animator.gameObject.GetComponent<TQ.FwGame.AnimatorEventView>() ?? animator.gameObject.AddComponent<TQ.FwGame.AnimatorEventView>();
        animatorEventView.entity = this;
    }

    protected virtual void OnMonsterSkeletonLoaded()
    {
        if (modelView is null || skeletonView?.skeletonRoot is not { } root) return;
        animator = root.gameObject.GetComponentInChildren<Animator>(true);
        if (animator is not null) CreateAnimatorView(animator, isAvatarModel);
        OnSkeletonLoaded();
    }
}
