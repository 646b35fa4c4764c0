using System.Collections;
using Engine;
using Engine.Assets;

namespace Framework;

/// <summary>Keeps one current asset per object: a new load replaces the old one, and only the latest load calls back.</summary>
public sealed class AssetLoader : Script
{
    public Action<Asset?>? loadCallback;
    public BaseRequest? request;
    public BaseRequest? loadingRequest;

    public void Load(string path, Type type, float cacheTime = -1)
    {
        if (request is not null && request.path == path) return;
        if (loadingRequest is not null)
        {
            if (loadingRequest.path == path) return;
            StopLoad();
        }
        Unload();
        request = ResourceManager.LoadAsset(path, type, cacheTime);
        loadCallback?.Invoke(request.asset);
    }

    public BaseRequest LoadAsync(string path, Type type, float cacheTime = -1)
    {
        if (request is not null && request.path == path) return request;
        if (loadingRequest is not null && loadingRequest.path == path) return loadingRequest;
        StopLoad();
        // The request is taken before its routine starts: an asset already loaded completes inside the start call.
        var mine = ResourceManager.LoadAssetAsync(path, type, cacheTime);
        loadingRequest = mine;
        ResourceManager.StartRoutine(LoadRoutine(mine));
        return mine;
    }

    IEnumerator LoadRoutine(BaseRequest mine)
    {
        yield return mine;
        if (loadingRequest != mine || mine.disposed) yield break;
        loadCallback?.Invoke(mine.asset);
        request?.Dispose();
        request = mine;
        loadingRequest = null;
    }

    public void StopLoad()
    {
        loadingRequest?.Dispose();
        loadingRequest = null;
    }

    public void Unload()
    {
        request?.Dispose();
        request = null;
    }

    protected override void OnDestroyed()
    {
        StopLoad();
        Unload();
    }
}
