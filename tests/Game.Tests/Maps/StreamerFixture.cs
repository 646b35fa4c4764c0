using System.Numerics;
using Engine;
using Framework;
using Game.Tests.Core;
using Game.Tests.Resources;
using TQ;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Profiler;

namespace Game.Tests.Maps;

/// <summary>
/// The resource managers over bundles of 3 × 3 tile scenes "tile_{x}_{z}" (60 units wide, each root carrying its
/// <see cref="SceneSplitInfo"/>), a main player stand-in (the object with the player's motor view) and helpers to
/// make streamers over a layout of those tiles.
/// </summary>
public abstract class StreamerFixture : FrameworkFixture
{
    public const float Size = 60;
    protected readonly CapturedLog Logged = new();
    protected Transform? Player;

    protected StreamerFixture()
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        ComponentTypes.RegisterAssembly(typeof(Streamer).Assembly);
        var content = new BundleContent(Engine.Root);
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                content.Text($"level/tile_{x}_{z}/tile_{x}_{z}.scene", $$"""
                    { "objects": [ { "id": 1, "name": "tile_{{x}}_{{z}}",
                      "components": [ { "id": 2, "type": "SceneSplitInfo", "fields": { "id": {{StreamerUtility.GetPosID(x, 0, z)}} } } ] } ] }
                    """);
        content.Text("level/streamed/streamed.scene", $$"""
            { "objects": [ { "id": 1, "name": "Streamer", "components": [
              { "id": 2, "type": "SceneCollection", "fields": { "sceneData": [
                { "id": 0, "sceneType": 1, "sceneName": "tile_0_0", "maxX": 60, "maxZ": 60 },
                { "id": {{StreamerUtility.GetPosID(1, 0, 0)}}, "sceneType": 2, "posX": 1, "sceneName": "tile_1_0", "minX": 60, "maxX": 120, "maxZ": 60 } ] } },
              { "id": 3, "type": "Streamer", "fields": { "sceneCollection": { "ref": 2 }, "positionCheckTime": 0 } } ] } ] }
            """);
        content.Build();
        App.AddManager(typeof(ResourcesManager), null);
        var resources = App.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        Assert.True(resources.InitResourcesManager());
    }

    public override void Dispose()
    {
        Logged.Dispose();
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        base.Dispose();
    }

    protected Transform SpawnPlayer(float x, float z)
    {
        var go = new GameObject("Agent");
        EngineObject.KeepAcrossScenes(go);
        go.AddComponent<PlayerMotorView>();
        Player = go.transform;
        Player.position = new Vector3(x, 0, z);
        return Player;
    }

    protected static SceneData Tile(int x, int z, byte type = 2, string? scene = null) => new()
    {
        id = StreamerUtility.GetPosID(x, 0, z),
        sceneType = type,
        posX = x,
        posZ = z,
        minX = x * Size, maxX = (x + 1) * Size,
        minZ = z * Size, maxZ = (z + 1) * Size,
        TopLeft = new(x * Size, 0, (z + 1) * Size), TopRight = new((x + 1) * Size, 0, (z + 1) * Size),
        BottomLeft = new(x * Size, 0, z * Size), BottomRight = new((x + 1) * Size, 0, z * Size),
        sceneName = scene ?? $"tile_{x}_{z}",
    };

    protected static SceneData[] AllTiles(byte type = 2)
    {
        var tiles = new List<SceneData>();
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                tiles.Add(Tile(x, z, x == 0 && z == 0 ? (byte)1 : type));
        return tiles.ToArray();
    }

    protected static Streamer MakeStreamer(SceneData[]? tiles, bool distance = true, int section = 0)
    {
        var go = new GameObject("streamer");
        Streamer streamer;
        if (tiles is null) streamer = go.AddComponent<Streamer>();
        else
        {
            var collection = go.AddComponent<SceneCollection>();
            collection.sceneData = tiles;
            collection.sectionID = section;
            streamer = go.AddComponent<Streamer>();
            streamer.sceneCollection = collection;
        }
        streamer.UseDistance = distance;
        streamer.positionCheckTime = 0;
        return streamer;
    }

    protected void Frames(int count = 1) => Engine.Step(count);

    protected void FramesUntil(Func<bool> done, string what) => Engine.StepUntil(done, what);

    protected static bool SceneLoaded(string name) => Scenes.Get(name) is { isLoaded: true };
}
