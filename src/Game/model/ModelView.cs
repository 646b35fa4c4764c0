using Engine;
using Engine.Graphics;
using NLua;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The per-entity hub of model assembly on the model root: it holds the root's scheduler, skeleton and shader views,
/// borrows the entity's equipment loader and answers the entity's model, equipment and visibility calls. This form
/// sets up the root and keeps the calls' state; the loaders that build models from the Lua description come with
/// model assembly, so a model change finishes at once without building anything.
/// </summary>
public class ModelView : UIPage
{
    public long entityId { get; set; }
    public bool isAvatarModel { get; set; }
    public Entity? entity;
    public Transform? modelRoot;
    public TaskQueuedScheduler? modelLoader;
    public SkeletonView? skeletonView { get; set; }
    public CommonShaderView? shaderView { get; set; }
    public SimpleModelLoader? simpleModel { get; set; }
    public EquipModelLoader? equipsModel { get; set; }
    public FacialView? facialView;

    public event Action? eventSkeletonLoaded;
    public event Action? eventStartTask;
    public event Action? eventFinishTask;

    public bool eyeballRandomMove { get; private set; }
    public bool modelVisible { get; private set; } = true;

    /// <summary>Remembers the entity, its equipment loader, the id and the root; gets or adds the root's scheduler and views.</summary>
    public void Initialize(long entityId, Transform modelRoot, Entity? entity)
    {
        if (entity.IsAlive())
        {
            this.entity = entity;
            equipsModel = entity!.equipModelLoader;
        }
        this.entityId = entityId;
        this.modelRoot = modelRoot;
        var root = modelRoot.gameObject;
        modelLoader = root.GetOrAddComponent<TaskQueuedScheduler>();
        skeletonView = root.GetOrAddComponent<SkeletonView>();
        shaderView = root.GetOrAddComponent<CommonShaderView>();
    }

    public void SetEntityId(long id) => entityId = id;

    /// <summary>Starts a model change from the Lua description; it finishes at once here. False without a description.</summary>
    public virtual bool ChangeModel(LuaTable? entityTable)
    {
        if (entityTable is null) return false;
        eventStartTask?.Invoke();
        eventFinishTask?.Invoke();
        return true;
    }

    /// <summary>Raises the skeleton-loaded notice once <paramref name="root"/> is the skeleton (the loaders call this).</summary>
    public void OnSkeletonLoaded(Transform root)
    {
        skeletonView?.BuildSkeleton(root);
        eventSkeletonLoaded?.Invoke();
    }

    public bool IsAllTaskFinished() => modelLoader is null || modelLoader.IsAllTaskFinished();

    public virtual void ChangeEquipsModel(LuaTable? weaponsInfo) { }
    public virtual void ChangeEquipState(int equipId, bool state) { }
    public virtual void SkillChangeEquipInfo(int equipId, bool state) { }
    public virtual void SkillChangeEquipSpecialMountPoint(int equipId, bool state) { }
    public virtual void SetEquipVisible(int equipId, bool state) { }

    public virtual void SetModelVisible(bool visible) => modelVisible = visible;

    public virtual void EnableShadow(bool enable) { }

    /// <summary>Shadow receiving of every renderer below the view's object, inactive ones included.</summary>
    public virtual void ReceiveShadow(bool enable)
    {
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>(true)) renderer.receiveShadows = enable;
    }

    public virtual void EnableKeyWord(string key, bool enable) { }
    public virtual void EnableXRay(bool enable) { }
    public virtual void AddOtherMat(string matResPath, int avatarModelPartType) { }
    public virtual void RemoveOtherMat(string matResPath, int avatarModelPartType) { }

    /// <summary>Destroys every model built here; the entity's animator references go with them.</summary>
    public virtual void DestroyAllModel()
    {
        if (entity.IsAlive())
        {
            entity!.animatorView = null;
            entity.animator = null;
        }
    }

    public virtual void SetEyeballRandomMoveActive(bool active) => eyeballRandomMove = active;

    public GameObject? GetEquipWeaponObj(int equipId) => null;
    public Transform? GetWeaponBoneByEquipId(int equipId, string weaponBoneName) => null;
    public GameObject[]? GetPartObjs(int type) => null;
    public bool JudgeHaveWeaponAnimator() => false;
    public void PlayWeaponSkillAnim(string animName, float transition, float speed, int equipId) { }
    public void BreakWeaponSkillAnim() { }
    public void StopWeaponSkillAnim() { }
    public void SetWeaponAnimTrigger(string paramName, int equipId) { }
    public void SetWeaponAnimBool(string paramName, bool value, int equipId) { }
    public void SetWeaponAnimFloat(string paramName, float value, int equipId) { }
    public void SetWeaponAnimInt(string paramName, int value, int equipId) { }

    /// <summary>The rider's skeleton sits on its mount: it hangs from the mount's standing bone ("hangHp").</summary>
    public virtual void HangMount(LuaTable? mountProxy)
    {
        if (mountProxy is not null && Platform.Lua.LuaTables.Get<EntityMount?>(mountProxy, "eModel", null) is { } mount) ChangeMountHang(mount, 0);
    }

    /// <summary>The rider's skeleton goes back where it was before it hung from a mount.</summary>
    public virtual void UnHangMount(LuaTable? mountProxy)
    {
        if (_hungSkeleton is not { } hung || !hung.root.IsAlive()) return;
        hung.root.SetParent(hung.parent.IsAlive() ? hung.parent : modelRoot, false);
        hung.root.localPosition = hung.localPosition;
        hung.root.localRotation = hung.localRotation;
        _hungSkeleton = null;
    }

    /// <summary>
    /// While the rider's proxy says "isRide", its skeleton hangs from the mount's bone named by the mount proxy's
    /// "runHangHp" (key 1, moving) or "hangHp" (standing), its own bone of that name laid on the mount's.
    /// </summary>
    public virtual void ChangeMountHang(Entity? mount, int changekey)
    {
        if (!entity.IsAlive() || !mount.IsAlive() || entity!.GetField("isRide", 0) == 0) return;
        string? boneName = mount!.GetField<string?>(changekey == 1 ? "runHangHp" : "hangHp", null);
        if (string.IsNullOrEmpty(boneName) || skeletonView?.skeletonRoot is not { } root) return;
        var mountBone = mount.GetBone(boneName);
        var riderBone = skeletonView.GetBone(boneName);
        if (mountBone is null || riderBone is null) return;
        _hungSkeleton ??= new HungSkeleton(root, root.parent, root.localPosition, root.localRotation);
        root.SetParent(mountBone, true);
        root.rotation = mountBone.rotation;
        root.position += mountBone.position - riderBone.position;
    }

    sealed record HungSkeleton(Transform root, Transform? parent, System.Numerics.Vector3 localPosition, System.Numerics.Quaternion localRotation);

    HungSkeleton? _hungSkeleton;

    /// <summary>The union-identification model belongs to the avatar loader; a model without one shows none.</summary>
    public virtual void ShowUnionIdentification() { }

    public virtual void DestryUnionModel() { }

    /// <summary>The facial view of the model root, made on first request.</summary>
    public FacialView CreateFacialView()
    {
        if (!facialView.IsAlive()) facialView = (modelRoot ?? transform).gameObject.GetOrAddComponent<FacialView>();
        return facialView!;
    }
}
