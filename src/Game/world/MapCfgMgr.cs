using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Navigation;
using Engine.Physics;
using NLua;
using Platform.Lua;
using Framework;
using TQ.Core;
using TQ.Entites;
using TQ.FwGame;
using TQ.Render;
using TQ.Render.Scene;
using TQ.Utility;
using Ray = Engine.Graphics.Ray;

namespace TQ;

/// <summary>
/// The per-scene manager of the map's configuration. Entering the map places the shared terrain, publishes its
/// height texture and ends in <see cref="enterGameAction"/> exactly once, whether a configuration was applied or
/// not. It answers terrain heights from the 257 x 257 grid (or by probing the scene without one) and shows the
/// map objects within <see cref="showRange"/> of a point <see cref="offDis"/> ahead of the focus that
/// "UPDATE_CAMERA_POS" moves, nearest first and at most 8 between two frame ends after the first.
/// </summary>
public class MapCfgMgr : UIPage
{
    public const string TerrainPrefab = "Art/NewSceneRes/common/mapTerrain.prefab";
    public const string TerrainMaterial = "Art/NewSceneRes/{0}/Materials/{1}_terrain.mat";

    /// <summary>The physics layers 0, 4, 10 and 16 the fallback probe hits.</summary>
    public const int HeightMask = 66577;
    public const float ProbeLength = 50f;
    public const float ProbeRadius = 0.2f;

    /// <summary>The grid path lifts its interpolated heights by this much; posts on the last row or column are not lifted.</summary>
    public const float GroundLift = 0.01f;

    static readonly string[] msgList = ["UPDATE_CAMERA_POS"];
    public const string _useHeightMap = "_useHeightMap";

    public bool isInit;
    public bool isFirst = true;
    public MapCfgData? mapData;
    public Transform? mapRoot;
    public GameObject? mapTerrain;
    public MeshRenderer? meshRenderer;
    public TerrainAutoBuild? terrainAutoBuild;
    public string sceneName = "";
    public float updateDis = 2f;
    public float offDis = 3f;
    public float showRange = 16f;
    public float checkHeightOffset = 1f;

    /// <summary>Called once the map is entered; set before <see cref="Init"/>.</summary>
    public Action? enterGameAction;

    public readonly List<MapCfgData.MapConfig> mapConfigs = new();
    public readonly List<MapCfgData.MapConfig> showList = new();
    public readonly Dictionary<MapCfgData.MapConfig, MapPrefabTask> loadedPrefab = new();
    public readonly List<MapCfgData.MapConfig> waitingLoadPrefab = new();
    public Vector3 targetPos, curPos, direct;
    public TaskQueuedScheduler? taskQueue;

    Routine? _checkRoutine;
    Ray _probeRay;
    RaycastHit _probeHit;
    NavMeshHit _navHit;
    readonly Action<ITaskBody?> _onLoadedEnd;
    readonly Comparison<MapCfgData.MapConfig> _nearestFirst = static (a, b) => a.distance.CompareTo(b.distance);

    public MapCfgMgr() => _onLoadedEnd = OnLoadedEnd;

    public override string[]? messages => msgList;

    /// <summary>A map object's load: the object's template, named after the object, for the scene it was asked in.</summary>
    public sealed class MapPrefabTask : PrefabLoadTask
    {
        public string sceneName;
        public MapCfgData.MapConfig? mapConfig;

        public MapPrefabTask(string sceneName, MapCfgData.MapConfig mapConfig)
        {
            this.sceneName = sceneName;
            this.mapConfig = mapConfig;
        }

        public override string assetName { get => mapConfig?.name ?? ""; set { } }
        public override string bundlePath { get => mapConfig?.prefabPath ?? ""; set { } }

        public override void Destroy()
        {
            mapConfig = null;
            base.Destroy();
        }
    }

