using System.Numerics;
using Engine;
using Framework;

namespace Framework;

/// <summary>
/// Makes instances through instantiation tasks and parks recycled ones per path (under a root object, or by
/// deactivating, moving away or shrinking them), handing parked ones out again, last parked first, before
/// making new ones.
/// </summary>
public sealed class GameObjectPool : IDisposable
{
    public static readonly Vector3 INVALID_POSITION = new(-100000f, -100000f, -100000f);

    readonly string? m_RootName;
    readonly DisableMode m_DisableMode;
    public float cacheTime;
    Transform? m_Root;
    readonly Dictionary<string, List<BaseRequest>> m_Name2Requests = new(StringComparer.Ordinal);

    public GameObjectPool(string? rootName, DisableMode disableMode, float cacheTime)
    {
        m_RootName = rootName;
        m_DisableMode = disableMode;
        this.cacheTime = cacheTime;
    }

    /// <summary>Parked instances by the path they were asked for, each as its own instantiation handle.</summary>
    public Dictionary<string, List<BaseRequest>> name2Requests => m_Name2Requests;

    /// <summary>The pool's root object, kept across scene loads and parked itself; null for a pool without one.</summary>
    public Transform? root
    {
        get
        {
            if (m_RootName is null) return null;
            if (m_Root.IsAlive()) return m_Root;
            var go = new GameObject(m_RootName);
            EngineObject.KeepAcrossScenes(go);
            switch (m_DisableMode)
            {
                case DisableMode.Scale: go.transform.localScale = Vector3.Zero; break;
                case DisableMode.Position: go.transform.position = INVALID_POSITION; break;
                default: go.SetActive(false); break;
            }
            m_Root = go.transform;
            return m_Root;
        }
    }

