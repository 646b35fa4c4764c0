using System.Numerics;
using Engine;
using Framework;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// One pooled, asynchronous instantiation of an object template; the base of the model, effect and map-object
/// load tasks, which compute their path by overriding <see cref="bundlePath"/> and <see cref="assetName"/>.
/// A failed instantiation is logged and still completes, without <see cref="modelObj"/>.
/// </summary>
public class PrefabLoadTask : TaskBody
{
    public GameObjectPool pool;
    public BaseRequest? request;

    public GameObject? modelObj { get; set; }
    public virtual string assetName { get; set; } = "";
    public virtual string bundlePath { get; set; } = "";

    public PrefabLoadTask() => pool = ResourceManager.defaultPool;

    public PrefabLoadTask(string bundlePath, string assetName, GameObjectPool? pool)
    {
        this.assetName = assetName;
        this.bundlePath = bundlePath;
        this.pool = pool ?? ResourceManager.defaultPool;
    }

    public override void Run() =>
        request = pool.InstantiateAsync(bundlePath, GameObjectPool.INVALID_POSITION, Quaternion.Identity, null, -1);

    public override bool Update()
    {
        if (request is null) return true;
        if (!request.isDone) return false;
        if (request.isError)
        {
            GameLog.LogError("PrefabLoadTask.Update " + bundlePath + ": " + request.error);
            return true;
        }
        modelObj = request.gameObject;
        if (modelObj is not null) modelObj.transform.localPosition = Vector3.Zero;
        return true;
    }

    /// <summary>Hands the request back to the pool (a finished instance is parked, anything else disposed).</summary>
    public override void Destroy()
    {
        if (request is not null) pool.Recycle(request);
        modelObj = null;
    }
}
