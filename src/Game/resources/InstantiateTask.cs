using System.Collections;
using Engine;
using Engine.Assets;

namespace Framework;

/// <summary>
/// Makes one live object from a template loaded as an asset, optionally only a child of it ("template:child/path").
/// Asynchronous instantiations share a budget per frame; the instance owns the task's handle.
/// </summary>
public abstract class InstantiateTask : BaseTask
{
    public string? subModel;
    public float cacheTime;
    public BaseRequest? assetRequest;
    public float recycleTime;
    protected BaseRequest? m_InstantiateRequest;
    public static int currentInstantiate;

    /// <summary>Whether the instance sits in a pool now, so that recycling it twice parks it once.</summary>
    internal bool parked;

    /// <summary>The path as the caller gave it (with its child part): the key its instance is parked and found under.</summary>
    public string requestPath { get; private set; } = "";

    /// <summary>Set while a synchronous wait drives the task: such a wait takes no slot of the frame's budget, as a synchronous instantiation takes none.</summary>
    bool m_WaitingSynchronously;

    public static InstantiateTask Create(string path, Transform? parent, bool worldPositionStays, float cacheTime)
    {
        var task = new InstantiateTask1 { parent = parent, worldPositionStays = worldPositionStays };
        task.Init(path, cacheTime);
        return task;
    }

    public static InstantiateTask Create(string path, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent, float cacheTime)
    {
        var task = new InstantiateTask2 { position = position, rotation = rotation, parent = parent };
        task.Init(path, cacheTime);
        return task;
    }

    public void Init(string path, float cacheTime)
    {
        requestPath = path;
        this.cacheTime = cacheTime;
        int colon = path.IndexOf(':');
        if (colon >= 0)
        {
            subModel = path[(colon + 1)..];
            Init(path[..colon]);
        }
        else
        {
            subModel = null;
            Init(path);
        }
    }

    public string? GetSubModel() => subModel;

    public GameObject? instance => res as GameObject;

    /// <summary>Hands the task to its handle: the instance gets the handle, and the creator's reference goes.</summary>
    public void SetRequest(BaseRequest request)
    {
        m_InstantiateRequest = request;
        if (instance is { } made) DisposeOnDestroy.Add(made, request);
        Release();
    }

    public static bool CheckInstantiateCount()
    {
        if (currentInstantiate >= ResourceManager.maxInstantiatePerFrame) return false;
        currentInstantiate++;
        return true;
    }

    public override void LoadSync()
    {
        assetRequest = ResourceManager.LoadAsset(path, typeof(Prefab), cacheTime);
        if (assetRequest.isError)
        {
            SetError(assetRequest.error);
            return;
        }
        Instantiate();
    }

    public override IEnumerator LoadAsync()
    {
        assetRequest = ResourceManager.LoadAssetAsync(path, typeof(Prefab), cacheTime);
        yield return assetRequest;
        if (assetRequest.isError)
        {
            SetError(assetRequest.error);
            yield break;
        }
        while (!m_WaitingSynchronously && !CheckInstantiateCount()) yield return null;
        Instantiate();
    }

    public void Instantiate()
    {
        GameObject? holder = null;
        try
        {
            var template = FindTemplate(ref holder);
            if (template is null)
            {
                SetError("asset not exist");
                return;
            }
            GameObject made;
            try { made = MakeInstance(template); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A template unloaded by a clear while this task waited for its slot.
                SetError(e.Message);
                return;
            }
            made.name = TemplateName(template);
            if (m_InstantiateRequest is { } request) DisposeOnDestroy.Add(made, request);
            SetDone(made);
        }
        finally
        {
            if (holder is not null) EngineObject.DestroyNow(holder);
        }
    }

    /// <summary>
    /// The object to copy: the template itself, or its child at <see cref="subModel"/>. A template asset is built
    /// once under an inactive holder to reach the child, so nothing of it wakes; the caller destroys the holder.
    /// </summary>
    EngineObject? FindTemplate(ref GameObject? holder)
    {
        var template = assetRequest?.res as EngineObject;
        if (subModel is null || template is null) return template;
        GameObject? root = template as GameObject;
        if (template is Prefab prefab)
        {
            holder = new GameObject("template " + path);
            holder.SetActive(false);
            root = prefab.Instantiate(holder.transform);
        }
        return root?.transform.Find(subModel)?.gameObject;
    }

    static string TemplateName(EngineObject template) =>
        template is Prefab { template.Roots.Count: > 0 } prefab ? prefab.template.Roots[0].Name : template.name;

    /// <summary>Makes the new instance of <paramref name="template"/> with this kind's placement.</summary>
    protected abstract GameObject MakeInstance(EngineObject template);

    public override void Destroy()
    {
        base.Destroy();
        assetRequest?.Dispose();
        assetRequest = null;
        m_InstantiateRequest = null;
    }

    public override void WaitForLoad()
    {
        assetRequest?.WaitForLoad();
        m_WaitingSynchronously = true;
        base.WaitForLoad();
    }
}
