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

    protected virtual void OnMonsterSkeletonLoaded()
    {
        if (modelView is null || skeletonView?.skeletonRoot is not { } root) return;
        animator = root.gameObject.GetComponentInChildren<Animator>(true);
        if (animator is not null) CreateAnimatorView(animator, isAvatarModel);
        OnSkeletonLoaded();
    }
}
