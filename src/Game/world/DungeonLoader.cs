using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Navigation;
using NLua;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Builds a procedural level from a Lua table: queues the loads of the level's room templates
/// ("Procedural/{name}/room/{name}_room_{i}.prefab") and its 11 corridor tiles ("Procedural/{name}/road/{name}_{type}.prefab")
/// on its own scheduler, and when the last has arrived runs the generator, installs the rooms' light maps as one
/// scene array (each room's indices shifted past the rooms before it), places rooms and tiles at their grid places
/// and builds the navigation mesh. Every template is counted once, arrived, failed or misnamed, so
/// <see cref="progress"/> reaches 1 and the build always ends; a table that names no buildable level fails at once.
/// </summary>
public class DungeonLoader : Script
{
    public const string RoomPathPattern = "Procedural/{0}/room/{1}_room_{2}.prefab";
    public const string RoadPathPattern = "Procedural/{0}/road/{1}_{2}.prefab";
    const string TemplateFolder = "/procedural-templates";

    public TaskQueuedScheduler? queue;
    public bool isDone;
    /// <summary>True when the table named nothing that can be built; <see cref="isDone"/> is true then too.</summary>
    public bool isFailed;
    public float progress;
    public int tileCount = 11;
    public int loadedTileCount;
    public int loadedRoomCount;
    public int height;
    public int width;
    public int entrance;
    public int exit;
    public int roomNum;
    public int prefabRoomNum;
    public int tileSize = 3;
    public string? sceneName;
    public string roomAssetPath = "";
    public string roadAssetPath = "";
    public LightmapData?[] recoveryLM = [];

    /// <summary>
    /// The navigation mesh of the placed level, built on a worker thread once the pieces are in place (the level is
    /// done before its mesh is); null before the first build.
    /// </summary>
    [NonSerialized] public NavMeshBuildOperation? navMeshBuild;

    public static readonly string[] tilesType =
        ["N3E3", "N3S3", "N3S3E3", "N3S3W3", "N3S3W3E3", "N3W3", "N3W3E3", "S3E3", "S3W3", "S3W3E3", "W3E3"];

    [NonSerialized] public readonly Dictionary<string, List<GameObject?>> tiles = new(StringComparer.Ordinal);
    [NonSerialized] public readonly List<RoomInfo> roomList = new();
    [NonSerialized] public readonly Dictionary<int, bool> isRoom = new();
    /// <summary>The rooms and tiles placed by the build, in placement order.</summary>
    [NonSerialized] public readonly List<GameObject> placed = new();
    /// <summary>The placed copy of each room, by room number.</summary>
    [NonSerialized] public readonly Dictionary<int, GameObject> placedRooms = new();

    // Loaded templates live as inactive copies under this holder until the build copies them into place.
    GameObject? _templates;
    int _roomsExpected;

    public void Initialize()
    {
        queue = gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        foreach (var type in tilesType) tiles[type] = new List<GameObject?>();
    }

    /// <summary>Reads the level table and queues the template loads; refuses a table with no tile size or a name that leaves the level's folder.</summary>
    public void StartLoad(LuaTable? table)
    {
        roomList.Clear();
        isRoom.Clear();
        placed.Clear();
        placedRooms.Clear();
        foreach (var list in tiles.Values) list.Clear();
        if (_templates.IsAlive()) Destroy(_templates!);
        _templates = null;
        isDone = false;
        isFailed = false;
        navMeshBuild = null;
        progress = 0;
        if (table is null)
        {
            Fail("the level table is absent");
            return;
        }
        tileSize = Int(table, "tileSize", 3);
        if (tileSize <= 0)
        {
            Fail($"\"tileSize\" {tileSize} is not a positive number of units");
            return;
        }
        height = Int(table, "height", 0) / tileSize;
        width = Int(table, "width", 0) / tileSize;
        entrance = Int(table, "entrance", 0);
        exit = Int(table, "exit", 0);
        roomNum = Int(table, "roomNum", 0);
        prefabRoomNum = Int(table, "prefabRoomNum", 0);
        sceneName = table["sceneName"] as string;
        if (string.IsNullOrEmpty(sceneName) || !SafeTemplatePath(Format(RoomPathPattern, "0")) || !SafeTemplatePath(Format(RoadPathPattern, tilesType[0])))
        {
            Fail($"\"sceneName\" \"{sceneName}\" names no level folder");
            return;
        }
        if (queue is null) Initialize();
        loadedTileCount = loadedRoomCount = 0;
        _roomsExpected = Math.Max(0, Math.Min(roomNum, prefabRoomNum));
        for (int i = 0; i < _roomsExpected; i++)
            queue!.PushTask(new AssetLoadTask(Format(RoomPathPattern, i.ToString(CultureInfo.InvariantCulture)), gameObject), OnRoomWillLoad, OnRoomLoaded);
        tileCount = tilesType.Length;
        foreach (var type in tilesType)
            queue!.PushTask(new AssetLoadTask(Format(RoadPathPattern, type), gameObject), OnTileWillLoad, OnTileLoaded);
    }

    string Format(string pattern, string last) => string.Format(CultureInfo.InvariantCulture, pattern, sceneName, sceneName, last);

    /// <summary>The resource layer's rule for paths from outside: the template path must stay inside its folder.</summary>
    static bool SafeTemplatePath(string path) => FolderPath.Resolve(TemplateFolder, path, "DungeonLoader.sceneName") is not null;

    static int Int(LuaTable table, string key, int fallback) => table[key] switch
    {
        long l => (int)l,
        double d => (int)d,
        _ => fallback,
    };

    void Fail(string why)
    {
        GameLog.LogError("DungeonLoader: " + why + "; nothing is built");
        isFailed = true;
        isDone = true;
        progress = 1;
    }

