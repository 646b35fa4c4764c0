using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>A detector asset that follows a transform, which the driver sets every frame.</summary>
public abstract class SceneDetectorBase : ScriptableAsset, IDetector
{
    [NonSerialized] public Transform? detectorTrans;

    public abstract bool UseCameraCulling { get; }
    public abstract bool IsDetected(Bounds bounds);
    public abstract int GetDetectedCode(float x, float y, float z, bool ignoreY);

    public Vector3 Position => detectorTrans.IsAlive() ? detectorTrans!.position : Vector3.Zero;

    public virtual void Init() { }

    public virtual void Dispose() => detectorTrans = null;
}
