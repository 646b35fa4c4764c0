using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>Asked to batch the static meshes of a scene once it has been entered additively.</summary>
public class BatchManager : TQ.Core.UIPage
{
    /// <summary>The request is recorded in the log; the scene's meshes are drawn as they are.</summary>
    public void StartBatch(Scene scene) => GameLog.Log("StartBatch: " + scene.name);

    public void StartBatch() => StartBatch(Scenes.active);
}
