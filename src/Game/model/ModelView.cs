using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The per-entity hub of model assembly on the model root. It owns the simple-model and avatar loaders, borrows
/// the entity's equipment loader, and turns a Lua model description ("MODEL_CHANGED" and "CHANGE_EQUIPS_MODEL" for
/// its entity id, or direct calls) into loader work queued on the root's one scheduler between a start and a finish
/// action. A change to another model id first destroys everything built or queued, so a superseded model never
/// finishes; the same id queues behind the work still running. It also hangs a rider's skeleton on a mount's bone.
/// </summary>
public partial class ModelView : UIPage
{
    public const string MODEL_CHANGED = "MODEL_CHANGED";
    public const string CHANGE_EQUIPS_MODEL = "CHANGE_EQUIPS_MODEL";
    public const string MountKeyMissing = "模型实体 eModel，或挂点 hangHp 不存在！！！";
    public const string MountHangMissing = "坐骑挂点不存在.... mountId:{0},modelId:{1},idlehang:{2},runhang:{3}";

    public long entityId { get; set; }
    public bool isAvatarModel { get; set; }
    public SkeletonView? skeletonView { get; set; }
    public CommonShaderView? shaderView { get; set; }
    public int physiqueId { get; set; }
    public Entity? entity;
    public event Action? eventSkeletonLoaded;
    public event Action? eventSkeletonUnload;
    public event Action? eventStartTask;
    public event Action? eventFinishTask;
    public Transform? modelRoot;
    public TaskQueuedScheduler? modelLoader;
    public SimpleModelLoader? simpleModel { get; set; }
    public AvatarModelLoader? avatarModel { get; set; }
    public EquipModelLoader? equipsModel { get; set; }
    public FacialView? facialView;
    readonly string[] msgList = [MODEL_CHANGED, CHANGE_EQUIPS_MODEL];

    public override string[]? messages => msgList;

