using Engine;
using NLua;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Builds player-style avatars (skeleton, five body parts, shadow, eyeball) on the model root. This form keeps the
/// contract the model view relies on: the shared scheduler, the loading and visibility state, the part lookup, the
/// skeleton events and the material and binding entry points; a change queues nothing of its own yet, so an avatar
/// change runs only the model view's start and finish actions.
/// </summary>
public class AvatarModelLoader : Page_opt
{
    public const string TAG = "AvatarModelLoader";
    public static readonly string[] PartKeys = ["body", "head", "arm", "leg", "foot", "shadow"];

    public int qualityLevel;
    public float physiqueScale = 1;
    public TaskQueuedScheduler? queue;
    public PrefabLoadTask? physiqueModel;
    public readonly Dictionary<string, PrefabLoadTask?> partModels = new(StringComparer.Ordinal);
    public bool isInLoading;
    public bool isCustomVisible = true;
    public bool eyeballMoveActive;
    public AnimatorLoader? animatorLoader;
    public ModelView? modelView;
    public Entity? entity;
    public FacialView? facialView { get; set; }
    public object? facialTouch { get; set; }
    public SkeletonView? skeletonView { get; set; }
    public CommonShaderView? shaderView { get; set; }
    public event Action? eventSkeletonLoaded;
    public event Action? eventSkeletonUnload;

    public AvatarModelLoader(GameObject root, Transform rootTransform, ModelView? modelView) : base(root, rootTransform)
    {
        this.modelView = modelView;
        foreach (var key in PartKeys) partModels[key] = null;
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

    /// <summary>Takes the avatar description; the parts are not assembled by this form.</summary>
    public bool OnModelChanged(LuaTable? modelInfo, string? animatorName, bool noAnim, bool flyAnime)
    {
        if (!entity.IsAlive()) entity = modelView?.entity;
        return true;
    }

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
    }

    public GameObject? GetModelObj(string key) => partModels.GetValueOrDefault(key)?.modelObj;
    public GameObject? GetBodyModelObj() => GetModelObj("body");
    public GameObject? GetHeadModelObj() => GetModelObj("head");
    public GameObject? GetArmModelObj() => GetModelObj("arm");
    public GameObject? GetLegModelObj() => GetModelObj("leg");
    public GameObject? GetFootModelObj() => GetModelObj("foot");

    /// <summary>Releases the skeleton and the parts: the unload notice first while a skeleton is shown.</summary>
    public void DestroyAllModel()
    {
        animatorLoader?.DestroyAllModel();
        if (physiqueModel is not null)
        {
            eventSkeletonUnload?.Invoke();
            skeletonView?.Clear();
            physiqueModel.Destroy();
            physiqueModel = null;
        }
        foreach (var key in PartKeys)
        {
            partModels[key]?.Destroy();
            partModels[key] = null;
        }
    }

    /// <summary>Raised by the skeleton's load; the model view passes it on.</summary>
    protected void OnSkeletonLoaded() => eventSkeletonLoaded?.Invoke();

    public void OnDestroy() => DestroyAllModel();

    public void AddOtherMat(string matResPath, int avatarModelPartType) { }
    public void RemoveOtherMat(string matResPath, int avatarModelPartType) { }
    public void RegisterXiFengCiLeiMesh(Xifengci_Lei? effect) { }
    public void BindFacialView(FacialView? view) => facialView = view;
    public void BindFacialTouch(object? touch) => facialTouch = touch;
    public void SetEyeballRandomMove(bool active) => eyeballMoveActive = active;
    public void ShowUnionIdentification() { }
    public void DestryUnionModel() { }
}
