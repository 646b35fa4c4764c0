using Engine;
using Engine.Assets;
using Framework;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The load body of one asset of any kind: through the given asset loader, or through the resource manager with
/// the request disposed when <see cref="owner"/> is destroyed. A failed load completes silently without an asset.
/// </summary>
public class AssetLoadTask : ITaskBody
{
    public GameObject? owner;
    public AssetLoader? loader;
    public BaseRequest? request;

    public Asset? asset { get; set; }
    public virtual string bundlePath { get; set; } = "";

    public AssetLoadTask() { }

    public AssetLoadTask(string bundlePath, GameObject? owner)
    {
        this.bundlePath = bundlePath;
        this.owner = owner;
    }

    public AssetLoadTask(string bundlePath, AssetLoader? loader)
    {
        this.bundlePath = bundlePath;
        this.loader = loader;
    }

    /// <summary>Preview animations are not cached by this build, so the memory clears find nothing to drop here.</summary>
    public static void ClearPreviewAnimation() { }

    public void Run()
    {
        if (loader.IsAlive())
        {
            request = loader!.LoadAsync(bundlePath, typeof(Asset), -1);
            return;
        }
        if (AppFacade.resManager is not { } manager) return;
        request = manager.LoadAssetAsync(bundlePath, typeof(Asset), -1);
        DisposeOnDestroy.Add(owner, request);
    }

    public bool Update()
    {
        if (request is null) return true;
        if (!request.isDone) return false;
        asset = request.asset;
        return true;
    }

    public virtual void Destroy() => asset = null;
}
