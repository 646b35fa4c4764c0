using Engine;
using Engine.Animation;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>The collider kinds of <see cref="EntityClientEntity.EnableCollider"/>.</summary>
public enum ColliderType
{
    CapsuleColliderType = 1,
    BoxColliderType = 2,
}

/// <summary>
/// An entity that exists only on the client: a motor view with its own colliders and navigation obstacle on the
/// position agent, placed and uniformly scaled from the proxy, with model, effect and audio views.
/// </summary>
public class EntityClientEntity : Entity
{
    public const string TAG = "EntityClientEntity";

    public MotorView? motorView;

    public override void OnCreateEntity(NLua.LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        if (positionAgent is not null) motorView = positionAgent.gameObject.GetOrAddComponent<MotorView>();
        if (motorView is null)
        {
            GameLog.LogError(TAG, "EntityClientEntity's motorView is nil");
            return;
        }
        PlaceFromProxy(false);
        float scale = GetField("modelScale", 1f);
        positionAgent!.localScale = new System.Numerics.Vector3(scale);
        CreateModelView();
        ChangeModel(proxy);
        CreateEffectView();
        CreateAudioView();
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is not null) modelView.eventSkeletonLoaded += OnClientSkeletonLoaded;
    }

    void OnClientSkeletonLoaded()
    {
        if (modelView is null || skeletonView is null || skeletonView.skeletonRoot is null) return;
        animator = skeletonView.skeletonRoot.gameObject.GetComponentInChildren<Animator>(true);
        if (animator is not null) CreateAnimatorView(animator, modelView.isAvatarModel);
        OnSkeletonLoaded();
    }

    public void SetCapsuleRadius(float radius) => motorView?.SetCapsuleRadius(radius);
    public void SetCapsuleHeight(float height) => motorView?.SetCapsuleHeight(height);
    public void SetBoxSize(System.Numerics.Vector3 size) => motorView?.SetBoxSize(size);
    public void SetLayer(int layer) => motorView?.SetLayer(layer);
    public void SetNavMeshObstacleSize(System.Numerics.Vector3 size) => motorView?.SetNavMeshObstacleSize(size);
    public void SetNavMeshObstacleCenter(System.Numerics.Vector3 center) => motorView?.SetNavMeshObstacleCenter(center);
    public void SetNavMeshObstacleEnable(bool isEnable) => motorView?.SetNavMeshObstacleEnable(isEnable);

    /// <summary>Switches the motor view's box (2) or capsule (1) collider; any other kind does nothing.</summary>
    public void EnableCollider(bool enable, int colliderType)
    {
        if (motorView is null) return;
        switch ((ColliderType)colliderType)
        {
            case ColliderType.BoxColliderType: motorView.EnableBox(enable); break;
            case ColliderType.CapsuleColliderType: motorView.EnableCapsule(enable); break;
        }
    }
}
