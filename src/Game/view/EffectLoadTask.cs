using System.Numerics;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// An effect instantiated through the object pool on the model's load queue: once done it keeps the instance at zero
/// local position, inactive, for the action queued behind it. A failure is logged unless the request was disposed.
/// </summary>
public class EffectLoadTask : PrefabLoadTask
{
    public bool isDestroy;

    public EffectLoadTask(string bundlePath, string assetName) : base(bundlePath, assetName, null) { }

    public override void Run() => request = pool.InstantiateAsync(bundlePath, pool.root, false, -1);

    public override bool Update()
    {
        if (request is null) return true;
        if (!request.isDone) return false;
        if (request.isError)
        {
            if (!request.disposed) GameLog.LogError(request.error + string.Format(" assetName={0} bundlePath={1}", assetName, bundlePath));
            return true;
        }
        modelObj = request.gameObject;
        if (modelObj is not null)
        {
            modelObj.transform.localPosition = Vector3.Zero;
            modelObj.SetActive(false);
        }
        return true;
    }

    public override void Destroy()
    {
        if (isDestroy) return;
        isDestroy = true;
        base.Destroy();
    }
}
