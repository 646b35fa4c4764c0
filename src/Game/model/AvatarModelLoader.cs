using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Entites;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Builds a player-style avatar on the model root: a skeleton (the physique), five skinned parts (body, head, arm,
/// leg, foot) re-bound by bone name onto that skeleton, a ground shadow, per-part enhancement effect models, an
/// eyeball, a guild badge over the head, spring bones and the extra materials scripts add. Every piece is one record
/// on the root's scheduler, so the pieces arrive in a fixed order and a piece already shown is not loaded again.
/// The head's blend-shape renderer becomes the facial view's face, and the root's look-at view looks from
/// "Bip001 Head" with the skeleton's controller.
/// </summary>
public class AvatarModelLoader : Page_opt
{
    public const string TAG = "AvatarModelLoader";
    public const string PHYSIQUE = "physique", SHADOW = "shadow", BODY = "body", HEAD = "head", ARM = "arm", LEG = "leg", FOOT = "foot", EYEBALL = "eyeball";
    public const string effectKey = "HP_Effect_{0}_{1}";
    public const string HP_team_info = "HP_team_info";
    public const string HeadBone = "Bip001 Head";
    public const string matReplace = Renderer.InstanceSuffix;
    public const string UnionEffect = "ModEff_union";
    public const string NoEffect = "nil";
    public const string LimitShadowMat = "Art/Models/Other/Shadow/Materials/Shadow.mat";
    public const string ShadowMat = "Shader/Materials/Def_Shadow.mat";
    public const string ShadowMatHigh = "Shader/Materials/Def_Shadow2.mat";
    public const string BoneNotFound = "Bone {0} not found!";
    public const string PartTypeNotFound = "部位名字类型:{0},没找到!";
    public const string MaterialNotFound = "Material {0} not found!";
    public static readonly string[] PartKeys = [BODY, HEAD, ARM, LEG, FOOT, SHADOW];
    static readonly string[] OtherMatParts = [BODY, HEAD, ARM, LEG, FOOT];

    public int qualityLevel;
    public float physiqueScale = 1;
    public Dictionary<string, ModelOtherMaterial>? otherMats;
    public Dictionary<string, List<Xifengci_Lei>>? xifengci_Leis;
    public TaskQueuedScheduler? queue;
    public AvatarModelLoadTask? physiqueModel;
    public readonly Dictionary<string, PrefabLoadTask?> partModels = new(StringComparer.Ordinal);

    AvatarModelLoadTask? Part(string key) => partModels.GetValueOrDefault(key) as AvatarModelLoadTask;
    public readonly Dictionary<string, AvatarModelLoadTask> partModelsNew = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> partModelsLevel = new(StringComparer.Ordinal);
    /// <summary>The asset names of the effect models each part's current effect queued, so exactly those go when it changes.</summary>
    public readonly Dictionary<string, List<string>> partEffectNames = new(StringComparer.Ordinal);
    public PrefabLoadTask? eyeballModel;
    public bool isInLoading;
    public bool isCustomVisible = true;
    public SkeletonView? skeletonView { get; set; }

    DynamicBoneContainer? _boneContainer;

    /// <summary>The avatar's spring chains by key, switched on while the avatar is drawn, near and within the scene's budget.</summary>
    public DynamicBoneContainer boneContainer =>
        _boneContainer.IsAlive() ? _boneContainer! : (_boneContainer = gameObject.GetOrAddComponent<DynamicBoneContainer>());
    public CommonShaderView? shaderView { get; set; }
    public FacialView? facialView { get; set; }
    public object? facialTouch { get; set; }
    public LookAtView? lookAtView { get; set; }
    public AnimatorLoader? animatorLoader;
    public bool eyeballMoveActive;
    public AvatarModelLoadTask? UnionModelTask;
    public event Action? eventSkeletonLoaded;
    public event Action? eventSkeletonUnload;
    public ModelView? modelView;
    public Entity? entity;
    public IMaterialData?[]? limitShadowShader;

    /// <summary>Materials loaded synchronously (shadows), held for the loader's life.</summary>
    readonly Dictionary<string, BaseRequest> _materials = new(StringComparer.Ordinal);

    public AvatarModelLoader(GameObject root, Transform rootTransform, ModelView? modelView) : base(root, rootTransform)
    {
        this.modelView = modelView;
        foreach (var key in PartKeys)
        {
            partModels[key] = null;
            partModelsLevel[key] = NoEffect;
        }
    }

    public bool isVisible => !isInLoading && isCustomVisible;

    public void Initialize()
    {
        if (modelView is not null) modelView.avatarModel = this;
        queue = gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        skeletonView = gameObject.GetOrAddComponent<SkeletonView>();
        shaderView = gameObject.GetOrAddComponent<CommonShaderView>();
        animatorLoader = gameObject.GetOrAddComponent<AnimatorLoader>();
        animatorLoader.Initialize();
    }

    // ---- the change ----

    static T Get<T>(LuaTable? table, string key, T def) => table is null ? def : LuaTables.Get(table, key, def);

    public bool OnModelChanged(LuaTable? modelInfo, string? animatorName, bool noAnim, bool flyAnime)
    {
        int physique = Get(modelInfo, PHYSIQUE, 0);
        bool limit = Get(modelInfo, "isInlimitPlayerNum", false);
        bool high = Get(modelInfo, "isSceneHaveHigh", false);
        bool shadow = Get(modelInfo, "enableShadow", true);
        bool isUI = Get(modelInfo, "isUI", false);
        var levels = Get<LuaTable?>(modelInfo, "intensifyLvList", null);
        var effects = Get<LuaTable?>(modelInfo, "effectEquipNow", null);
        var qualities = Get<LuaTable?>(modelInfo, "qualityList", null);
        var counts = Get<LuaTable?>(modelInfo, "addCountList", null);
        var specials = Get<LuaTable?>(modelInfo, "specialList", null);
        int school = Get(modelInfo, "school", 99);
        int eyeball = Get(modelInfo, EYEBALL, 0);
        bool hasGuild = Get(modelInfo, "hasGuild", false);

        queue?.PushTask(new AvatarModelLoadTask(PHYSIQUE, physique, 0, qualityLevel, 0, 0, 0, null, "0", false, limit, high, shadow, isUI),
            OnSkeletonWillLoad, OnSkeletonLoaded);
        if (!entity.IsAlive()) entity = modelView?.entity;
        if (!noAnim) animatorLoader?.LoadAnimator(physique, animatorName, false, flyAnime);

        foreach (var key in PartKeys)
        {
            if (key == SHADOW)
            {
                queue?.PushTask(new AvatarModelLoadTask(SHADOW, physique, physique, qualityLevel, 0, 0, 0, null, "0", false, limit, high, shadow, isUI),
                    OnPartWillLoad, OnPartLoaded);
                continue;
            }
            int modelId = Get(modelInfo, key, 0);
            if (modelId != 0 && limit) continue;
            int level = Get(levels, key, 0);
            string effect = Get<string?>(effects, key, null) ?? NoEffect;
            int quality = Get(qualities, key, 0);
            int addCount = Get(counts, key, 0);
            bool special = Get(specials, key, false);
            queue?.PushTask(new AvatarModelLoadTask(key, physique, modelId, qualityLevel, level, quality, addCount, null, "0", special, limit, high, shadow, false),
                OnPartWillLoad, OnPartLoaded);
            ChangeIntensifyInPlace(key, physique, modelId, level, quality, addCount, special);
            ChangeEffect(key, physique, modelId, level, quality, addCount, effect, school, limit, isUI);
        }

        if (eyeball != 0)
            queue?.PushTask(new PrefabLoadTask(EyeballPath(physique, eyeball), EyeballName(physique, eyeball), null), OnEyeballWillLoad, OnEyeballLoaded);
        queue?.PushAction(() => eventSkeletonLoaded?.Invoke());
        if (hasGuild && entity.IsAlive() && !limit)
            queue?.PushTask(new AvatarModelLoadTask(HP_team_info, 0, 0, 0, 0, 0, 0, UnionEffect, "0", false, false, false, true, false),
                _ => UnionModelTask is null, OnUnionLoaded);
        else DestryUnionModel();
        return true;
    }

    static string EyeballName(int physique, int eyeball) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", physique, eyeball, EYEBALL);

    static string EyeballPath(int physique, int eyeball) =>
        string.Format(CultureInfo.InvariantCulture, "character/{0}/prefabs/{1}.prefab", physique, EyeballName(physique, eyeball));

    /// <summary>The effect asset of a part, effect and number.</summary>
    public static string EffectName(string effect, string key, int number) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", effect, key, number);

    void ChangeEffect(string key, int physique, int modelId, int level, int quality, int addCount, string effect, int school, bool limit, bool isUI)
    {
        var old = partModelsLevel[key];
        if (modelId != 0 && effect == old) return;
        if (old != NoEffect)
        {
            // The models the old effect queued go by their recorded names: a school change in between must not leave them.
            if (partEffectNames.Remove(key, out var names)) foreach (var name in names) DestroyEffectModel(name);
            partModelsLevel[key] = NoEffect;
        }
        if (limit || effect == NoEffect) return;
        bool second = key is ARM or LEG or FOOT;
        int first = school == 2 ? 3 : 1;
        var queued = new List<string>();
        queued.Add(QueueEffect(key, physique, first, level, quality, addCount, effect, "0", isUI));
        if (second) queued.Add(QueueEffect(key, physique, first + 1, level, quality, addCount, effect, "1", isUI));
        partEffectNames[key] = queued;
        partModelsLevel[key] = effect;
    }

    string QueueEffect(string key, int physique, int number, int level, int quality, int addCount, string effect, string pos, bool isUI)
    {
        var task = new AvatarModelLoadTask(key, physique, number, qualityLevel, level, quality, addCount, effect, pos, false, false, false, true, isUI);
        queue?.PushTask(task, OnEffectWillLoad, OnEffectLoaded);
        return task.assetName;
    }

    void DestroyEffectModel(string assetName)
    {
        if (!partModelsNew.Remove(assetName, out var task)) return;
        if (task.modelObj is { } model && model.IsAlive())
        {
            UnregisterAll(model, true);
            model.transform.SetParent(null, false);
        }
        task.Destroy();
    }

    /// <summary>A part shown with the same physique and model id takes its new enhancement materials now.</summary>
    void ChangeIntensifyInPlace(string key, int physique, int modelId, int level, int quality, int addCount, bool special)
    {
        if (modelId == 0 || Part(key) is not { } shown || !shown.modelObj.IsAlive() || shown.physiqueId != physique || shown.modelId != modelId) return;
        shown.intensifyLv = level;
        shown.quality = quality;
        shown.addCount = addCount;
        shown.isSpecial = special;
        Intensify(shown);
    }

    void Intensify(AvatarModelLoadTask task)
    {
        if (task.modelObj is not { } model) return;
        var others = GetOtherMaterials(task.key);
        foreach (var r in AvatarRenderers(model))
        {
            // The level materials are named after the part's own materials, not after the entity's copy of them:
            // the renderer leaves the shader view for the change and takes a copy of its new material after it.
            shaderView?.UnregisterRenderer(r);
            var worn = r.sharedMaterials;
            AppFacade.renderManager?.ChangeIntensifyMaterial(r, task.physiqueId, task.modelId, task.key, task.intensifyLv, task.quality, true, 0,
                task.addCount, task.isSpecial, others, false);
            // A level material the part's folder lacks keeps the one the part wore, rather than leaving the slot empty.
            var set = r.sharedMaterials;
            bool kept = false;
            for (int i = 0; i < set.Length && i < worn.Length; i++)
                if (set[i] is null && worn[i] is not null) (set[i], kept) = (worn[i], true);
            if (kept) r.sharedMaterials = set;
            shaderView?.RegisterRenderer(r);
        }
    }

    /// <summary>The enabled renderers of a model (inactive ones included) whose mesh-render-info mark names a part.</summary>
    public static List<Renderer> AvatarRenderers(GameObject model)
    {
        var list = new List<Renderer>();
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
            if (MeshRenderInfo.IsMainRenderer(r, model.transform)) list.Add(r);
        return list;
    }

    // ---- skeleton ----

    bool OnSkeletonWillLoad(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task) return false;
        if (physiqueModel is null || !physiqueModel.modelObj.IsAlive()) return true;
        if (physiqueModel.physiqueId == task.physiqueId) return false;
        DestroyAllModel();
        return true;
    }

    void OnSkeletonLoaded(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task || task.modelObj is not { } skeleton) return;
        skeleton.SetActive(true);
        skeleton.transform.SetParent(transform, false);
        physiqueModel = task;
        skeletonView?.Init(skeleton.transform, true);
        skeleton.transform.localScale = new Vector3(physiqueScale);
        var animator = skeleton.GetComponentInChildren<Animator>(true);
        if (animatorLoader is not null) animatorLoader.animatorController = animator;
        var springs = skeleton.GetComponentsInChildren<SpringBone>(true);
        if (springs.Length > 0) boneContainer.AddBoneArray(PHYSIQUE, springs);
        boneContainer.WatchRenderers();
        BindLookAt();
    }

    /// <summary>The root's look-at view looks from the head bone with the skeleton's controller (made on the first avatar skeleton).</summary>
    void BindLookAt()
    {
        var view = lookAtView.IsAlive() ? lookAtView! : gameObject.GetOrAddComponent<LookAtView>();
        view.lookFrom = skeletonView?.GetAvatarBone(HeadBone);
        if (modelView is not null) view.Initialize(modelView.entityId);
        BindLookAtView(view);
        if (modelView is not null) modelView.lookAtView = view;
    }

    // ---- parts ----

    bool OnPartWillLoad(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task) return false;
        var existing = Part(task.key);
        if (existing is null || !existing.modelObj.IsAlive()) return task.modelId != 0;
        if (existing.physiqueId == task.physiqueId && existing.modelId == task.modelId && task.key != SHADOW) return false;
        if (task.modelId != 0) return true;
        RemovePart(task.key);
        return false;
    }

    void RemovePart(string key)
    {
        if (Part(key) is not { } existing || existing.modelObj is not { } model || !model.IsAlive()) return;
        model.transform.SetParent(null, false);
        if (model.GetComponent<SkinnedMeshRenderer>() is { } skinned) shaderView?.UnregisterRenderer(skinned);
        else if (model.GetComponent<MeshRenderer>() is { } mesh) shaderView?.UnregisterRenderer(mesh);
        for (int i = existing.childs.Count - 1; i >= 0; i--)
        {
            var child = existing.childs[i];
            if (!child.IsAlive()) continue;
            if (child.GetComponent<SkinnedMeshRenderer>() is { } r) shaderView?.UnregisterRenderer(r);
        }
        existing.Destroy();
        if (key == HEAD) DropFace();
    }

    void OnPartLoaded(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task) return;
        RemovePart(task.key);
        if (task.modelId == 0 || task.modelObj is not { } instance)
        {
            partModels[task.key] = task;
            return;
        }
        instance.SetActive(true);
        var source = instance.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (source is null)
        {
            if (task.isInlimitPlayerNum && task.key == SHADOW)
            {
                var copy = EngineObject.Instantiate(instance, transform);
                copy.transform.localEulerAngles = new Vector3(90, 0, 0);
                var shadowTask = task.CopyValues(copy);
                HoldAsset(task, copy);
                task.Destroy();
                partModels[SHADOW] = shadowTask;
            }
            else task.Destroy();
            return;
        }

        var part = task.CopyValues(null);
        var renderer = SkinnedCopy(source, transform, task.key, instance.transform, out var copyObj);
        part.modelObj = copyObj;
        HoldAsset(task, copyObj);
        if (task.key != SHADOW)
        {
            var sourceObj = source.transform;
            for (int i = sourceObj.childCount - 1; i >= 0; i--)
            {
                var child = sourceObj.GetChild(i);
                if (child.gameObject.GetComponent<SkinnedMeshRenderer>() is { } childRenderer)
                {
                    var made = SkinnedCopy(childRenderer, copyObj.transform, task.key + i.ToString(CultureInfo.InvariantCulture), instance.transform, out var childObj);
                    shaderView?.RegisterRenderer(made);
                    part.childs.Add(childObj);
                }
            }
        }
        else renderer.rootBone = skeletonView?.transform;
        task.Destroy();
        partModels[task.key] = part;
        shaderView?.RegisterRenderer(renderer);
        boneContainer.WatchRenderers();

        if (task.key != SHADOW) Intensify(part);
        else if (task.enableShadow) renderer.sharedMaterials = [LoadMaterial(task.isSceneHaveHigh ? ShadowMatHigh : ShadowMat)];
        else renderer.sharedMaterials = [];
        if (!isVisible) copyObj.SetActive(false);
        RefreshXiFengCiLeiMesh(task.key, renderer);
        if (task.key == HEAD) BindFace(renderer);
    }

    /// <summary>
    /// A skinned copy of <paramref name="source"/> under <paramref name="parent"/>: the skeleton's bones looked up by
    /// the source's bone names in order, its root bone by the source root's name, the source's shared mesh and
    /// materials, its part mark, the loader's layer and a reset transform; the source's spring bones move onto the
    /// skeleton under <paramref name="springKey"/>.
    /// </summary>
    SkinnedMeshRenderer SkinnedCopy(SkinnedMeshRenderer source, Transform parent, string springKey, Transform instance, out GameObject copy)
    {
        copy = new GameObject(source.gameObject.name);
        copy.transform.SetParent(parent, false);
        copy.layer = gameObject.layer;
        copy.transform.ResetValue();
        copy.AddComponent<MeshRenderInfo>().meshType = MeshRenderInfo.TypeOf(source, instance) is var type && type != MeshRType.None ? type : MeshRType.MainModel;
        var renderer = copy.AddComponent<SkinnedMeshRenderer>();
        CopySpringBones(instance, springKey);
        var names = AvatarBoneInfoHelper.GetBoneTree(source);
        var bones = new Transform?[names.Count];
        for (int i = 0; i < names.Count; i++) bones[i] = skeletonView?.GetAvatarBone(names[i]);
        renderer.sharedMesh = source.sharedMesh;
        renderer.bones = bones;
        renderer.rootBone = source.rootBone is { } root ? skeletonView?.GetAvatarBone(root.name) : null;
        renderer.sharedMaterials = (IMaterialData?[])source.sharedMaterials.Clone();
        renderer.enabled = source.enabled;
        return renderer;
    }

    /// <summary>The copy keeps the template's asset referenced by a request of its own while the pooled instance goes back.</summary>
    static void HoldAsset(PrefabLoadTask task, GameObject copy)
    {
        if (string.IsNullOrEmpty(task.bundlePath)) return;
        var request = ResourceManager.LoadAsset(task.bundlePath, typeof(Prefab));
        if (request.isError) request.Dispose();
        else DisposeOnDestroy.Add(copy, request);
    }

    void CopySpringBones(Transform instance, string key)
    {
        if (physiqueModel?.modelObj is not { } skeleton || !skeleton.IsAlive()) return;
        var springs = instance.gameObject.GetComponentsInChildren<SpringBone>(true);
        if (springs.Length == 0) return;
        var made = new SpringBone[springs.Length];
        for (int i = 0; i < springs.Length; i++)
        {
            var s = springs[i];
            // The chain moves onto the skeleton's bone of its root's name, which becomes the copy's own root.
            var bone = skeletonView?.GetAvatarBone((s.root ?? s.transform).name) ?? skeleton.transform;
            var copy = bone.gameObject.GetOrAddComponent<DynamicBoneEx>();
            copy.Copy(s);
            made[i] = copy;
        }
        boneContainer.AddBoneArray(key, made);
    }

    /// <summary>Hands a newly loaded part's skinned mesh to every skin effect of that part and wakes their objects.</summary>
    public void RefreshXiFengCiLeiMesh(string key, SkinnedMeshRenderer renderer)
    {
        if (xifengci_Leis?.GetValueOrDefault(key) is not { } list) return;
        list.RemoveAll(e => !e.IsAlive());
        foreach (var e in list)
        {
            e.skinnedMeshRenderer = renderer;
            if (!e.gameObject.activeSelf) e.gameObject.SetActive(true);
        }
    }

    /// <summary>The head's renderer with blend shapes is the face the facial view morphs and masks.</summary>
    void BindFace(SkinnedMeshRenderer renderer)
    {
        if (renderer.sharedMesh is not { blendShapes.Count: > 0 }) return;
        if (facialView.IsAlive())
        {
            facialView!.faceRenderer = renderer;
            facialView.SetFace(renderer.gameObject);
            facialView.SetRendererFacial(renderer);
        }
        if (facialTouch is FacialTouch touch && touch.IsAlive() && renderer.sharedMaterial is Material material) touch.SetFaceMaterial(material);
    }

    void DropFace()
    {
        if (facialView.IsAlive()) facialView!.faceRenderer = null;
    }

    Material? LoadMaterial(string path)
    {
        if (_materials.TryGetValue(path, out var held)) return held.asset as Material;
        var request = ResourceManager.LoadAsset(path, typeof(Material));
        if (request.asset is not Material material)
        {
            request.Dispose();
            return null;
        }
        _materials[path] = request;
        return material;
    }

    // ---- effects ----

    bool OnEffectWillLoad(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task) return false;
        var name = task.assetName;
        if (partModelsNew.TryGetValue(name, out var live) && live.modelObj.IsAlive()) return false;
        partModelsNew[name] = task;
        return true;
    }

    void OnEffectLoaded(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task) return;
        if (task.modelId != 0 && task.modelObj is { } effect)
        {
            effect.SetActive(true);
            var boneName = string.Format(CultureInfo.InvariantCulture, effectKey, task.key, task.pos);
            if (skeletonView?.GetAvatarBone(boneName) is { } bone)
            {
                effect.transform.SetParent(bone, false);
                effect.transform.ResetValue();
                if (effect.GetComponentInChildren<SkinnedMeshRenderer>(true) is not { } r)
                {
                    // No skinned renderer: the model still hangs, with its plain renderers on the shader view.
                    foreach (var plain in effect.GetComponentsInChildren<Renderer>(true)) shaderView?.RegisterRenderer(plain);
                    if (task.isUI) effect.transform.ChangeLayersRecursively(9);
                    return;
                }
                shaderView?.RegisterRenderer(r);
                if (task.isUI) effect.transform.ChangeLayersRecursively(9);
                return;
            }
            GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, BoneNotFound, boneName));
        }
        if (partModelsNew.GetValueOrDefault(task.assetName) == task) partModelsNew.Remove(task.assetName);
        task.Destroy();
    }

    // ---- eyeball ----

    bool OnEyeballWillLoad(ITaskBody? body)
    {
        if (body is not PrefabLoadTask task) return false;
        if (eyeballModel is not null)
        {
            if (eyeballModel.bundlePath == task.bundlePath && eyeballModel.modelObj.IsAlive()) return false;
            if (eyeballModel.modelObj is { } old && old.IsAlive()) UnregisterAll(old, false);
            eyeballModel.Destroy();
            eyeballModel = null;
        }
        return !string.IsNullOrEmpty(task.bundlePath);
    }

    void OnEyeballLoaded(ITaskBody? body)
    {
        if (body is not PrefabLoadTask task) return;
        if (task.modelObj is not { } eye)
        {
            eyeballModel = task;
            return;
        }
        eye.SetActive(true);
        if (physiqueModel is null) return;
        if (!entity.IsAlive()) entity = modelView?.entity;
        eye.transform.SetParent(skeletonView?.GetAvatarBone(HeadBone), false);
        eye.transform.ResetValue();
        eye.transform.ChangeLayersRecursively(gameObject.layer);
        eyeballModel = task;
        foreach (var r in eye.GetComponentsInChildren<Renderer>(false)) shaderView?.RegisterRenderer(r);
        if (facialView.IsAlive()) facialView!.SetEyeballs(eye);
        if (lookAtView.IsAlive()) lookAtView!.SetEyeballs(eye);
        if (!isVisible) eye.SetActive(false);
        SetEyeballRandomMove(eyeballMoveActive);
        boneContainer.WatchRenderers();
    }

    // ---- badge ----

    void OnUnionLoaded(ITaskBody? body)
    {
        if (body is not AvatarModelLoadTask task)
        {
            UnionModelTask = null;
            return;
        }
        UnionModelTask = task;
        if (task.modelObj is not { } badge) return;
        badge.transform.ChangeLayersRecursively(gameObject.layer);
        foreach (var r in badge.GetComponentsInChildren<Renderer>(true)) shaderView?.RegisterRenderer(r);
        badge.name = "unionObj";
        badge.SetActive(true);
        if (skeletonView?.GetAvatarBone(HP_team_info) is { } bone)
        {
            badge.transform.SetParent(bone, false);
            if (entity.IsAlive()) entity!.CallLua("onUnionModelLoaded");
            return;
        }
        badge.SetActive(false);
        GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, BoneNotFound, HP_team_info));
        DestryUnionModel();
    }

    public void ShowUnionIdentification()
    {
        if (UnionModelTask?.modelObj is { } badge && badge.IsAlive()) badge.SetActive(true);
    }

    public void DestryUnionModel()
    {
        if (UnionModelTask is null) return;
        if (UnionModelTask.modelObj is { } badge && badge.IsAlive())
            foreach (var r in badge.GetComponentsInChildren<Renderer>(true)) shaderView?.UnregisterRenderer(r);
        UnionModelTask.Destroy();
        UnionModelTask = null;
    }

    // ---- state ----

    public bool IsAllTaskFinished() => queue is null || queue.IsAllTaskFinished();

    public void SetLoadingState(bool loading)
    {
        isInLoading = loading;
        SetModelVisibleInternal(isVisible);
    }

    public void SetModelVisible(bool visible)
    {
        isCustomVisible = visible;
        SetModelVisibleInternal(isVisible);
    }

    protected virtual void SetModelVisibleInternal(bool visible)
    {
        foreach (var task in partModels.Values)
            if (task?.modelObj is { } part && part.IsAlive()) part.SetActive(visible);
        if (eyeballModel?.modelObj is { } eye && eye.IsAlive()) eye.SetActive(visible);
    }

    public GameObject? GetModelObj(string key) => partModels.GetValueOrDefault(key)?.modelObj is { } m && m.IsAlive() ? m : null;
    public GameObject? GetBodyModelObj() => GetModelObj(BODY);
    public GameObject? GetHeadModelObj() => GetModelObj(HEAD);
    public GameObject? GetArmModelObj() => GetModelObj(ARM);
    public GameObject? GetLegModelObj() => GetModelObj(LEG);
    public GameObject? GetFootModelObj() => GetModelObj(FOOT);

    void UnregisterAll(GameObject model, bool inactive)
    {
        foreach (var r in model.GetComponentsInChildren<Renderer>(inactive)) shaderView?.UnregisterRenderer(r);
    }

    /// <summary>Destroys badge, parts, effects, eyeball and skeleton; the part records stay without models and the effect names are kept.</summary>
    public void DestroyAllModel()
    {
        DestryUnionModel();
        if (facialView.IsAlive()) facialView!.OnDestroyView();
        if (lookAtView.IsAlive()) lookAtView!.OnDestroyView();
        foreach (var key in PartKeys)
        {
            if (partModels[key] is not { } task || task.modelObj is not { } model || !model.IsAlive()) continue;
            UnregisterAll(model, true);
            model.transform.SetParent(null, false);
            task.Destroy();
            task.modelObj = null;
        }
        DropFace();
        foreach (var name in partModelsNew.Keys.ToList()) DestroyEffectModel(name);
        partEffectNames.Clear();
        if (eyeballModel is not null)
        {
            if (eyeballModel.modelObj is { } eye && eye.IsAlive()) UnregisterAll(eye, true);
            eyeballModel.Destroy();
            eyeballModel = null;
        }
        animatorLoader?.DestroyAllModel();
        if (physiqueModel is not null)
        {
            eventSkeletonUnload?.Invoke();
            skeletonView?.Clear();
            physiqueModel.Destroy();
        }
        physiqueModel = null;
    }

    public void OnDestroy()
    {
        if (otherMats is not null)
        {
            foreach (var set in otherMats.Values) set.Dispose();
            otherMats = null;
        }
        if (xifengci_Leis is not null)
        {
            foreach (var list in xifengci_Leis.Values)
                foreach (var e in list) if (e.IsAlive()) e.skinnedMeshRenderer = null;
            xifengci_Leis = null;
        }
        DestroyAllModel();
        foreach (var held in _materials.Values) held.Dispose();
        _materials.Clear();
    }

    // ---- extra materials ----

    static string? PartName(int type) => type switch { 1 => BODY, 2 => HEAD, 3 => ARM, 4 => LEG, 5 => FOOT, _ => null };

    static string MatKey(string path) => path[(path.LastIndexOf('/') + 1)..];

    public void AddOtherMat(string matResPath, int avatarModelPartType)
    {
        if (PartName(avatarModelPartType) is not { } part)
        {
            GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, PartTypeNotFound, avatarModelPartType));
            return;
        }
        if (string.IsNullOrEmpty(matResPath)) return;
        otherMats ??= OtherMatParts.ToDictionary(k => k, _ => new ModelOtherMaterial(), StringComparer.Ordinal);
        if (!otherMats.TryGetValue(part, out var set)) otherMats[part] = set = new ModelOtherMaterial();
        var key = MatKey(matResPath);
        if (set.GetMaterialByMatKey(key) is not null) return;
        // The path is a script text: the resource layer checks it before any look-up.
        var path = matResPath + ".mat";
        var request = ResourceManager.LoadAsset(path, typeof(Material));
        if (request.asset is not Material material)
        {
            request.Dispose();
            GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, MaterialNotFound, path));
            return;
        }
        set.AddOtherMat(key, material, request);
        if (GetModelObj(part) is not { } model) return;
        foreach (var r in AvatarRenderers(model)) r.sharedMaterials = [.. r.sharedMaterials, material];
    }

    public void RemoveOtherMat(string matResPath, int avatarModelPartType)
    {
        if (PartName(avatarModelPartType) is not { } part)
        {
            GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, PartTypeNotFound, avatarModelPartType));
            return;
        }
        if (string.IsNullOrEmpty(matResPath) || otherMats?.GetValueOrDefault(part) is not { } set) return;
        var key = MatKey(matResPath);
        if (set.GetMaterialByMatKey(key) is not { } material) return;
        if (GetModelObj(part) is { } model)
        {
            foreach (var r in AvatarRenderers(model))
            {
                var kept = r.sharedMaterials.Where(m => m is null || m.name.Replace(matReplace, "", StringComparison.Ordinal) != material.name).ToArray();
                if (kept.Length > 0) r.sharedMaterials = kept;
            }
        }
        set.RemoveOtherMat(key);
    }

    public List<Material?> GetOtherMaterials(string key)
    {
        if (otherMats?.GetValueOrDefault(key) is not { } set) return [];
        return set.Gather().Where(m => m is not null).ToList();
    }

    // ---- skin effects, facial and look-at binding ----

    public void RegisterXiFengCiLeiMesh(Xifengci_Lei? effect)
    {
        if (!effect.IsAlive()) return;
        if (PartName((int)effect!.skinEffShape) is not { } part) return;
        xifengci_Leis ??= new Dictionary<string, List<Xifengci_Lei>>(StringComparer.Ordinal);
        if (!xifengci_Leis.TryGetValue(part, out var list)) xifengci_Leis[part] = list = new List<Xifengci_Lei>();
        list.RemoveAll(e => !e.IsAlive());
        if (!list.Contains(effect)) list.Add(effect);
        if (GetModelObj(part) is { } model) effect.skinnedMeshRenderer = model.GetComponent<SkinnedMeshRenderer>();
    }

    public void BindFacialView(FacialView? view)
    {
        facialView = view;
        if (!view.IsAlive()) return;
        if (eyeballModel?.modelObj is { } eye && eye.IsAlive()) view!.SetEyeballs(eye);
        if (GetHeadModelObj()?.GetComponent<SkinnedMeshRenderer>() is { } face) BindFace(face);
    }

    public void BindFacialTouch(object? touch)
    {
        facialTouch = touch;
        if (touch is FacialTouch t && GetHeadModelObj()?.GetComponentInChildren<MeshRenderer>(true) is { } r && r.sharedMaterial is Material m) t.SetFaceMaterial(m);
        else if (touch is FacialTouch t2 && GetHeadModelObj()?.GetComponent<SkinnedMeshRenderer>() is { } s && s.sharedMaterial is Material sm) t2.SetFaceMaterial(sm);
    }

    public void BindLookAtView(LookAtView? view)
    {
        lookAtView = view;
        if (!view.IsAlive()) return;
        view!.SetAnimator(animatorLoader?.animatorController);
        view.SetEyeballs(eyeballModel?.modelObj is { } eye && eye.IsAlive() ? eye : null);
    }

    public void SetEyeballRandomMove(bool active)
    {
        eyeballMoveActive = active;
        if (eyeballModel?.modelObj is { } eye && eye.IsAlive() && eye.GetComponent<EyeballMove>() is { } move) move.enabled = active;
    }

    /// <summary>The crowd shadow's one material, loaded once.</summary>
    public IMaterialData?[]? GetLimitShadowShader()
    {
        if (limitShadowShader is not null) return limitShadowShader;
        if (LoadMaterial(LimitShadowMat) is { } m) limitShadowShader = [m];
        return limitShadowShader;
    }

    /// <summary>One piece of the avatar: a part, effect, shadow, skeleton or badge.</summary>
    public sealed class AvatarModelLoadTask : PrefabLoadTask
    {
        public string key;
        public int physiqueId, modelId, qualityLevel, intensifyLv, quality;
        public string? effect;
        public int addCount;
        public string pos = "0";
        public readonly List<GameObject> childs = new();
        public bool isSpecial, isInlimitPlayerNum, isSceneHaveHigh, enableShadow = true, isUI;

        public AvatarModelLoadTask(string key, int physiqueId, int modelId, int qualityLevel, int intensifyLv, int quality, int addCount, string? effect,
            string pos, bool isSpecial, bool isInlimitPlayerNum, bool isSceneHaveHigh, bool enableShadow, bool isUI)
        {
            this.key = key;
            this.physiqueId = physiqueId;
            this.modelId = modelId;
            this.qualityLevel = qualityLevel;
            this.intensifyLv = intensifyLv;
            this.quality = quality;
            this.addCount = addCount;
            this.effect = effect;
            this.pos = pos;
            this.isSpecial = isSpecial;
            this.isInlimitPlayerNum = isInlimitPlayerNum;
            this.isSceneHaveHigh = isSceneHaveHigh;
            this.enableShadow = enableShadow;
            this.isUI = isUI;
        }

        /// <summary>A task of the same values (pos "0", not for the UI) whose model is <paramref name="model"/>.</summary>
        public AvatarModelLoadTask CopyValues(GameObject? model) =>
            new(key, physiqueId, modelId, qualityLevel, intensifyLv, quality, addCount, effect, "0", isSpecial, isInlimitPlayerNum, isSceneHaveHigh, enableShadow, false)
            { modelObj = model, assetNameFixed = assetName, bundlePathFixed = bundlePath };

        string? assetNameFixed, bundlePathFixed;

        static string ResKey(string key) => key switch { ARM => "hand", BODY => "trunk", _ => key };

        public override string assetName
        {
            get
            {
                if (assetNameFixed is not null) return assetNameFixed;
                if (effect is not null)
                    return effect == UnionEffect ? UnionEffect : string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", effect, key, modelId);
                if (key == PHYSIQUE) return string.Format(CultureInfo.InvariantCulture, "{0}_skeleton", physiqueId);
                if (key == SHADOW) return isInlimitPlayerNum ? "limit_shadow" : string.Format(CultureInfo.InvariantCulture, "{0}_shadow", physiqueId);
                return string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", physiqueId, modelId, ResKey(key));
            }
            set { }
        }

        public override string bundlePath
        {
            get
            {
                if (bundlePathFixed is not null) return bundlePathFixed;
                return effect is not null
                    ? string.Format(CultureInfo.InvariantCulture, "effect/prefabs/{0}/{1}.prefab", "model", assetName)
                    : string.Format(CultureInfo.InvariantCulture, "character/{0}/prefabs/{1}.prefab", physiqueId, assetName);
            }
            set { }
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "ModelInfo {{ key={0}, physiqueId={1}, modelId={2} }}", key, physiqueId, modelId);

        /// <summary>The extra skinned objects go, then the model: a pooled instance back to its pool, a copy destroyed.</summary>
        public override void Destroy()
        {
            foreach (var child in childs)
            {
                if (!child.IsAlive()) continue;
                child.transform.SetParent(null, false);
                EngineObject.Destroy(child);
            }
            childs.Clear();
            if (request is null && modelObj is { } own && own.IsAlive()) EngineObject.Destroy(own);
            base.Destroy();
        }
    }
}

/// <summary>The bone names of a skinned renderer, in order.</summary>
public static class AvatarBoneInfoHelper
{
    public static IReadOnlyList<string> GetBoneTree(SkinnedMeshRenderer? renderer) => renderer is null ? [] : renderer.boneNames;
}