    bool OnRoomWillLoad(ITaskBody? task) => true;

    bool OnTileWillLoad(ITaskBody? task) => true;

    public void OnRoomLoaded(ITaskBody? task)
    {
        var load = task as AssetLoadTask;
        var copy = Hold(load);
        if (copy?.GetComponent<RoomInfo>() is { } room) roomList.Add(room);
        else GameLog.LogError($"DungeonLoader: room template {load?.bundlePath} did not load as a room; the level is built without it");
        Count(ref loadedRoomCount);
    }

    public void OnTileLoaded(ITaskBody? task)
    {
        var load = task as AssetLoadTask;
        var path = load?.bundlePath ?? "";
        var file = Path.GetFileNameWithoutExtension(path);
        var type = file[(file.LastIndexOf('_') + 1)..];
        if (!tiles.TryGetValue(type, out var list))
        {
            GameLog.LogError("tile type error :" + type);
            Count(ref loadedTileCount);
            return;
        }
        var copy = Hold(load);
        if (copy is null) GameLog.LogError($"DungeonLoader: tile template {path} did not load; the level is built without it");
        list.Add(copy);
        Count(ref loadedTileCount);
    }

    void Count(ref int counter)
    {
        progress = (float)(loadedTileCount + loadedRoomCount + 1) / (_roomsExpected + tileCount);
        counter++;
        if (progress >= 1 && !isDone) CreateProceduralDungeon();
    }

    GameObject? Hold(AssetLoadTask? load)
    {
        if (load?.asset is not Prefab template) return null;
        if (!_templates.IsAlive())
        {
            _templates = new GameObject("dungeon templates");
            _templates.transform.SetParent(transform, false);
            _templates.SetActive(false);
        }
        return template.Instantiate(_templates!.transform);
    }

    void CreateProceduralDungeon()
    {
        var generator = GenDungeon.Instance;
        generator.Init(height, width);
        generator.AddFixedRoom(roomList);
        int roomsPlaced = Math.Min(roomList.Count, generator.cellList.Count);
        int total = 0;
        for (int k = 0; k < roomsPlaced; k++)
        {
            isRoom[k] = true;
            total += roomList[k].lightMapFars?.Length ?? 0;
        }
        recoveryLM = new LightmapData?[total];
        int offset = 0;
        for (int k = 0; k < roomsPlaced; k++)
        {
            var room = roomList[k];
            if (room.lightMapFars is null) continue;
            RebuildLightMap(offset, room.lightMapFars, room.lightMapNears);
            room.ApplyLightMap(offset);
            offset += room.lightMapFars.Length;
        }
        LightmapSettings.lightmaps = recoveryLM;
        var colors = generator.cellColor;
        var names = generator.tileNames;
        for (int row = 0; row < colors.GetLength(0); row++)
            for (int col = 0; col < colors.GetLength(1); col++)
            {
                int v = colors[row, col];
                var name = names.GetLength(0) > row && names.GetLength(1) > col ? names[row, col] : null;
                if (!string.IsNullOrEmpty(name))
                {
                    if (tiles.TryGetValue(name, out var list) && list.Count > 0 && list[generator.random(0, list.Count)] is { } tile)
                        Place(tile, new Vector3(col * tileSize, 0, row * tileSize));
                    else GameLog.LogError("no tile name:" + name);
                }
                else if (isRoom.TryGetValue(v, out bool waiting) && waiting)
                {
                    isRoom[v] = false;
                    var room = roomList[v];
                    placedRooms[v] = Place(room.gameObject, new Vector3(((room.width - 1) * 0.5f + col) * tileSize, 0, ((room.height - 1) * 0.5f + row) * tileSize));
                }
            }
        navMeshBuild = new GameObject("navmesh").AddComponent<NavMeshSurface>().BuildNavMeshAsync();
        // Corridor tiles share their materials: the batching merges them into a few draws.
        int before = DrawCount(gameObject.scene);
        AppFacade.batchManager?.BatchScene(gameObject.scene);
        GameLog.Log($"DungeonLoader: {sceneName} built with {placed.Count} pieces; {before} draws, {DrawCount(gameObject.scene)} after batching");
        isDone = true;
    }

    /// <summary>The draws of a scene's enabled mesh renderers: one per material.</summary>
    public static int DrawCount(Scene scene)
    {
        int draws = 0;
        foreach (var root in scene.GetRootObjects())
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(false))
                if (renderer.enabled && renderer.drawnMesh is not null) draws += renderer.sharedMaterials.Length;
        return draws;
    }

    GameObject Place(GameObject template, Vector3 position)
    {
        var copy = (GameObject)Instantiate(template);
        copy.transform.localPosition = position;
        placed.Add(copy);
        return copy;
    }

    /// <summary>Where room <paramref name="room"/> stands once the dungeon is built (the player starts in room 0); zero before.</summary>
    public Vector3 GetRoomPosition(int room) => placedRooms.TryGetValue(room, out var go) && go.IsAlive() ? go.transform.position : Vector3.Zero;

    void RebuildLightMap(int offset, string[] fars, string[]? nears)
    {
        for (int i = 0; i < fars.Length; i++)
        {
            recoveryLM[offset + i] = new LightmapData
            {
                lightmapDir = nears is not null && i < nears.Length ? LoadTexture(nears[i]) : null,
                lightmapColor = LoadTexture(fars[i]),
            };
        }
    }

    static Texture2D? LoadTexture(string? path)
    {
        if (string.IsNullOrEmpty(path) || AppFacade.resManager is not { } manager) return null;
        return manager.DisposeOnChangeScene(manager.LoadAsset(path, typeof(Texture2D), -1)) as Texture2D;
    }
}