    /// <summary>Enters the map of the active scene.</summary>
    public virtual void Init()
    {
        isInit = false;
        sceneName = Scenes.active.name;
        if (AppFacade.spawnPool is { } pool && pool.IsAlive()) pool.ClearUnusedPrefabPools();
        GameLog.Log("进入地图------------" + sceneName);
        mapData = GlobalGenerator.mapData;
        if (mapData is null)
        {
            GameLog.Log("没找到地形数据,不初始化--" + sceneName);
            InitCallBack();
            return;
        }
        mapRoot = null;
        foreach (var go in Scenes.active.GetRootObjects())
            if (go.name == "root" && go.transform.parent is null) mapRoot = go.transform;
        if (mapRoot is null)
        {
            GameLog.Log("没找到地形根节点root,不初始化--" + sceneName);
            InitCallBack();
            return;
        }
        if (ResourceManager.LoadAsset(TerrainPrefab, typeof(Prefab)).asset is Prefab terrain)
            mapTerrain = terrain.Instantiate(transform);
        if (mapTerrain is null)
        {
            GameLog.LogError("没找到地形预制体-----------------------");
            InitCallBack();
            return;
        }
        meshRenderer = mapTerrain.GetComponent<MeshRenderer>() ?? mapTerrain.GetComponentInChildren<MeshRenderer>(true);
        if (meshRenderer is not null)
        {
            if (mapData.materials.Count == 0)
            {
                var path = string.Format(TerrainMaterial, sceneName, sceneName);
                if (ResourceManager.LoadAsset(path, typeof(Material)).asset is Material material) meshRenderer.sharedMaterial = material;
            }
            else meshRenderer.sharedMaterials = mapData.materials.ToArray<IMaterialData?>();
        }
        terrainAutoBuild = mapTerrain.GetComponent<TerrainAutoBuild>() ?? mapTerrain.AddComponent<TerrainAutoBuild>();
        terrainAutoBuild.heightMap = mapData.heightMap;
        terrainAutoBuild.heightParams = mapData.heightParams;
        terrainAutoBuild.ApplyHeight();
        // A terrain built in chunks lays the depth of each; one that brought its own mesh, of that.
        MeshFilter?[] terrainFilters = terrainAutoBuild.chunks.Count > 0 ? terrainAutoBuild.chunks.ToArray()
            : mapTerrain.GetComponentInChildren<MeshFilter>(true) is { } terrainFilter ? [terrainFilter] : [];
        if (terrainFilters.Length > 0)
        {
            var prePass = mapTerrain.GetComponent<TerrainDepthPrePass>() ?? mapTerrain.AddComponent<TerrainDepthPrePass>();
            prePass.depthPrepass ??= TerrainDepthMaterial();
            prePass.terrains = terrainFilters;
            prePass.Init();
        }
        taskQueue = gameObject.GetComponent<TaskQueuedScheduler>() ?? gameObject.AddComponent<TaskQueuedScheduler>();
        taskQueue.maxTaskCount = 10;
        mapConfigs.AddRange(mapData.mapConfig);
        isInit = true;
        GameLog.Log("检测首次进入地图加载-----------------------");
        CheckIsFirstLoad();
    }

    public const string TerrainDepthShader = "ZR/Terrain/DepthPrePass";

    // Writes depth only: no colour channel is written, so the colour underneath stays and nothing is blended.
    static Material TerrainDepthMaterial()
    {
        var material = new Material(TerrainDepthShader, "terrain depth");
        material.SetFloat("_ColorMask", 0);
        // As the terrain's builder switches its own material's height map on: both raise the grid alike.
        material.SetFloat(TerrainAutoBuild.HeightMapOn, 1);
        return material;
    }

    void CheckIsFirstLoad()
    {
        if (taskQueue is null || taskQueue.GetTaskCount() != 0 || !isFirst) return;
        GameLog.Log("地图初始化完成------------" + sceneName);
        isFirst = false;
        UpdateMapMesh();
        InitCallBack();
    }

    protected void InitCallBack()
    {
        GameLog.Log(isInit ? "当前地图有高度图----1111" : "当前地图无高度图----2222");
        ShaderGlobals.current.SetFloat(_useHeightMap, isInit ? 1 : 0);
        enterGameAction?.Invoke();
    }

    /// <summary>
    /// The terrain height under (x, z): over the grid the posts interpolated along z, then x, plus 0.01 (the last
    /// row and column give their post as it is); <paramref name="y"/> off the grid; the probe without a grid.
    /// </summary>
    public virtual float GetHeight(float x, float y, float z)
    {
        var grid = mapData?.terrainHeight;
        if (!isInit || grid is null || grid.Length == 0) return NoInitGetMapHeight(x, y, z);
        const int n = MapCfgData.GridSize;
        float fcx = MathF.Floor(x), fcz = MathF.Floor(z);
        // Not-a-number and far-off coordinates fail these tests too.
        if (!(fcx >= 0 && fcx <= n - 1 && fcz >= 0 && fcz <= n - 1)) return y;
        int cx = (int)fcx, cz = (int)fcz;
        float fx = x - fcx, fz = z - fcz;
        float p0 = grid[cx + cz * n].height;
        if (cx == n - 1 || cz == n - 1) return p0;
        float p1 = grid[cx + (cz + 1) * n].height;
        float p2 = grid[cx + 1 + cz * n].height;
        float p3 = grid[cx + 1 + (cz + 1) * n].height;
        float a = p0 + (p1 - p0) * fz;
        float b = p2 + (p3 - p2) * fz;
        return a + (b - a) * fx + GroundLift;
    }

    /// <summary>The ground under (x, z) found by probing down from above y, then on the navigation mesh; y when neither finds it.</summary>
    public float NoInitGetMapHeight(float x, float y, float z)
    {
        var start = new Vector3(x, y + checkHeightOffset + 0.2f + 2f, z);
        if (CheckDownRayCast(start, out _probeHit, ProbeLength)) return _probeHit.point.Y;
        if (NavMesh.SamplePosition(new Vector3(x, y + 2f, z), out _navHit, ProbeLength, NavMesh.AllAreas)) return _navHit.position.Y;
        return y;
    }

