using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using NLua;
using TQ.Core;
using TQ.Mgr;
using TQ.Render.Effects;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Builds the models that come from one object template (monsters, NPCs, items) on the model root's scheduler: a
/// change queues the template's load (skipped at the head of the queue when it would show the model already
/// shown), the controller request and the skeleton-loaded notice. A loaded monster (ids 30000 to 39999) wears its
/// numbered materials "Character/{id}/materials/{id}_Mat_{n}.mat" plus the shadow material; interface models get
/// their sorting order and enhancement materials. <see cref="ShowMonsterDeadEffect"/> burns the model away.
/// </summary>
public partial class SimpleModelLoader : Page_opt
{
    public const string TAG = "SimpleModelLoader";
    public const string ShadowMat = "Shader/Materials/Def_Shadow.mat";
    public const string ShadowMatHigh = "Shader/Materials/Def_Shadow2.mat";
    public const string BurnKeyword = "_BURNEFFECT_ON";
    public const string DissolveProperty = "_Dissolve";
    public string matReplace = "_low";

    public ModelOtherMaterial? modelOtherMaterial;
    public readonly List<Xifengci_Lei> xifengci_Leis = new();
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public int sortingOrder = 201;
    public bool isStartDissolve, isUpdateDissolve;
    public float dissolve;
    public bool isInLoading;
    public bool isCustomVisible = true;
    public ModelView? modelView;
    public readonly List<Renderer> renderers = new();
    public readonly List<Renderer> allRenderers = new();
    public AnimatorLoader? animatorLoader;
    public TaskQueuedScheduler? queue;
    public SimpleModelLoadTask? theModel;
    public event Action? eventSkeletonLoaded;
    public event Action? eventSkeletonUnload;
    public SkeletonView? skeletonView { get; set; }
    public CommonShaderView? shaderView { get; set; }

    /// <summary>The materials loaded synchronously for the models, held for the loader's life.</summary>
    readonly Dictionary<string, BaseRequest> _materials = new(StringComparer.Ordinal);

    public SimpleModelLoader(GameObject root, Transform rootTransform, ModelView? modelView) : base(root, rootTransform) => this.modelView = modelView;

    public bool isVisible => !isInLoading && isCustomVisible;

    public void Initialize()
    {
        modelView ??= gameObject.GetComponent<ModelView>();
        if (modelView is not null) modelView.simpleModel = this;
        queue = gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        skeletonView = gameObject.GetOrAddComponent<SkeletonView>();
        animatorLoader = gameObject.GetOrAddComponent<AnimatorLoader>();
        animatorLoader.Initialize();
        shaderView = gameObject.GetOrAddComponent<CommonShaderView>();
    }

    public void OnModelChanged(int modelId, int modelSubId, string? animatorName, bool noAnim, bool isUI, LuaTable? material, int intensifyLv,
        int physiqueId, string? key, int quality, bool isEquip, int addCount, int scrollLayer, bool enableShadow, bool isSpecial, bool isNpc,
        bool isSceneHaveHigh, bool limitShader)
    {
        var task = new SimpleModelLoadTask
        {
            modelId = modelId, subId = modelSubId, isUI = isUI, material = material, intensifyLv = intensifyLv, physiqueId = physiqueId,
            key = key ?? "", quality = quality, isEquip = isEquip, addCount = addCount, scrollLayer = scrollLayer, enableShadow = enableShadow,
            isSpecial = isSpecial, isNpc = isNpc, isSceneHaveHigh = isSceneHaveHigh, limitShader = limitShader,
        };
        Queue(task);
        if (!noAnim) animatorLoader?.LoadAnimator(physiqueId != 0 ? physiqueId : modelId, animatorName, false, false);
        queue?.PushAction(() => eventSkeletonLoaded?.Invoke());
    }

    public void OnItemModelChanged(int modelId, bool isUI, int intensifyLv, int physiqueId, string? key, int quality, bool isEquip, int addCount,
        int scrollLayer, bool isSpecial, bool noAnim, bool makeComparisonAlways)
    {
        var task = new SimpleModelLoadTask
        {
            modelId = modelId, isItem = true, isUI = isUI, intensifyLv = intensifyLv, physiqueId = physiqueId, key = key ?? "", quality = quality,
            isEquip = isEquip, addCount = addCount, scrollLayer = scrollLayer, isSpecial = isSpecial, makeComparisonAlways = makeComparisonAlways,
        };
        Queue(task);
        if (!noAnim) animatorLoader?.LoadAnimator(modelId, null, true, false);
        queue?.PushAction(() => eventSkeletonLoaded?.Invoke());
    }