    public GameObject? Instantiate(string path, Transform? parent = null, bool worldPositionStays = false, float cacheTime = -1)
    {
        if (Take(path, parent, worldPositionStays) is { } parked) return parked;
        return Made(InstantiateTask.Create(path, parent, worldPositionStays, cacheTime));
    }

    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null, float cacheTime = -1)
    {
        if (Take(path, position, rotation, parent) is { } parked) return parked;
        return Made(InstantiateTask.Create(path, position, rotation, parent, cacheTime));
    }

    public BaseRequest InstantiateAsync(string path, Transform? parent = null, bool worldPositionStays = false, float cacheTime = -1)
    {
        if (Take(path, parent, worldPositionStays) is { } parked && FindRequest(parked) is { } own) return own;
        return Started(InstantiateTask.Create(path, parent, worldPositionStays, cacheTime));
    }

    public BaseRequest InstantiateAsync(string path, Vector3 position, Quaternion rotation, Transform? parent = null, float cacheTime = -1)
    {
        using var scope = new FunctionProfiler.Scope("InstantiateAsync", path);
        if (Take(path, position, rotation, parent) is { } parked && FindRequest(parked) is { } own) return own;
        return Started(InstantiateTask.Create(path, position, rotation, parent, cacheTime));
    }

    static GameObject? Made(InstantiateTask task)
    {
        task.Load(false);
        var request = new BaseRequest(task);
        task.SetRequest(request);
        var made = request.gameObject;
        // A failed instantiation has no instance to own its handle: let it go, or the failed template stays held.
        if (made is null) request.Dispose();
        return made;
    }

    static BaseRequest Started(InstantiateTask task)
    {
        task.Load(true);
        var request = new BaseRequest(task);
        task.SetRequest(request);
        return request;
    }

    public void Recycle(GameObject? instance)
    {
        if (ResourceManager.quitting || !instance.IsAlive()) return;
        if (FindRequest(instance) is { } request) Recycle(request);
        else ObjectEx.Destroy(instance);
    }

    public void Recycle(BaseRequest? request)
    {
        if (ResourceManager.quitting || request is null) return;
        if (request.isDone && !request.isError)
        {
            if (request.task is not InstantiateTask task) return;
            if (task.instance is { } instance && instance.IsAlive())
            {
                if (instance.GetComponentInChildren<IGameObjectPoolDontRecycle>(true) is not null)
                {
                    ObjectEx.Destroy(instance);
                    return;
                }
                if (task.parked) return;
                Disable(instance);
                if (!m_Name2Requests.TryGetValue(task.requestPath, out var list))
                    m_Name2Requests[task.requestPath] = list = new List<BaseRequest>();
                list.Add(request);
                task.parked = true;
                task.recycleTime = ResourceManager.now;
                return;
            }
        }
        request.Dispose();
    }

    /// <summary>The instance's own instantiation handle, found among its dispose-on-destroy holders.</summary>
    public static BaseRequest? FindRequest(GameObject? instance)
    {
        if (!instance.IsAlive()) return null;
        var holders = Temp<DisposeOnDestroy>.list;
        instance.GetComponents(holders);
        foreach (var holder in holders)
            if (holder.GetDisposable<BaseRequest>() is { task: InstantiateTask } request) return request;
        return null;
    }

    /// <summary>The last parked instance of <paramref name="path"/>, unparked; parked instances destroyed meanwhile are dropped.</summary>
    public GameObject? Take(string path)
    {
        if (!m_Name2Requests.TryGetValue(path, out var list)) return null;
        while (list.Count > 0)
        {
            var request = list[^1];
            list.RemoveAt(list.Count - 1);
            if (request.task is InstantiateTask task) task.parked = false;
            if (request.gameObject is { } instance && instance.IsAlive())
            {
                Enable(instance);
                return instance;
            }
            request.Dispose();
        }
        return null;
    }

    public GameObject? Take(string path, Transform? parent, bool worldPositionStays)
    {
        var instance = Take(path);
        if (instance is not null && parent != root) instance.transform.SetParent(parent, worldPositionStays);
        return instance;
    }

    public GameObject? Take(string path, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var instance = Take(path);
        if (instance is null) return null;
        if (parent != root) instance.transform.SetParent(parent, false);
        instance.transform.localPosition = position;
        instance.transform.localRotation = rotation;
        return instance;
    }

    public void Disable(GameObject instance)
    {
        if (root is { } parking)
        {
            instance.transform.SetParent(parking, false);
            return;
        }
        switch (m_DisableMode)
        {
            case DisableMode.Disable: instance.SetActive(false); break;
            case DisableMode.Position: instance.transform.localPosition = INVALID_POSITION; break;
            case DisableMode.Scale: instance.transform.localScale = Vector3.Zero; break;
        }
    }

    public void Enable(GameObject instance)
    {
        if (m_RootName is not null) return;
        switch (m_DisableMode)
        {
            case DisableMode.Disable: instance.SetActive(true); break;
            case DisableMode.Position: instance.transform.localPosition = Vector3.Zero; break;
            case DisableMode.Scale: instance.transform.localScale = Vector3.One; break;
        }
    }

    /// <summary>Destroys every instance parked for at least <paramref name="time"/> seconds.</summary>
    public void Clear(float time)
    {
        if (ResourceManager.quitting) return;
        var now = ResourceManager.now;
        foreach (var list in m_Name2Requests.Values)
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var request = list[i];
                if (request.task is InstantiateTask task && now < task.recycleTime + time) continue;
                DestroyParked(request);
                list.RemoveAt(i);
            }
    }

    /// <summary>Destroys every parked instance.</summary>
    public void Clear()
    {
        if (ResourceManager.quitting) return;
        foreach (var list in m_Name2Requests.Values)
            for (int i = list.Count - 1; i >= 0; i--) DestroyParked(list[i]);
        m_Name2Requests.Clear();
    }

    /// <summary>The destroyed instance disposes its own handle; a handle whose instance is already gone is disposed here.</summary>
    static void DestroyParked(BaseRequest request)
    {
        if (request.gameObject is { } instance && instance.IsAlive()) ObjectEx.Destroy(instance);
        else request.Dispose();
    }

    public void Dispose() => Clear();

    /// <summary>The pool's share of the once-a-second step: the timed clear, unless parked instances never expire.</summary>
    public void Update()
    {
        if (cacheTime >= 0) Clear(cacheTime);
    }
}
