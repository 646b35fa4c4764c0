using System.Text;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Framework;
using Game.Tests.Core;
using NLua;
using TQ;
using TQ.Mgr;
using TQ.Profiler;

namespace Game.Tests.Maps;

/// <summary>
/// A procedural level "dg1" in bundles: its scene with the "DungeonLoader" object, two rooms (3 × 3 with two light
/// maps, 4 × 3 with three; doors on every side) whose floors and walls are dungeon pieces, and the 11 corridor
/// tiles, each a 3 × 3 floor; with the resource and Lua managers to load it.
/// </summary>
public abstract class DungeonFixture : FrameworkFixture
{
    public const int TileSize = 3;
    protected readonly CapturedLog Logged = new();
    readonly string _content;

    protected DungeonFixture() : this(sample: false) { }

    /// <param name="sample">Build the sample game's own level files (the level maker's) in place of the small ones.</param>
    protected DungeonFixture(bool sample)
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        ComponentTypes.RegisterAssembly(typeof(DungeonLoader).Assembly);
        _content = Path.Combine(Engine.Root, "content");
        Write(BuildRules.FileName, "procedural/*  folder\nlevel/*  folder\n");
        if (sample)
            foreach (var (path, bytes) in LevelMaker.LevelContent.Files()) WriteBytes(path, bytes);
        else WriteSmallLevel();
        new ContentBuilder(_content).Build(global::Engine.App.streamingAssetsPath);

        App.AddManager(typeof(ResourcesManager), null);
        var resources = App.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        Assert.True(resources.InitResourcesManager());
        App.AddManager(typeof(LuaManager), null);
    }

    void WriteSmallLevel()
    {
        Write("level/dg1/dg1.scene", """{ "objects": [ { "id": 1, "name": "DungeonLoader" } ] }""");
        Write("procedural/dg1/room/dg1_room_0.prefab", RoomTemplate("dg1_room_0", 3, 3, 2, floorIndex: 1));
        Write("procedural/dg1/room/dg1_room_1.prefab", RoomTemplate("dg1_room_1", 4, 3, 3, floorIndex: 2));
        foreach (var type in DungeonLoader.tilesType)
            Write($"procedural/dg1/road/dg1_{type}.prefab", $$"""
                { "root": { "name": "dg1_{{type}}", "components": [ { "type": "MeshRenderer" },
                  { "type": "DungeonPiece", "fields": { "size": [3, 0, 3] } } ] } }
                """);
        var map = new Texture2D(2, 2);
        for (int i = 0; i < 5; i++) WriteBytes($"procedural/dg1/lightmap/light_{i}.png", map.EncodeToPNG());
    }

    static string RoomTemplate(string name, int width, int height, int maps, int floorIndex)
    {
        var fars = string.Join(", ", Enumerable.Range(0, maps).Select(i => $"\"procedural/dg1/lightmap/light_{i}.png\""));
        return $$"""
            { "root": { "id": 1, "name": "{{name}}",
              "components": [ { "id": 2, "type": "RoomInfo", "fields": {
                "width": {{width}}, "height": {{height}}, "southX": 2, "northX": 2, "westZ": 2, "eastZ": 2,
                "lightMapFars": [ {{fars}} ], "lightMapNears": [ {{fars}} ],
                "rendererInfos": [ { "renderer": { "ref": 11 }, "lightmapIndex": {{floorIndex}}, "lightmapOffsetScale": [0.5, 0.5, 0.25, 0] },
                                   { "renderer": { "ref": 21 }, "lightmapIndex": 0, "lightmapOffsetScale": [1, 1, 0, 0] } ] } } ],
              "children": [
                { "id": 10, "name": "floor", "components": [ { "id": 11, "type": "MeshRenderer" },
                  { "id": 12, "type": "DungeonPiece", "fields": { "size": [{{width * TileSize}}, 0, {{height * TileSize}}] } } ] },
                { "id": 20, "name": "wall", "transform": { "id": 23, "position": [{{width * TileSize / 2.0 - 0.5}}, 1, {{height * TileSize / 2.0 - 0.5}}] },
                  "components": [ { "id": 21, "type": "MeshRenderer" },
                  { "id": 22, "type": "DungeonPiece", "fields": { "size": [1, 2, 1] } } ] } ] } }
            """;
    }

    void Write(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    protected static LuaTable Table(string fields) =>
        Assert.IsType<LuaTable>(AppFacade.luaManager!.DoString("return { " + fields + " }")?[0]);

    public const string Level = "tileSize = 3, width = 60, height = 60, roomNum = 2, prefabRoomNum = 2, sceneName = \"dg1\"";

    protected void FramesUntil(Func<bool> done, string what) => Engine.StepUntil(done, what);

    public override void Dispose()
    {
        Logged.Dispose();
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        base.Dispose();
    }
}
