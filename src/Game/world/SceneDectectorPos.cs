using Engine;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>The detector of a followed position: a box is detected when it holds the position.</summary>
public sealed class SceneDectectorPos : SceneDetectorBase
{
    public override bool UseCameraCulling => false;

    public override int GetDetectedCode(float x, float y, float z, bool ignoreY) => -1;

    public override bool IsDetected(Bounds bounds) => detectorTrans.IsAlive() && bounds.Contains(detectorTrans!.position);
}
