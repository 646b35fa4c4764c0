using System.Collections;
using Engine;

namespace Framework;

/// <summary>Loads a scene that lives in a bundle: the bundle with its dependencies, then the scene by name, then a hook.</summary>
public class SceneTask : BaseTask
{
    public LoadMode mode;
    public const string NotInBundle = "scene not exist";
    public BaseRequest? bundleRequest;
    public SceneOperation? asyncOperation;

    public static SceneTask Create(string path, LoadMode mode)
    {
        var task = new SceneTask();
        task.Init(path, mode);
        return task;
    }

    public void Init(string path, LoadMode mode)
    {
        Init(path);
        this.mode = mode;
    }

    /// <summary>The scene's name: the path's file name without its extension.</summary>
    public string sceneName
    {
        get
        {
            var file = path;
            int colon = file.IndexOf(':');
            if (colon >= 0) file = file[(colon + 1)..];
            int slash = file.LastIndexOf('/');
            if (slash >= 0) file = file[(slash + 1)..];
            int dot = file.LastIndexOf('.');
            return dot >= 0 ? file[..dot] : file;
        }
    }

    public override float progress
    {
        get
        {
            if (isDone) return 1f;
            if (asyncOperation is { } op) return 0.5f + 0.5f * op.progress;
            if (bundleRequest is { } bundle) return 0.5f * bundle.progress;
            return 0f;
        }
    }

    public override void LoadSync()
    {
        bundleRequest = ResourceManager.LoadBundle(path);
        if (bundleRequest.isError)
        {
            SetError(bundleRequest.error);
            return;
        }
        if (Scenes.Load(sceneName, mode) is null)
        {
            SetError(NotInBundle);
            return;
        }
        OnLoadSceneSync();
        SetDone(null);
    }

    public override IEnumerator LoadAsync()
    {
        bundleRequest = ResourceManager.LoadBundleAsync(path);
        yield return bundleRequest;
        if (bundleRequest.isError)
        {
            SetError(bundleRequest.error);
            yield break;
        }
        var operation = Scenes.LoadAsync(sceneName, mode);
        if (operation is null)
        {
            SetError(NotInBundle);
            yield break;
        }
        asyncOperation = operation;
        // The platform's scene load cannot be cancelled: hold the task until the load has finished, so that the
        // task reports done even when its handle went away meanwhile, and only then give the reference back.
        Retain();
        yield return operation;
        yield return OnLoadSceneAsync();
        asyncOperation = null;
        SetDone(null);
        Release();
    }

    /// <summary>The synchronous form of the hook: steps <see cref="OnLoadSceneAsync"/> to its end without pauses.</summary>
    public virtual void OnLoadSceneSync() => Routines.RunToEnd(OnLoadSceneAsync(), 0);

    /// <summary>Runs after the scene has loaded; the base waits one frame.</summary>
    public virtual IEnumerator OnLoadSceneAsync()
    {
        yield return null;
    }

    public override void Destroy()
    {
        base.Destroy();
        bundleRequest?.Dispose();
        bundleRequest = null;
        asyncOperation = null;
    }
}
