using TQ.Core;

namespace TQ.TQScene;

/// <summary>Represents an ordinary game scene to Lua: tells the Lua scene table when the scene starts and ends.</summary>
public class SceneView : UIPage
{
    public const string LUA_SCENE_MGR_PATH = "tq.SceneAdapter";

    protected override void OnStart() => CallMethod("start");

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CallMethod("onDestroy");
    }

    public void CallMethod(string func) => facade?.CallLua<SceneView>(string.Format("{0}.{1}", LUA_SCENE_MGR_PATH, func), this);
}
