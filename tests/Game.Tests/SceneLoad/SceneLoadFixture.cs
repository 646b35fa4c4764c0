using System.Numerics;
using Engine;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

/// <summary>A detector that stands where the test puts it.</summary>
public sealed class PointDetector(float x, float z) : IDetector
{
    public Vector3 At = new(x, 0, z);
    public bool UseCameraCulling => false;
    public bool IsDetected(Bounds bounds) => bounds.Contains(At);
    public int GetDetectedCode(float x, float y, float z, bool ignoreY) => -1;
    public Vector3 Position => At;
}

/// <summary>
/// A block-grid map scene made in code: a driver with a map of the given placements (kind, id, x, z), pools of
/// instances per kind, a position detector, a loader with the given settings, and a player transform it follows.
/// </summary>
public abstract class SceneLoadFixture : FrameworkFixture
{
    protected const float Dt = 0.1f;
    protected readonly CapturedLog Logged = new();
    protected readonly Transform Player;
    protected readonly Dictionary<int, List<GameObject>> Instances = new();
    protected Example? Driver;

    protected SceneLoadFixture() => Player = new GameObject("player").transform;

    public override void Dispose()
    {
        Logged.Dispose();
        base.Dispose();
    }

    protected static SceneObjectsMap Map(IEnumerable<(int kind, int id, float x, float z)> placements, int mapSize = 256, int cell = 16)
    {
        var map = new SceneObjectsMap(1) { mapSize = new Vector2Int(mapSize, mapSize), cellSize = new Vector2Int(cell, cell) };
        foreach (var (kind, id, x, z) in placements)
            map.BlockMap[0].infoList.Add(new SceneObjectsMap.DynamicObjectInfo
            {
                groupId = kind, objectId = id, boundsCenter = new Vector3(x, 0, z), position = new Vector3(x, 0, z), scale = Vector3.One,
            });
        return map;
    }

    protected static SceneLoadHungry Loader(int max = 5, int min = 0, float refresh = 0.2f, float destroy = 1, bool asyn = false) =>
        new() { name = "loader", m_MaxCreateCount = max, m_MinCreateCount = min, m_MaxRefreshTime = refresh, m_MaxDestroyTime = destroy, m_Asyn = asyn };

    /// <summary>Starts a driver over the placements with <paramref name="pool"/> instances per kind, the player at (x, 0, z) and followed.</summary>
    protected Example Start(SceneLoadBase loader, IEnumerable<(int kind, int id, float x, float z)> placements, int pool = 40,
        float x = 0, float z = 0, bool follow = true, DynamicTerrainBase? terrain = null, TerrainData? terrainData = null)
    {
        var list = placements.ToList();
        foreach (var p in list) _positions[p.id] = new Vector3(p.x, 0, p.z);
        var driver = new GameObject("driver").AddComponent<Example>();
        driver.data = Map(list);
        driver.m_Controller = loader;
        driver.detector = new SceneDectectorPos { name = "detector" };
        driver.teriain = terrain;
        driver.terriainData = terrainData;
        foreach (var kind in list.Select(p => p.kind).Distinct())
        {
            var instances = Enumerable.Range(0, pool).Select(i => Instance(kind, i)).ToList();
            Instances[kind] = instances;
            driver.objectPoolMap.Add(new SceneObjectsMap.StaticObjects { groupId = kind, list = instances.Cast<GameObject?>().ToList() });
        }
        Player.position = new Vector3(x, 0, z);
        if (follow) driver.mainPlayerTrans = Player;
        Driver = driver;
        return driver;
    }

    protected static GameObject Instance(int kind, int i)
    {
        var go = new GameObject($"kind{kind}_{i}");
        go.SetActive(false);
        return go;
    }

    readonly Dictionary<int, Vector3> _positions = new();

    protected SceneObject Placement(int id) => Driver!.Tree!.FindSceneObj(id, _positions[id])
        ?? throw new InvalidOperationException($"placement {id} is not in the grid");

    protected void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1, Dt);
    }

    protected void MoveTo(float x, float z, int frames = 1)
    {
        Player.position = new Vector3(x, 0, z);
        Frame(frames);
    }

    protected int Shown(SceneLoadBase loader) => loader.LoadedObjects.Count(o => o.LoadObj is not null);
}
