using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Framework;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Loads the animation controller of a physique or item through the model root's scheduler, so that it arrives
/// after the skeleton queued before it, and assigns it to <see cref="animatorController"/>. A load that reaches the
/// head of the queue while no controller component is assigned is dropped.
/// </summary>
public class AnimatorLoader : UIPage
{
    public const string ItemPath = "item/{0}/ani/{0}_ani.controller";
    public const string CharacterPath = "character/{0}/ani/{0}_ani.controller";
    public const string NamedPath = "character/{0}/ani/{1}.controller";

    public TaskQueuedScheduler? queue;
    public Animator? animatorController;
    public Action? onAnimatorChanged;
    public bool isItem;
    public bool flyAnime;
    public AssetLoader? loader;
    public AssetLoadTask? assetInfo;

    public void Initialize()
    {
        queue = gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        loader = gameObject.GetOrAddComponent<AssetLoader>();
    }

    /// <summary>The controller's asset path; the name (a script text) is checked by the resource layer before it is looked up.</summary>
    public static string ControllerPath(int physiqueId, string? animatorName, bool isItem)
    {
        if (string.IsNullOrEmpty(animatorName))
            return string.Format(CultureInfo.InvariantCulture, isItem ? ItemPath : CharacterPath, physiqueId);
        return string.Format(CultureInfo.InvariantCulture, NamedPath, physiqueId, animatorName);
    }

    public void LoadAnimator(int physiqueId, string? animatorName, bool isItem, bool flyAnime)
    {
        this.isItem = isItem;
        this.flyAnime = flyAnime;
        if (queue is null) Initialize();
        queue!.PushTask(new AssetLoadTask(ControllerPath(physiqueId, animatorName, isItem), loader), _ => animatorController.IsAlive(), Apply);
    }

    void Apply(ITaskBody? body)
    {
        assetInfo = body as AssetLoadTask;
        if (!animatorController.IsAlive()) return;
        if (assetInfo?.asset is { } asset)
        {
            animatorController!.runtimeAnimatorController = asset as AnimatorController;
            if (flyAnime) animatorController.SetBool("isFly", true);
        }
        onAnimatorChanged?.Invoke();
    }

    /// <summary>The controller asset leaves the component, except for item models, whose controller stays.</summary>
    public void DestroyAllModel()
    {
        if (animatorController.IsAlive() && !isItem) animatorController!.runtimeAnimatorController = null;
    }
}
