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

    /// <summary>
    /// Opens the boot screen when it is not open (with its bar and headlines), shows it and begins the resource
    /// update on the screen's model, unless an update is already running: then this request completes with it.
    /// </summary>
    public void ShowLoading()
    {
        GameLog.Log("InitSceneEntry Init called");
        startTime = Time.realtimeSinceStartup;
        if (!initSceneUIManager.IsAlive()) initSceneUIManager = gameObject.GetComponent<InitSceneUIManager>() ?? gameObject.AddComponent<InitSceneUIManager>();
        if (!initUI.IsAlive() || !initSceneUIManager.initUI.IsAlive())
        {
            initUI = initSceneUIManager.OpenUI();
            updaterModel = new UpdaterUIModel { initSceneUIManager = initSceneUIManager };
            initUI.updaterModel = updaterModel;
            initUI.ShowProgress();
        }
        initSceneUIManager.ShowUI();
        if (isUpdating)
        {
            GameLog.Log("resource update already running; this request completes with it");
            return;
        }
        var model = initUI.updaterModel ??= updaterModel ??= new UpdaterUIModel { initSceneUIManager = initSceneUIManager };
        StartRoutine(HotUpdateRoutine(model));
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
