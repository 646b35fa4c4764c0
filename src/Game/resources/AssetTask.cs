using System.Collections;
using Engine;
using Engine.Assets;

namespace Framework;

/// <summary>Loads one asset (path and type) out of its bundle; shared by every caller and cached for a while after its last handle goes.</summary>
public sealed class AssetTask : BaseTask
{
    public Type type = typeof(Asset);
    public float cacheTime;
    public BaseRequest? bundleRequest;
    public AssetLoadOperation? assetRequest;
    public float lastUseTime;

    public static AssetTask Create(string path, Type type)
    {
        var task = new AssetTask();
        task.Init(path, type);
        return task;
    }

    public void Init(string path, Type type)
    {
        Init(path);
        this.type = type;
    }

    /// <summary>Raises the cache time to <paramref name="cacheTime"/> when that is longer; it never shrinks.</summary>
    public void SetCache(float cacheTime)
    {
        if (cacheTime > this.cacheTime) this.cacheTime = cacheTime;
    }

    public void SetAsset(Asset? loaded)
    {
        if (loaded is null) SetError("asset not exist");
        else SetDone(loaded);
    }

    public Asset? asset => res as Asset;

    public override float progress
    {
        get
        {
            if (isDone) return 1f;
            if (assetRequest is { } op) return 0.2f + 0.8f * op.progress;
            if (bundleRequest is { } bundle) return 0.2f * bundle.progress;
            return 0f;
        }
    }

    public override void LoadSync()
    {
        var bundleName = BundleManager.FindBundle(path, out var assetName);
        if (bundleName is null)
        {
            SetError("file not exist");
            return;
        }
        bundleRequest = BundleManager.Load(bundleName, false);
        if (bundleRequest.isError)
        {
            SetError(bundleRequest.error);
            return;
        }
        var bundle = (bundleRequest.task as BundleTask)?.bundle;
        SetAsset(bundle?.LoadAsset(assetName, type));
    }

    public override IEnumerator LoadAsync()
    {
        var bundleName = BundleManager.FindBundle(path, out var assetName);
        if (bundleName is null)
        {
            SetError("file not exist");
            yield break;
        }
        bundleRequest = BundleManager.Load(bundleName, true);
        yield return bundleRequest;
        if (bundleRequest.isError)
        {
            SetError(bundleRequest.error);
            yield break;
        }
        var bundle = (bundleRequest.task as BundleTask)?.bundle;
        if (bundle is null)
        {
            SetAsset(null);
            yield break;
        }
        // The load out of the bundle cannot be cancelled: hold the task until it ends.
        Retain();
        assetRequest = bundle.LoadAssetAsync(assetName, type);
        yield return assetRequest;
        Release();
        if (assetRequest is not { } finished) yield break;
        assetRequest = null;
        SetAsset(finished.asset);
    }

    public override void Release()
    {
        base.Release();
        if (refCount == 1) lastUseTime = ResourceManager.now;
    }

    public override void Destroy()
    {
        base.Destroy();
        bundleRequest?.Dispose();
        bundleRequest = null;
        assetRequest = null;
    }

    public override void WaitForLoad()
    {
        bundleRequest?.WaitForLoad();
        base.WaitForLoad();
    }
}
