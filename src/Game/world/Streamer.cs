using System.Numerics;
using Engine;
using Framework;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Loads the tile scenes of one layout additively around the main player and unloads them behind it. In distance
/// mode (the default) every candidate tile is measured each <see cref="positionCheckTime"/> seconds: at
/// <c>LoadDistance</c> or nearer it is loaded, at <c>UnLoadDistance</c> or farther released, in between left as it is;
/// type-1 tiles load at start and stay. In grid mode the tiles of the cells around the player's cell load, at most
/// <see cref="maxParalleSceneLoading"/> at once, and tiles outside <see cref="deloadingRange"/> unload. The loading
/// screen reads <see cref="Progress"/> and <see cref="IsAllDone"/> over every live streamer; each streamer steps at
/// most once per frame however often they are read.
/// </summary>
public class Streamer : Script
{
    public const string NoCollection = "No scene collection in streamer";
    /// <summary>Frames a grid-mode tile whose scene cannot be streamed is retried before it is dropped.</summary>
    public const int GridRetryFrames = 30;

    public SceneCollection? sceneCollection;
    public float positionCheckTime = 0.1f;
    public bool UseDistance = true;
    public Vector3 loadingRange = new(3, 3, 3);
    public Vector3 deloadingRange = new(3, 3, 3);
    public int maxParalleSceneLoading = 1;
    [NonSerialized] public Transform? player;
    [NonSerialized] public int tilesToLoad = int.MaxValue;
    [NonSerialized] public int tilesLoaded;
    [NonSerialized] public int xPos = int.MinValue, yPos = int.MinValue, zPos = int.MinValue;
    [NonSerialized] public readonly Dictionary<int, SceneData> scenesArray = new();
    [NonSerialized] public readonly List<SceneData> loadedScenes = new();
    [NonSerialized] public readonly HashSet<SceneData> scenesInRange = new();
    [NonSerialized] public readonly Dictionary<int, BaseRequest> loadingScenes = new();
    [NonSerialized] public int currentlySceneLoading;
    [NonSerialized] public readonly List<SceneData> scenesToLoad = new();
    [NonSerialized] public bool destroyed;
    [NonSerialized] public float t;
    [NonSerialized] public readonly HashSet<SceneData> toDestroy = new();
    [NonSerialized] public readonly HashSet<SceneData> toLoad = new();
    [NonSerialized] public readonly HashSet<SceneData> loaded = new();

    // Tiles counted in tilesToLoad whose root has not registered yet; a tile that fails or is released first is
    // counted as finished, so isDone cannot wait for a root that will never come.
    readonly HashSet<SceneData> _pending = new();
    readonly List<SceneData> _scratch = new();
    int _steppedFrame = -1;
    int _blockedFrames;

    sealed class StreamerSet
    {
        public readonly List<Streamer> items = new();
    }

    /// <summary>Every live streamer of the running world.</summary>
    public static List<Streamer> streamerList => World.Current.GetSystem<StreamerSet>().items;

    /// <summary>0 without a streamer or main player; else each streamer steps and the mean of their <see cref="LoadingProgress"/>.</summary>
    public static float Progress
    {
        get
        {
            var list = streamerList;
            if (list.Count == 0 || MainPlayerRoot() is null) return 0;
            float sum = 0;
            for (int i = 0; i < list.Count; i++)
            {
                list[i].StepOncePerFrame();
                sum += list[i].LoadingProgress;
            }
            return sum / list.Count;
        }
    }

    /// <summary>False without a streamer or main player; else each streamer steps, and true when all are done.</summary>
    public static bool IsAllDone
    {
        get
        {
            var list = streamerList;
            if (list.Count == 0 || MainPlayerRoot() is null) return false;
            for (int i = 0; i < list.Count; i++)
            {
                list[i].StepOncePerFrame();
                if (!list[i].isDone) return false;
            }
            return true;
        }
    }

    /// <summary>The mean progress of the tiles' load requests; 0 when there are none.</summary>
    public float LoadingProgress
    {
        get
        {
            if (loadingScenes.Count == 0) return 0;
            float sum = 0;
            foreach (var request in loadingScenes.Values) sum += request.isDone ? 1 : request.progress;
            return sum / loadingScenes.Count;
        }
    }

    public bool isDone => player.IsAlive() && tilesLoaded >= tilesToLoad;

    /// <summary>Offers a tile root to every streamer of the same section and area that holds the id.</summary>
    public static void RegisterSceneGameObject(int id, int sectionID, int areaID, GameObject go)
    {
        foreach (var s in streamerList.ToArray()) s.AddSceneGO(id, sectionID, areaID, go);
    }

    public static void UnRegisterSceneGameobject(int id, int sectionID, int areaID)
    {
        foreach (var s in streamerList.ToArray())
            if (s.Matches(sectionID, areaID) && s.scenesArray.TryGetValue(id, out var tile)) tile.sceneGo = null;
    }

    bool Matches(int sectionID, int areaID) =>
        sceneCollection is { } c && c.sectionID == sectionID && c.areaID == areaID;

