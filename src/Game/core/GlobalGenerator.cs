using Engine;
using Engine.Assets;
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

    /// <summary>The map configuration manager of the current scene (each engine instance keeps its own).</summary>
    public static MapCfgMgr? mapCfgMgr
    {
        get => World.Current.GetSystem<MapSlot>().manager;
        set => World.Current.GetSystem<MapSlot>().manager = value;
    }

    /// <summary>The map configuration of the scene being entered, joined from the fields below; none for a scene without one.</summary>
    public static TQ.Render.MapCfgData? mapData
    {
        get => World.Current.GetSystem<MapSlot>().data;
        set => World.Current.GetSystem<MapSlot>().data = value;
    }

    sealed class MapSlot { public MapCfgMgr? manager; public TQ.Render.MapCfgData? data; }

    public DataAsset<TQ.Render.MapCfgData>? mapConfig;

    /// <summary>A configuration handed over by the component that adds this one (it enters the scene as it is added); taken once.</summary>
    internal static DataAsset<TQ.Render.MapCfgData>? pendingMapConfig;
    public Texture2D? heightMap;
    /// <summary>The terrain heights: 257 x 257 little-endian floats, post (x, z) at x + z * 257.</summary>
    public TextAsset? terrainHeight;
    /// <summary>The terrain's materials; none loads the scene's own terrain material by name.</summary>
    public Material[] terrainMaterials = [];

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
            if (CustomProfilerManager.resManager?.LoadLevel(ProfilerLevel, false) is not { } request)
            {
                Scenes.LoadAsync(ProfilerLevel, LoadMode.Single);
                return;
            }
            request.AddAction(() =>
            {
                if (!string.IsNullOrEmpty(request.error)) ProfilerNotice.Name($"the scene \"{ProfilerLevel}\" ({request.error})");
            });
            return;
        }
        if (IsInitScene())
        {
            AppFacade.instance?.EnterScene();
            return;
        }
        mapConfig ??= pendingMapConfig;
        pendingMapConfig = null;
        var mapCfg = gameObject.GetComponent<MapCfgMgr>() ?? gameObject.AddComponent<MapCfgMgr>();
        mapCfgMgr = mapCfg;
        mapData = mapConfig is null ? null : TQ.Render.MapCfgData.Join(mapConfig.value, heightMap, terrainHeight, terrainMaterials);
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
