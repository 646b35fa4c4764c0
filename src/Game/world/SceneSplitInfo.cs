using Engine;

namespace TQ.Mgr;

/// <summary>On a tile scene's root: announces the loaded root to every streamer when it starts and withdraws it when destroyed.</summary>
public class SceneSplitInfo : Script
{
    public int id;
    public int sectionID;
    public int areaID;

    protected override void OnStart() => Streamer.RegisterSceneGameObject(id, sectionID, areaID, gameObject);

    protected override void OnDestroyed() => Streamer.UnRegisterSceneGameobject(id, sectionID, areaID);
}