    /// <summary>Binds the view to its entity (when alive), id and root; gets or adds the root's scheduler and views, then makes the loaders.</summary>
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
        simpleModel = new SimpleModelLoader(root, modelRoot, this);
        simpleModel.Initialize();
        simpleModel.eventSkeletonLoaded += OnSkeletonLoaded;
        simpleModel.eventSkeletonUnload += OnSkeletonUnload;
        avatarModel = new AvatarModelLoader(root, modelRoot, this);
        avatarModel.Initialize();
        avatarModel.eventSkeletonLoaded += OnSkeletonLoaded;
        avatarModel.eventSkeletonUnload += OnSkeletonUnload;
    }

    public void SetEntityId(long id) => entityId = id;

    protected override void OnUpdate() => simpleModel?.Update(Time.deltaTime);

    public override void OnMessage(IMessage message)
    {
        if (message.body is not LuaTable table || LuaTables.Get(table, "id", 0L) != entityId) return;
        if (message.name == MODEL_CHANGED)
        {
            message.handled = true;
            ChangeModel(table);
        }
        else if (message.name == CHANGE_EQUIPS_MODEL)
        {
            message.handled = true;
            ChangeEquipsModel(table);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DestroyAllModel();
        simpleModel?.OnDestroy();
        avatarModel?.OnDestroy();
        equipsModel?.OnDestroy();
    }

    static T Get<T>(LuaTable table, string key, T def) => LuaTables.Get(table, key, def);

    /// <summary>Starts a model change from its Lua description; false for an avatar without "modelInfo".</summary>
    public virtual bool ChangeModel(LuaTable? entityTable)
    {
        if (entityTable is null) return false;
        if (Get(entityTable, "hideModel", false))
        {
            ChangeEmptyModel(entityTable);
            return true;
        }
        int modelId = Get(entityTable, "modelId", 0);
        isAvatarModel = false;
        if (modelId != 0)
        {
            int modelSubId = Get(entityTable, "modelSubId", 0);
            var animatorInfo = Get<string?>(entityTable, "animatorInfo", null);
            bool noAnim = Get(entityTable, "noAnim", false);
            bool isItem = Get(entityTable, "isItem", false);
            bool isUI = Get(entityTable, "isUI", false);
            var material = Get<LuaTable?>(entityTable, "material", null);
            int intensifyLv = Get(entityTable, "intensifyLv", 0);
            bool isEquip = Get(entityTable, "isEquip", false);
            int physique = Get(entityTable, "physiqueId", 0);
            var key = Get<string?>(entityTable, "key", null);
            int quality = Get(entityTable, "quality", 0);
            int addCount = Get(entityTable, "addCount", 0);
            int scrollLayer = Get(entityTable, "scrollLayer", 0);
            bool hasShadow = Get(entityTable, "hasShadow", true);
            bool isSpecial = Get(entityTable, "isSpecial", false);
            bool isNpc = Get(entityTable, "isNpc", false);
            bool isSceneHaveHigh = Get(entityTable, "isSceneHaveHigh", false);
            int sortingOrder = Get(entityTable, "sortingOrder", 0);
            bool limitShader = Get(entityTable, "limitShader", false);
            bool makeComparisonAlways = Get(entityTable, "makeComparisonAlways", false);
            simpleModel?.SetSortingOrder(sortingOrder);
            if (isItem)
                ChangeItemModel(modelId, isUI, intensifyLv, physique, key, quality, isEquip, addCount, scrollLayer, isSpecial, noAnim, makeComparisonAlways);
            else
            {
                equipsModel?.DestroyAllModel();
                if (simpleModel is not null)
                    ChangeSimpleModel(modelId, modelSubId, animatorInfo, noAnim, isUI, material, intensifyLv, physique, key, quality, isEquip, addCount,
                        scrollLayer, hasShadow, isSpecial, isNpc, isSceneHaveHigh, limitShader);
            }
        }
        else
        {
            var modelInfo = Get<LuaTable?>(entityTable, "modelInfo", null);
            if (modelInfo is null) return false;
            var animatorInfo = Get<string?>(entityTable, "animatorInfo", null);
            bool noAnim = Get(entityTable, "noAnim", false);
            if (avatarModel is not null) avatarModel.qualityLevel = Get(entityTable, "qualityLevel", 0);
            float modelScale = Get(entityTable, "modelScale", 1f);
            bool flyAnime = Get(entityTable, "flyAnime", false);
            ChangeAvatarModel(modelInfo, animatorInfo, noAnim, modelScale, flyAnime);
        }
        if (Get<LuaTable?>(entityTable, "weaponsInfo", null) is { } weaponsInfo) ChangeEquipsModel(weaponsInfo);
        return true;
    }

    /// <summary>Destroys everything; listeners go on as if a model had loaded when the description names one.</summary>
    public void ChangeEmptyModel(LuaTable entityTable)
    {
        DestroyAllModel();
        if (Get(entityTable, "modelId", 0) != 0 || Get<LuaTable?>(entityTable, "modelInfo", null) is not null) OnSkeletonLoaded();
    }

    public virtual void ChangeItemModel(int modelId, bool isUI, int intensifyLv, int physique, string? key, int quality, bool isEquip, int addCount,
        int scrollLayer, bool isSpecial, bool noAnim, bool makeComparisonAlways)
    {
        BeginSimpleChange(modelId);
        simpleModel?.OnItemModelChanged(modelId, isUI, intensifyLv, physique, key, quality, isEquip, addCount, scrollLayer, isSpecial, noAnim, makeComparisonAlways);
        EndSimpleChange(modelId);
    }

    public virtual void ChangeSimpleModel(int modelId, int modelSubId, string? animatorInfo, bool noAnim, bool isUI, LuaTable? material, int intensifyLv,
        int physique, string? key, int quality, bool isEquip, int addCount, int scrollLayer, bool hasShadow, bool isSpecial, bool isNpc,
        bool isSceneHaveHigh, bool limitShader)
    {
        BeginSimpleChange(modelId);
        simpleModel?.OnModelChanged(modelId, modelSubId, animatorInfo, noAnim, isUI, material, intensifyLv, physique, key, quality, isEquip, addCount,
            scrollLayer, hasShadow, isSpecial, isNpc, isSceneHaveHigh, limitShader);
        EndSimpleChange(modelId);
    }

    void BeginSimpleChange(int modelId)
    {
        if (modelId != physiqueId)
        {
            DestroyAllModel();
            simpleModel?.SetLoadingState(true);
        }
        modelLoader?.PushAction(() =>
        {
            eventStartTask?.Invoke();
            isAvatarModel = false;
        });
    }

    void EndSimpleChange(int modelId)
    {
        physiqueId = modelId;
        modelLoader?.PushAction(() =>
        {
            simpleModel?.SetLoadingState(false);
            eventFinishTask?.Invoke();
        });
    }

    public virtual void ChangeAvatarModel(LuaTable modelInfo, string? animatorInfo, bool noAnim, float modelScale, bool flyAnime)
    {
        if (entity.IsAlive() && entity!.positionAgent is { } agent) agent.localScale = new Vector3(modelScale);
        int physique = Get(modelInfo, "physique", 0);
        if (physique != physiqueId)
        {
            DestroyAllModel();
            avatarModel?.SetLoadingState(true);
        }
        modelLoader?.PushAction(() => eventStartTask?.Invoke());
        isAvatarModel = true;
        avatarModel?.OnModelChanged(modelInfo, animatorInfo, noAnim, flyAnime);
        physiqueId = physique;
        modelLoader?.PushAction(() =>
        {
            avatarModel?.SetLoadingState(false);
            eventFinishTask?.Invoke();
        });
    }

    /// <summary>Queues the equipment change between a start and a finish action; a non-avatar model passes its table only with "needEquipModel".</summary>
    public virtual void ChangeEquipsModel(LuaTable? weaponsInfo)
    {
        if (equipsModel is null)
        {
            if (!entity.IsAlive()) return;
            equipsModel = entity!.equipModelLoader;
            if (equipsModel is null) return;
        }
        if (!equipsModel.isInit) equipsModel.Initialize();
        modelLoader?.PushAction(() => eventStartTask?.Invoke());
        bool pass = isAvatarModel || (weaponsInfo is not null && Get(weaponsInfo, "needEquipModel", false));
        equipsModel.InitEquipsModel(pass ? weaponsInfo : null, entity);
        modelLoader?.PushAction(() => eventFinishTask?.Invoke());
    }

    /// <summary>Whether every queued model load has finished: the scheduler the loaders share.</summary>
    public bool IsAllTaskFinished() =>
        simpleModel?.IsAllTaskFinished() ?? avatarModel?.IsAllTaskFinished() ?? true;

    /// <summary>Makes <paramref name="root"/> the skeleton and raises the skeleton-loaded handling, as a loader does once its skeleton is in.</summary>
    public void OnSkeletonLoaded(Transform root)
    {
        skeletonView?.Init(root, false);
        OnSkeletonLoaded();
    }

    void OnSkeletonLoaded()
    {
        eventSkeletonLoaded?.Invoke();
        foreach (var spring in gameObject.GetComponentsInChildren<SpringBone>(true)) spring.ResetParticlesPosition();
    }

    void OnSkeletonUnload()
    {
        equipsModel?.DestroyAllModel();
        eventSkeletonUnload?.Invoke();
    }

    /// <summary>
    /// The avatar's part objects by the scripts' numbering: 0 all five (head, body, arm, leg, foot), 1 head, 2 body,
    /// 3 arm, 4 leg, 5 foot; an entry is empty while its part is not loaded. Nothing for another number or without an avatar loader.
    /// </summary>
    public GameObject?[]? GetPartObjs(int type)
    {
        if (avatarModel is not { } a) return null;
        return type switch
        {
            0 => [a.GetHeadModelObj(), a.GetBodyModelObj(), a.GetArmModelObj(), a.GetLegModelObj(), a.GetFootModelObj()],
            1 => [a.GetHeadModelObj()],
            2 => [a.GetBodyModelObj()],
            3 => [a.GetArmModelObj()],
            4 => [a.GetLegModelObj()],
            5 => [a.GetFootModelObj()],
            _ => null,
        };
    }

    public AvatarModelLoader? GetAvatarModelLoader() => avatarModel;
    public SimpleModelLoader? GetSimpleModelLoader() => simpleModel;
    public virtual FacialView? GetFacialView() => facialView;

    /// <summary>The facial view of the model root, made on first request and bound to the avatar loader.</summary>
    public virtual FacialView CreateFacialView()
    {
        if (facialView.IsAlive()) return facialView!;
        facialView = (modelRoot ?? transform).gameObject.GetOrAddComponent<FacialView>();
        facialView.Initialize(entityId);
        avatarModel?.BindFacialView(facialView);
        return facialView;
    }

    public virtual void BindFacialTouch(object? touch) => avatarModel?.BindFacialTouch(touch);
    public virtual void SetEyeballRandomMoveActive(bool active) => avatarModel?.SetEyeballRandomMove(active);
    public virtual void ShowUnionIdentification() => avatarModel?.ShowUnionIdentification();
    public virtual void DestryUnionModel() => avatarModel?.DestryUnionModel();

    public virtual void SetModelVisible(bool visible)
    {
        SetSimpleModelVisible(visible);
        SetAvatarModelVisible(visible);
        SetEquipModelVisible(visible);
    }

    public virtual void SetSimpleModelVisible(bool visible) => simpleModel?.SetModelVisible(visible);
    public virtual void SetAvatarModelVisible(bool visible) => avatarModel?.SetModelVisible(visible);
    public virtual void SetEquipModelVisible(bool visible) => equipsModel?.SetModelVisible(visible);

    /// <summary>Shadow receiving of every renderer below the view's object, inactive ones included.</summary>
    public virtual void ReceiveShadow(bool enable)
    {
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>(true)) renderer.receiveShadows = enable;
    }

    public virtual void EnableXRay(bool enable) => shaderView?.PlayXRay(enable);

    // Accepted and ignored: the scripts keep calling them.
    public virtual void EnableShadow(bool enable) { }
    public virtual void EnableKeyWord(string key, bool enable) { }
    public virtual void SetInt(string key, int value) { }
    public virtual void SetFloat(string key, float value) { }
    public virtual void SetVector(string key, Vector2 value) { }
    public virtual void SetVector(string key, Vector3 value) { }
    public virtual void SetVector(string key, Vector4 value) { }
    public virtual void SetColor(string key, Color value) { }

    /// <summary>Extra material: to the simple model while it shows one, else to the avatar's part (0: all five), else to the simple model.</summary>
    public virtual void AddOtherMat(string matResPath, int avatarModelPartType)
    {
        if (avatarModel is null || simpleModel?.GetSimpleObj() is not null) simpleModel?.AddOtherMat(matResPath);
        else if (avatarModelPartType == 0) for (int part = 1; part <= 5; part++) avatarModel.AddOtherMat(matResPath, part);
        else avatarModel.AddOtherMat(matResPath, avatarModelPartType);
    }

    public virtual void RemoveOtherMat(string matResPath, int avatarModelPartType)
    {
        if (avatarModel is null || simpleModel?.GetSimpleObj() is not null) simpleModel?.RemoveOtherMat(matResPath);
        else if (avatarModelPartType == 0) for (int part = 1; part <= 5; part++) avatarModel.RemoveOtherMat(matResPath, part);
        else avatarModel.RemoveOtherMat(matResPath, avatarModelPartType);
    }

    public virtual void RegisterXiFengCiLeiMesh(Xifengci_Lei? effect, bool isAvatarModel)
    {
        if (isAvatarModel) avatarModel?.RegisterXiFengCiLeiMesh(effect);
        else simpleModel?.RegisterXiFengCiLeiMesh(effect);
    }

    public virtual void ShowMonsterDeadEffect() => simpleModel?.ShowMonsterDeadEffect();

    /// <summary>Destroys every model the loaders built and every queued or running load; the entity's animator references go with them.</summary>
    public virtual void DestroyAllModel()
    {
        physiqueId = 0;
        simpleModel?.DestroyAllModel();
        avatarModel?.DestroyAllModel();
        equipsModel?.DestroyAllModel();
        modelLoader?.StopAllTask();
        // The controller belonged to the skeleton just destroyed; the look-at view waits for the next one.
        if (lookAtView.IsAlive()) lookAtView!.SetAnimator(null);
        if (entity.IsAlive())
        {
            entity!.animatorView = null;
            entity.animator = null;
        }
    }

    public virtual void DestroyModelView() => DestroyAllModel();
}
