using System.Collections;
using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.SceneEntry;

/// <summary>The resource update that Lua asks for through the game manager's <c>CheckUpdateRes</c>.</summary>
public partial class InitSceneEntry
{
    /// <summary>Tracking, the size prompt and the re-initialisations; tests give their own.</summary>
    public IResourceUpdateHost updateHost = new ResourceUpdateHost();

    ResourceUpdateRun? _run;

    public bool isUpdating => _run is { isRunning: true };

    /// <summary>Shows the boot UI's loading state and begins the resource update, unless one is already running.</summary>
    public void ShowLoading()
    {
        GameLog.Log("InitSceneEntry Init called");
        startTime = Time.realtimeSinceStartup;
        if (isUpdating)
        {
            GameLog.Log("resource update already running; this request completes with it");
            return;
        }
        StartRoutine(HotUpdateRoutine(new UpdaterUIModel()));
    }

    public IEnumerator HotUpdateRoutine(UpdaterUIModel model)
    {
        _run = new ResourceUpdateRun(updaterHandler ??= new UpdaterHandler(), updateHost);
        return _run.Run(model, AppFacade.resManager?.handler, CompleteUpdate, routine => StartRoutine(routine));
    }

    void CompleteUpdate()
    {
        var callback = updateCallBack;
        updateCallBack = null;
        callback?.Invoke();
    }
}