    void AddSceneGO(int id, int sectionID, int areaID, GameObject go)
    {
        if (!Matches(sectionID, areaID) || !scenesArray.TryGetValue(id, out var tile)) return;
        tile.sceneGo = go;
        if (_pending.Remove(tile)) tilesLoaded++;
        if (!UseDistance && currentlySceneLoading > 0) currentlySceneLoading--;
    }

    protected override void OnStart()
    {
        if (!streamerList.Contains(this)) streamerList.Add(this);
        tilesToLoad = 0;
        tilesLoaded = 0;
        if (sceneCollection is null)
        {
            GameLog.LogError(NoCollection);
            return;
        }
        foreach (var tile in sceneCollection.sceneData)
        {
            if (tile is null) continue;
            scenesArray[tile.id] = tile;
            if (tile.sceneType is 1 or 2 or 3) scenesInRange.Add(tile);
        }
        foreach (var tile in sceneCollection.sceneData)
            if (tile is { sceneType: 1 }) TryLoad(tile);
        Update_toLoad();
    }

    protected override void OnUpdate() => StepOncePerFrame();

    /// <summary>The per-frame step, run at most once in a frame whether the frame loop or a poll asks first.</summary>
    public void StepOncePerFrame()
    {
        if (_steppedFrame == Time.frameCount) return;
        _steppedFrame = Time.frameCount;
        Step();
    }

    void Step()
    {
        if (destroyed || sceneCollection is null) return;
        if (!player.IsAlive())
        {
            player = MainPlayerRoot();
            if (player is null) return;
        }
        CheckFailedLoads();
        CheckPositionTiles();
        if (!UseDistance)
        {
            LoadLevelAsyncManage();
            return;
        }
        float now = Time.realtimeSinceStartup;
        if (now - t < positionCheckTime) return;
        t = now;
        Update_D();
        Update_toDestroy();
        Update_toLoad();
    }

    /// <summary>
    /// The main player's moving root (its motor view's object), or none. The sample player's "PlayerBody" is a fixed
    /// child of the entity's root, so the streamer follows the root that walks.
    /// </summary>
    static Transform? MainPlayerRoot()
    {
        var probe = World.Current.GetSystem<MainPlayerProbe>();
        if (probe.frame == Time.frameCount && (probe.found is null || probe.found.IsAlive())) return probe.found;
        probe.frame = Time.frameCount;
        if (!probe.found.IsAlive() || !probe.found!.gameObject.activeInHierarchy)
            probe.found = GameObject.FindComponentInScenes<PlayerMotorView>()?.transform;
        return probe.found;
    }

    sealed class MainPlayerProbe
    {
        public int frame = -1;
        public Transform? found;
    }

    void CheckPositionTiles()
    {
        var p = player!.position;
        var c = sceneCollection!;
        int x = Cell(p.X, c.xSize), y = Cell(p.Y, c.ySize), z = Cell(p.Z, c.zSize);
        if (x == xPos && y == yPos && z == zPos) return;
        xPos = x;
        yPos = y;
        zPos = z;
        SceneLoading();
        if (!UseDistance) SceneUnloading();
    }

    static int Cell(float position, float size) => size != 0 ? (int)MathF.Floor(position / size) : 0;

    /// <summary>Marks the player's cell, then every cell of the loading range around it (x outermost).</summary>
    void SceneLoading()
    {
        MarkCell(xPos, yPos, zPos);
        int rx = (int)loadingRange.X, ry = (int)loadingRange.Y, rz = (int)loadingRange.Z;
        for (int i = xPos - rx; i <= xPos + rx; i++)
            for (int j = yPos - ry; j <= yPos + ry; j++)
                for (int k = zPos - rz; k <= zPos + rz; k++)
                    MarkCell(i, j, k);
    }

    void MarkCell(int x, int y, int z)
    {
        if (!scenesArray.TryGetValue(StreamerUtility.GetPosID(x, y, z), out var tile) || tile.loaded) return;
        if (!UseDistance)
        {
            tile.loaded = true;
            scenesToLoad.Add(tile);
            loadedScenes.Add(tile);
            tilesToLoad++;
            _pending.Add(tile);
        }
        else if (tile.sceneType == 0) scenesInRange.Add(tile);
    }

    void Update_D()
    {
        var p = player!.position;
        foreach (var tile in scenesInRange)
        {
            if (tile.sceneType == 1)
            {
                TryLoad(tile);
                continue;
            }
            float d = tile.GetDistance(p.X, p.Y, p.Z);
            if (d >= tile.UnLoadDistance) TryUnLoad(tile);
            else if (d <= tile.LoadDistance) TryLoad(tile);
        }
    }

    void TryLoad(SceneData tile)
    {
        if (!loaded.Add(tile)) return;
        toLoad.Add(tile);
        tilesToLoad++;
        _pending.Add(tile);
    }

    void TryUnLoad(SceneData tile)
    {
        if (loaded.Remove(tile)) toDestroy.Add(tile);
    }

