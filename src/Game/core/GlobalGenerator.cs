using Engine;
using TQ.Profiler;
using TQ.Utility;

namespace TQ.Core;

/// <summary>
/// The game's start-up component: sets up logging and the manager set in the first scene, enters the boot
/// scene at once, enters an ordinary scene once its map configuration is ready, and an additive one at once.
/// </summary>
public class GlobalGenerator : StartUp
{
    public const string ProfilerLevel = "profiler";

    public static string START_SCENE = "Init";

    /// <summary>The map configuration manager of the current scene.</summary>
    public static MapCfgMgr? mapCfgMgr;

    /// <summary>The developers' collector address, kept scrambled in the package settings.</summary>
    public static string COLLECTOR_URL => PUtil.checkData(PackageSettings.current.collectorUrl);

    public override bool IsInitScene() => gameObject.scene.name == START_SCENE;

    protected override void OnGameStartUp()
    {
        GameLog.Log("设置打印日志");
        GameLog.InitLog(true, !PUtil.isDebugServer(), TQ.Mgr.GameManager.errorReportUrl);
        CustomProfilerManager.ReadConfig();
        if (!CustomProfilerManager.IsProfiler) AppFacade.instance?.StartUp();
    }

    protected override void OnEnterScene()
    {
        if (CustomProfilerManager.IsProfiler && !ProfilerStart.isProfiling)
        {
            CustomProfilerManager.InitResManager();
            if (CustomProfilerManager.resManager?.LoadLevel(ProfilerLevel, false) is null) Scenes.LoadAsync(ProfilerLevel, LoadMode.Single);
            return;
        }
        if (IsInitScene())
        {
            AppFacade.instance?.EnterScene();
            return;
        }
        var mapCfg = gameObject.GetComponent<MapCfgMgr>() ?? gameObject.AddComponent<MapCfgMgr>();
        mapCfgMgr = mapCfg;
        mapCfg.enterGameAction = static () => AppFacade.instance?.EnterScene();
        mapCfg.Init();
    }

    protected override void OnEnterAddtiveScene()
    {
        AppFacade.instance?.EnterScene();
        AppFacade.batchManager?.StartBatch(gameObject.scene);
    }

    protected override void OnDestroyed() => AppFacade.gameManager?.CloseLoading(true);
}
