using Engine;
using Framework;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The receiver of "CHANGE_SCENE": loads the named level as the only scene.</summary>
public partial class GameManager
{
    /// <summary>The level load asked for last, while it runs (a level of the resource manager).</summary>
    public BaseRequest? levelLoad;

    /// <summary>
    /// Loads a level as the only scene: a scene the package carries at once, any other through the resource
    /// manager, which opens the level's bundle. A level that cannot load is logged and nothing changes.
    /// </summary>
    public void ChangeLevel(string name)
    {
        GameLog.Log("CHANGE_SCENE " + name);
        if (Scenes.Exists(name))
        {
            Scenes.LoadAsync(name, LoadMode.Single);
            return;
        }
        var resources = AppFacade.resManager;
        if (resources?.handler is null)
        {
            GameLog.LogError($"CHANGE_SCENE: level \"{name}\" cannot load: the resource manager is not set up");
            return;
        }
        var request = resources.LoadLevel(name, false);
        levelLoad = request;
        request?.AddAction(() =>
        {
            if (request.isError) GameLog.LogError($"CHANGE_SCENE: level \"{name}\" did not load: {request.error}");
        });
    }
}