    void Update_toDestroy()
    {
        foreach (var tile in toDestroy)
        {
            if (tile.sceneType is not (1 or 2 or 3)) scenesInRange.Remove(tile);
            // A tile released before it was ever loaded, or before its root registered, still counts as finished.
            if (_pending.Remove(tile)) tilesLoaded++;
            toLoad.Remove(tile);
            if (!tile.loaded) continue;
            tile.loaded = false;
            Unload(tile);
        }
        toDestroy.Clear();
    }

    /// <summary>Unloads the tile's scene; one still loading is unloaded when its load ends, unless the tile was loaded again meanwhile.</summary>
    void Unload(SceneData tile)
    {
        var name = tile.SceneNameWithoutExtension;
        if (loadingScenes.Remove(tile.id, out var request) && !request.isDone)
        {
            request.AddAction(() =>
            {
                if (!tile.loaded) AppFacade.resManager?.UnloadLevel(name);
            });
            return;
        }
        AppFacade.resManager?.UnloadLevel(name);
    }

    void Update_toLoad()
    {
        foreach (var tile in toLoad)
        {
            if (tile.loaded) continue;
            tile.loaded = true;
            var request = AppFacade.resManager?.LoadLevel(tile.SceneNameWithoutExtension, true);
            if (request is null)
            {
                FinishWithoutRoot(tile, "no level load was made");
                continue;
            }
            loadingScenes[tile.id] = request;
        }
        toLoad.Clear();
    }

    /// <summary>A tile whose load has failed will register no root: count it as finished.</summary>
    void CheckFailedLoads()
    {
        if (_pending.Count == 0 || loadingScenes.Count == 0) return;
        _scratch.Clear();
        foreach (var tile in _pending)
            if (loadingScenes.TryGetValue(tile.id, out var request) && request.isDone && request.isError) _scratch.Add(tile);
        foreach (var tile in _scratch) FinishWithoutRoot(tile, loadingScenes[tile.id].error);
    }

    void FinishWithoutRoot(SceneData tile, string why)
    {
        if (!_pending.Remove(tile)) return;
        tilesLoaded++;
        GameLog.LogError($"Streamer: tile {tile.id} ({tile.sceneName}) is not loaded: {why}");
    }

    void LoadLevelAsyncManage()
    {
        while (currentlySceneLoading < maxParalleSceneLoading && scenesToLoad.Count > 0)
        {
            var tile = scenesToLoad[0];
            if (!CanStream(tile.SceneNameWithoutExtension))
            {
                // The first tile cannot be streamed yet: try again on later frames, then drop it.
                if (++_blockedFrames < GridRetryFrames) return;
                _blockedFrames = 0;
                scenesToLoad.RemoveAt(0);
                loadedScenes.Remove(tile);
                tile.loaded = false;
                FinishWithoutRoot(tile, "its scene cannot be streamed");
                continue;
            }
            _blockedFrames = 0;
            scenesToLoad.RemoveAt(0);
            currentlySceneLoading++;
            if (AppFacade.resManager?.LoadLevel(tile.SceneNameWithoutExtension, true) is not { } request)
            {
                currentlySceneLoading--;
                FinishWithoutRoot(tile, "no level load was made");
            }
            else loadingScenes[tile.id] = request;
        }
    }

    /// <summary>A scene the engine knows already, or one whose level bundle the resource layer lists.</summary>
    static bool CanStream(string sceneName)
    {
        if (Scenes.Exists(sceneName)) return true;
        var handler = AppFacade.resManager?.handler;
        return handler is not null && BundleManager.FindBundle(handler.GetLevelBundleName(sceneName)) is { } bundle
            && BundleManager.manifest?.GetHash(bundle) is { Length: > 0 };
    }

    void SceneUnloading()
    {
        int dx = (int)deloadingRange.X, dy = (int)deloadingRange.Y, dz = (int)deloadingRange.Z;
        _scratch.Clear();
        foreach (var tile in loadedScenes)
            if (tile.sceneGo.IsAlive() && (Math.Abs(tile.posX + tile.xDeloadLimit - xPos) > dx
                || Math.Abs(tile.posY + tile.yDeloadLimit - yPos) > dy || Math.Abs(tile.posZ + tile.zDeloadLimit - zPos) > dz))
                _scratch.Add(tile);
        if (_scratch.Count == 0) return;
        foreach (var tile in _scratch)
        {
            loadedScenes.Remove(tile);
            Destroy(tile.sceneGo);
            tile.sceneGo = null;
            tile.loaded = false;
            Unload(tile);
        }
        Engine.Assets.LoadedAssets.UnloadUnused();
        GC.Collect();
    }

    protected override void OnDestroyed()
    {
        destroyed = true;
        foreach (var tile in loaded) toDestroy.Add(tile);
        Update_toDestroy();
        toLoad.Clear();
        loaded.Clear();
        _pending.Clear();
        tilesToLoad = 0;
        tilesLoaded = 0;
        streamerList.Remove(this);
    }
}