    public bool CheckDownRayCast(Vector3 start, out RaycastHit hit, float rayLength)
    {
        if (Physics.SphereCast(start, ProbeRadius, -Vector3.UnitY, out hit, rayLength, HeightMask)) return true;
        _probeRay = new Ray(start, -Vector3.UnitY);
        return Physics.Raycast(_probeRay, out hit, rayLength, HeightMask);
    }

    public override void OnMessage(IMessage message)
    {
        if (!isInit) return;
        base.OnMessage(message);
        if (message.name != "UPDATE_CAMERA_POS") return;
        var pos = message.body is LuaTable body ? LuaTables.Get(body, "pos", Vector4.Zero) : Vector4.Zero;
        SetShowPos(pos.X, pos.Y, pos.Z, pos.W);
    }

    /// <summary>Moves the focus to (x, z); y and w are not used. A focus of (0, 0) or not a number is the local player's place.</summary>
    public void SetShowPos(float x, float y, float z, float w)
    {
        var v = new Vector3(x, 0, z);
        if ((float.IsNaN(x) || float.IsNaN(z) || x == 0 && z == 0) && EntityMainPlayer.p is { } player && player.IsAlive())
        {
            var p = player.GetClientPos();
            v = new Vector3(p.X, 0, p.Z);
        }
        if (Vector3.Distance(curPos, v) < updateDis) return;
        direct = Vector3.Normalize(v - curPos) * offDis;
        curPos = v;
        targetPos = v + direct;
        UpdateMapMesh();
        updateObjDis();
    }

    /// <summary>The terrain follows the target point in whole units (halves to even).</summary>
    public void UpdateMapMesh()
    {
        if (mapTerrain.IsAlive())
            mapTerrain!.transform.position = new Vector3(MathF.Round(targetPos.X, MidpointRounding.ToEven), 0, MathF.Round(targetPos.Z, MidpointRounding.ToEven));
    }

    public void updateObjDis()
    {
        waitingLoadPrefab.Clear();
        foreach (var config in mapConfigs)
        {
            config.distance = Vector3.Distance(targetPos, config.pos);
            if (config.distance <= showRange && !waitingLoadPrefab.Contains(config) && !showList.Contains(config)) waitingLoadPrefab.Add(config);
        }
        waitingLoadPrefab.Sort(_nearestFirst);
        if (_checkRoutine is not null) StopRoutine(_checkRoutine);
        _checkRoutine = isActiveAndEnabled ? StartRoutine(CheckMapObj()) : null;
    }

    IEnumerator CheckMapObj()
    {
        HideFarObjects();
        int count = waitingLoadPrefab.Count;
        for (int i = 0; i < count; i++)
        {
            LoadMapObj(waitingLoadPrefab[i]);
            if (i % 8 == 0) yield return WaitEndOfFrame.Instance;
        }
        _checkRoutine = null;
    }

    /// <summary>The check's two steps at once, without waiting.</summary>
    public void UpdateMapObj()
    {
        HideFarObjects();
        foreach (var config in waitingLoadPrefab.ToArray()) LoadMapObj(config);
    }

    void HideFarObjects()
    {
        for (int i = showList.Count - 1; i >= 0; i--)
            if (showList[i].distance > showRange) DelMapObj(showList[i]);
    }

    public void DelMapObj(MapCfgData.MapConfig config)
    {
        showList.Remove(config);
        if (loadedPrefab.TryGetValue(config, out var task) && task.modelObj.IsAlive()) task.modelObj!.SetActive(false);
    }

    public void LoadMapObj(MapCfgData.MapConfig config)
    {
        showList.Add(config);
        if (!loadedPrefab.TryGetValue(config, out var task))
        {
            task = new MapPrefabTask(sceneName, config);
            loadedPrefab[config] = task;
            taskQueue?.PushTask(task, null, _onLoadedEnd);
        }
        else if (task.modelObj.IsAlive()) task.modelObj!.SetActive(true);
    }

    void OnLoadedEnd(ITaskBody? body)
    {
        if (body is not MapPrefabTask { mapConfig: { } config } task) return;
        var parent = config.objPath.Length > 0 ? mapRoot?.Find(config.objPath) : mapRoot;
        if (!task.modelObj.IsAlive())
        {
            GameLog.LogError("资源加载失败-------------------" + config.prefabPath);
            return;
        }
        var instance = task.modelObj!;
        instance.name = config.name;
        instance.transform.SetParent(parent, false);
        instance.transform.localPosition = config.pos;
        instance.transform.localRotation = config.rotation;
        instance.transform.localScale = config.scale;
        instance.SetActive(showList.Contains(config));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        isInit = false;
        foreach (var task in loadedPrefab.Values)
        {
            if (task.modelObj.IsAlive()) Destroy(task.modelObj!);
            task.Destroy();
        }
        taskQueue?.StopAllTask();
        loadedPrefab.Clear();
        showList.Clear();
        waitingLoadPrefab.Clear();
        mapConfigs.Clear();
        if (mapTerrain.IsAlive()) Destroy(mapTerrain!);
        mapRoot = null;
        mapTerrain = null;
        GlobalGenerator.mapData = null;
    }
}