    void Queue(SimpleModelLoadTask task)
    {
        queue?.PushTask(task, OnModelWillLoad, OnModelLoaded);
        ChangeModelIntensify(task);
    }

    /// <summary>For an interface model shown already: its renderers take the loader's layer and their enhancement materials again.</summary>
    public void ChangeModelIntensify(SimpleModelLoadTask task)
    {
        if (!task.isUI) return;
        if (OnModelWillLoad(task) || theModel?.modelObj is not { } shown || !shown.IsAlive()) return;
        var others = modelOtherMaterial?.Gather();
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            r.gameObject.layer = gameObject.layer;
            AppFacade.renderManager?.ChangeIntensifyMaterial(r, task.physiqueId, task.modelId, task.key, task.intensifyLv, task.quality, task.isEquip,
                task.scrollLayer, task.addCount, task.isSpecial, others, task.isUI);
        }
    }

    bool Shows(SimpleModelLoadTask task) =>
        theModel is { } shown && (task.physiqueId != 0
            ? shown.physiqueId == task.physiqueId && shown.modelId == task.modelId && shown.key == task.key
            : shown.modelId == task.modelId);

    /// <summary>The head-of-queue check: the model shown already is not loaded again; any other first destroys what is shown.</summary>
    bool OnModelWillLoad(ITaskBody? body)
    {
        if (body is not SimpleModelLoadTask task) return false;
        if (theModel is null) return true;
        if (Shows(task)) return false;
        DestroyAllModel();
        return true;
    }

    void OnModelLoaded(ITaskBody? body)
    {
        if (body is not SimpleModelLoadTask task || !task.modelObj.IsAlive()) return;
        var model = task.modelObj!;
        var shadowPath = task.isSceneHaveHigh ? ShadowMatHigh : ShadowMat;
        model.transform.SetParent(transform, false);
        model.transform.ResetValue();
        model.SetActive(true);
        skeletonView?.Init(model.transform, false);
        theModel = task;
        SelectRenderers(model.transform);
        if (task.isUI) task.enableShadow = false;
        var shadow = task.enableShadow ? LoadMaterial(shadowPath) : null;

        if (task.modelId is >= 30000 and <= 39999)
        {
            if (renderers.Count == 1) DressMonster(renderers[0], task, shadow);
            else
            {
                foreach (var r in renderers)
                {
                    shaderView?.RegisterRenderer(r);
                    if (task.limitShader) UseLowMaterial(r, task.modelId);
                    ShadowStep(r, task.enableShadow, shadow);
                }
            }
        }
        else if (task.isNpc)
        {
            foreach (var r in renderers)
            {
                shaderView?.RegisterRenderer(r);
                ShadowStep(r, task.enableShadow, shadow);
            }
        }

        if (task.isUI)
        {
            var others = modelOtherMaterial?.Gather();
            foreach (var r in renderers)
            {
                shaderView?.RegisterRenderer(r);
                r.sortingOrder = sortingOrder;
                r.gameObject.layer = gameObject.layer;
                AppFacade.renderManager?.ChangeIntensifyMaterial(r, task.physiqueId, task.modelId, task.key, task.intensifyLv, task.quality, task.isEquip,
                    task.scrollLayer, task.addCount, task.isSpecial, others, true);
            }
            foreach (var r in allRenderers)
            {
                SetComparisonAlways(r, task.scrollLayer == 0);
                r.sortingOrder = sortingOrder;
            }
        }

        if (animatorLoader is not null) animatorLoader.animatorController = model.GetComponentInChildren<Animator>(true);
        if (!isVisible)
        {
            SelectRenderers(model.transform);
            ShowRenderers(false);
        }
        skinnedMeshRenderer = model.GetComponentInChildren<SkinnedMeshRenderer>(true);
        RefreshXiFengCiLeiMesh();
    }

    static void SetComparisonAlways(Renderer r, bool always)
    {
        if (AppFacade.renderManager is { } manager) manager.SetShaderComparisonAlways(r, always);
        else foreach (var m in r.sharedMaterials) (m as Material)?.SetFloat("_StencilComp", always ? 8 : 2);
    }

    /// <summary>A monster's one renderer: one slot per material number (none loaded for 39999), then the shadow.</summary>
    void DressMonster(Renderer r, SimpleModelLoadTask task, Material? shadow)
    {
        shaderView?.RegisterRenderer(r);
        var numbers = task.MaterialNumbers();
        var set = new IMaterialData?[numbers.Length + (task.enableShadow ? 1 : 0)];
        if (task.modelId != 39999)
        {
            for (int j = 0; j < numbers.Length; j++)
            {
                var path = string.Format(CultureInfo.InvariantCulture, task.limitShader ? "Character/{0}/materials/{1}_Mat_{2}_low.mat" : "Character/{0}/materials/{1}_Mat_{2}.mat",
                    task.modelId, task.modelId, numbers[j]);
                set[j] = LoadMaterial(path);
                if (set[j] is null) GameLog.LogError(TAG, "---材质加载失败---------" + path);
            }
        }
        if (task.enableShadow) set[^1] = shadow;
        r.sharedMaterials = set;
    }

    void UseLowMaterial(Renderer r, int modelId)
    {
        if (r.sharedMaterial is not Material first) return;
        var name = first.name.Replace(Renderer.InstanceSuffix, "", StringComparison.Ordinal);
        if (name.Contains(matReplace, StringComparison.Ordinal)) return;
        if (LoadMaterial(string.Format(CultureInfo.InvariantCulture, "Character/{0}/materials/{1}_low.mat", modelId, name)) is { } low) r.sharedMaterial = low;
    }

    /// <summary>A shadow material by name, "Def_Shadow" or "Def_Shadow2" with or without the instance suffix (bundles keep names in lower case).</summary>
    static bool IsShadow(IMaterialData? m)
    {
        if (m is not Material material) return false;
        var name = material.name.Replace(Renderer.InstanceSuffix, "", StringComparison.Ordinal);
        return name.Equals("Def_Shadow", StringComparison.OrdinalIgnoreCase) || name.Equals("Def_Shadow2", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The last shadow slot takes the shadow material (or one is added); without shadow it is removed.</summary>
    static void ShadowStep(Renderer r, bool enableShadow, Material? shadow)
    {
        var set = r.sharedMaterials;
        int slot = Array.FindLastIndex(set, IsShadow);
        if (enableShadow)
        {
            if (shadow is null) return;
            if (slot >= 0)
            {
                set[slot] = shadow;
                r.sharedMaterials = set;
            }
            else r.sharedMaterials = [.. set, shadow];
        }
        else if (slot >= 0) r.sharedMaterials = set.Where((_, i) => i != slot).ToArray();
    }

    void SelectRenderers(Transform model)
    {
        renderers.Clear();
        allRenderers.Clear();
        foreach (var r in model.gameObject.GetComponentsInChildren<Renderer>(true))
        {
            if (MeshRenderInfo.IsEquipEffect(r, model)) allRenderers.Add(r);
            else if (MeshRenderInfo.IsMainRenderer(r, model, excludeEquipEffect: true)) renderers.Add(r);
        }
    }

    void ShowRenderers(bool show)
    {
        foreach (var r in renderers) if (r.IsAlive()) r.gameObject.SetActive(show);
    }

    /// <summary>Hands the model's skinned mesh to every registered skin effect and wakes their objects.</summary>
    public void RefreshXiFengCiLeiMesh()
    {
        xifengci_Leis.RemoveAll(e => !e.IsAlive());
        if (!skinnedMeshRenderer.IsAlive()) return;
        foreach (var e in xifengci_Leis)
        {
            e.skinnedMeshRenderer = skinnedMeshRenderer;
            if (!e.gameObject.activeSelf) e.gameObject.SetActive(true);
        }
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

    public void SetSortingOrder(int order) => sortingOrder = order;

    public void SetLoadingState(bool loading)
    {
        isInLoading = loading;
        ShowRenderers(isVisible);
    }

    public void SetModelVisible(bool visible)
    {
        isCustomVisible = visible;
        ShowRenderers(isVisible);
    }

    public bool IsAllTaskFinished() => queue is null || queue.IsAllTaskFinished();

    public GameObject? GetSimpleObj() => theModel?.modelObj;

    public int GetSimpleObjModelId() => theModel?.modelId ?? 0;

    /// <summary>Adds the material "{path}.mat" to every renderer of the shown model, once per key (the path's last step).</summary>
    public void AddOtherMat(string matResPath)
    {
        if (string.IsNullOrEmpty(matResPath)) return;
        var key = matResPath[(matResPath.LastIndexOf('/') + 1)..];
        modelOtherMaterial ??= new ModelOtherMaterial();
        if (modelOtherMaterial.GetMaterialByMatKey(key) is not null) return;
        var path = matResPath + ".mat";
        var request = ResourceManager.LoadAsset(path, typeof(Material));
        if (request.asset is not Material material)
        {
            request.Dispose();
            GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, "Material {0} not found!", path));
            return;
        }
        modelOtherMaterial.AddOtherMat(key, material, request);
        foreach (var r in renderers)
            if (r.IsAlive()) RendererEx.AddMaterial(r, material);
    }

    public void RemoveOtherMat(string matResPath)
    {
        if (string.IsNullOrEmpty(matResPath) || modelOtherMaterial is null) return;
        var key = matResPath[(matResPath.LastIndexOf('/') + 1)..];
        if (modelOtherMaterial.GetMaterialByMatKey(key) is not { } material) return;
        foreach (var r in renderers)
            if (r.IsAlive()) RendererEx.RemoveMaterialByName(r, material.name);
        modelOtherMaterial.RemoveOtherMat(key);
    }

    public void RegisterXiFengCiLeiMesh(Xifengci_Lei? effect)
    {
        xifengci_Leis.RemoveAll(e => !e.IsAlive());
        if (!effect.IsAlive()) return;
        if (!xifengci_Leis.Contains(effect!)) xifengci_Leis.Add(effect!);
        if (!skinnedMeshRenderer.IsAlive()) return;
        effect!.skinnedMeshRenderer = skinnedMeshRenderer;
        effect.gameObject.SetActive(true);
    }

    /// <summary>Burns the model: "_BURNEFFECT_ON" in its own copies of every non-shadow material, then the dissolve runs.</summary>
    public void ShowMonsterDeadEffect()
    {
        bool any = false;
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            foreach (var m in r.materials)
            {
                if (m is not Material material || IsShadow(material)) continue;
                material.EnableKeyword(BurnKeyword);
                any = true;
            }
        }
        if (!any) return;
        isStartDissolve = true;
        isUpdateDissolve = true;
        dissolve = 0;
    }

    /// <summary>The per-frame step: the death dissolve grows by half the frame time up to 1, then stops.</summary>
    public void Update(float deltaTime)
    {
        if (!isStartDissolve) return;
        dissolve = Math.Min(1, dissolve + deltaTime * 0.5f);
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            foreach (var m in r.sharedMaterials)
                if (m is Material material && !IsShadow(material)) material.SetFloat(DissolveProperty, dissolve);
        }
        if (dissolve < 1) return;
        isStartDissolve = false;
        isUpdateDissolve = false;
        dissolve = 0;
    }

    /// <summary>Releases the shown model: the notice, the skeleton, the shader view's hold on its renderers, then the instance goes back to the pool.</summary>
    public void DestroyAllModel()
    {
        animatorLoader?.DestroyAllModel();
        isStartDissolve = false;
        if (theModel is not null)
        {
            eventSkeletonUnload?.Invoke();
            skeletonView?.Clear();
            foreach (var r in renderers)
            {
                if (!r.IsAlive()) continue;
                shaderView?.UnregisterRenderer(r);
                r.gameObject.SetActive(true);
            }
            renderers.Clear();
            allRenderers.Clear();
            theModel.Destroy();
        }
        theModel = null;
        skinnedMeshRenderer = null;
    }

    /// <summary>The loader's end: extra materials, skin effects, then every model.</summary>
    public void OnDestroy()
    {
        modelOtherMaterial?.Dispose();
        modelOtherMaterial = null;
        foreach (var e in xifengci_Leis) if (e.IsAlive()) e.skinnedMeshRenderer = null;
        xifengci_Leis.Clear();
        DestroyAllModel();
        foreach (var request in _materials.Values) request.Dispose();
        _materials.Clear();
    }
}
