using System.Text;
using BundleBuilder;
using Engine;
using Framework;
using Game.Tests.Core;
using Platform.Pools;
using TQ;
using TQ.Entites;
using TQ.Mgr;
using TQ.Profiler;

namespace Game.Tests.Entities;

/// <summary>
/// The managers the entities live with (Lua host, resources, spawn pool, entity manager) over bundles built from a
/// small content folder of actor templates. Scripts run in the host's state; <see cref="Lua"/> gives the first result.
/// </summary>
public abstract class EntityFixture : FrameworkFixture
{
    public const string Rules = """
        adapter/*        folder
        effect/prefabs   files
        models           files
        shader/*         folder
        item/*           folder
        """;

    protected readonly CapturedLog Logged = new();
    readonly string _content;

    protected EntityFixture()
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        ComponentTypes.RegisterAssembly(typeof(Entity).Assembly);
        _content = Path.Combine(Engine.Root, "content");
        Write(BuildRules.FileName, Rules);
        Actor("Player");
        Actor("Creation");
        Actor("Creation12");
        foreach (var kind in new[] { "Door", "AirDoor", "GuidePost", "Terrace", "NotAnEntity", "Unlisted", "Mount", "Flag", "Combat", "Leader", "Coll" }) Actor(kind);
        Write("adapter/actors/MainPlayer.prefab", MainPlayerTemplate);
        Write("adapter/actors/Carried.prefab", """
            { "root": { "name": "Carried", "components": [ { "type": "EntityDoor" } ], "children": [ { "name": "Agent" } ] } }
            """);
        Write("adapter/actors/RangeWall.prefab", """
            { "root": { "name": "RangeWall",
                "components": [ { "type": "EntityRangeWall", "fields": {
                  "frontWall": { "ref": 11 }, "backWall": { "ref": 12 }, "leftWall": { "ref": 13 }, "rightWall": { "ref": 14 } } } ],
                "children": [ { "name": "Agent", "children": [
                  { "id": 11, "name": "front" }, { "id": 12, "name": "back" }, { "id": 13, "name": "left" }, { "id": 14, "name": "right" } ] } ] } }
            """);
        Write("adapter/actors/ClientEntity.prefab", """
            { "root": { "name": "ClientEntity", "children": [
                { "name": "Agent", "components": [ { "type": "BoxCollider" }, { "type": "CapsuleCollider" } ] } ] } }
            """);
        Write("effect/prefabs/spark.prefab", """{ "root": { "name": "Spark", "children": [ { "name": "Glow" } ] } }""");
        Write("effect/prefabs/npc/ef_yujing_01.prefab", """{ "root": { "name": "AreaBox", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }""");
        Write("effect/prefabs/npc/ef_yujing_02.prefab", """{ "root": { "name": "AreaDisc", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }""");
        Write("effect/prefabs/npc/ef_yujing_03.prefab", """
            { "root": { "name": "AreaSector", "children": [
                { "name": "Fan", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] },
                { "name": "Rim", "components": [ { "type": "MeshFilter" } ] } ] } }
            """);
        // Skill effects: a self-moving effect that looks for bones, one that does not, a line, and meshes closed late.
        foreach (var (name, delay, loop) in new[] { ("skill_probe", 1f, true), ("skill_probe_nodelay", 0f, true), ("skill_probe_keep", 1f, false) })
            Write($"effect/prefabs/{name}.prefab", $$"""
                { "root": { "name": "{{name}}",
                    "components": [ { "type": "DelayCloseEffect", "fields": { "delayCloseTime": {{delay}}, "delayInnoreLoop": {{(loop ? "true" : "false")}} } } ],
                    "children": [
                      { "name": "Finder", "components": [ { "type": "EffectSelfMoveBase", "fields": {
                          "effectTra": { "ref": 31 }, "isOpenFindBone": true, "targetBoneName": "HP_head1" } } ],
                        "children": [ { "id": 31, "name": "Fly" } ] },
                      { "name": "Plain", "active": false, "components": [ { "type": "EffectSelfMoveBase", "fields": { "effectTra": { "ref": 32 } } } ],
                        "children": [ { "id": 32, "name": "Fly" } ] },
                      { "name": "Line", "components": [ { "type": "LineRenderer" }, { "type": "ZhangXinLei" } ] },
                      { "name": "Mesh", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } ] } }
                """);
        // Flight effects read from the effect's Lua tables: a Bezier flight, a homing soul, a blade ring and a skin effect.
        Write("effect/prefabs/skill_flights.prefab", """
            { "root": { "name": "skill_flights", "children": [
                { "name": "Bezier", "components": [ { "type": "BezierPathCtrl", "fields": { "flyEffect": { "ref": 41 }, "isAutoFly": false } } ],
                  "children": [ { "id": 41, "name": "Fly" } ] },
                { "name": "Soul", "active": false, "components": [ { "type": "YouhunCtrl", "fields": { "youhunObj": { "ref": 42 }, "targetBoneNameType": "Hp_Effect_Hang_Center" } } ],
                  "children": [ { "id": 42, "name": "SoulObj" } ] },
                { "name": "Ring", "components": [ { "type": "PilihuixuanzhanCtrl" } ], "children": [ { "name": "point0", "active": false }, { "name": "point1", "active": false } ] },
                { "name": "Skin", "components": [ { "type": "Xifengci_Lei", "fields": { "skinEffShape": "body" } } ] } ] } }
            """);
        Write("models/blade.prefab", """{ "root": { "name": "Blade", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }""");
        Write("models/door.prefab", """{ "root": { "name": "DoorModel" } }""");
        Write("models/gate.prefab", """{ "root": { "name": "GateModel" } }""");
        // The render manager's templates and one weapon's level materials (no level 3, no "axe" at all).
        Write("shader/materials/DissolveMat.mat", """
            { "shader": "Char/Dissolve", "floats": { "_DissolveLength": 0.2 } }
            """);
        Write("shader/materials/SpecialStateMat.mat", """{ "shader": "Char/SpecialState" }""");
        foreach (var m in new[] { "sword_0", "sword_zy", "blade_0", "blade_zy" }) Write($"item/7/{m}.mat", """{ "shader": "Char" }""");
        new ContentBuilder(_content).Build(global::Engine.App.streamingAssetsPath);

        App.AddManager(typeof(ResourcesManager), null);
        var resources = App.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        Assert.True(resources.InitResourcesManager());
        App.AddManager(typeof(LuaManager), null);
        App.AddManager(typeof(SpawnPool), null);
        App.AddManager(typeof(EntityManager), null);
        Host.DoString("""
            EntityConfig = { entityTypes = {
              Player = "Entity", MainPlayer = "entity", Creation = "EntityPortal", Creation12 = "TQ.Entites.EntityTerraceItem",
              Carried = "EntityDoor", RangeWall = "EntityRangeWall", ClientEntity = "EntityClientEntity",
              Door = "EntityDoor", AirDoor = "EntityAirDoor", GuidePost = "EntityGuidePost", Terrace = "EntityTerrace",
              NotAnEntity = "LuaManager", Nothing = "NoSuchClass",
            } }
            -- A proxy whose "registerActor" keeps the entity and which records every call made on it.
            Actor = {}
            Actor.__index = Actor
            function Actor:registerActor(entity) self.entity = entity end
            function newActor(fields)
              local a = setmetatable(fields or {}, Actor)
              a.calls = {}
              return a
            end
            function record(a, name, ...) a.calls[#a.calls + 1] = { name = name, n = select("#", ...), ... } end
            """);
    }

    /// <summary>The local player's template: an agent, the camera rig with its camera, the body.</summary>
    protected virtual string MainPlayerTemplate => """
        { "root": { "name": "MainPlayer", "children": [
            { "name": "Agent" },
            { "name": "MainCamera", "children": [ { "name": "MainCamera", "components": [ { "type": "Camera" } ] } ] },
            { "name": "PlayerBody" } ] } }
        """;

    protected static LuaManager Host => AppFacade.luaManager!;
    protected static EntityManager Manager => AppFacade.entityManager!;
    protected static SpawnPool Pool => AppFacade.spawnPool!;

    protected object? Lua(string chunk) => Host.DoString(chunk)?.FirstOrDefault();

    /// <summary>Creates an entity of <paramref name="kind"/> from Lua with the proxy fields given as Lua text; gives the entity.</summary>
    protected T Create<T>(string kind, string fields = "", string global = "actor") where T : Entity
    {
        var entity = Lua($$"""
            {{global}} = newActor({ {{fields}} })
            AppFacade.entityManager:CreateEntity("{{kind}}", {{global}})
            return {{global}}.entity
            """);
        return Assert.IsAssignableFrom<T>(entity);
    }

    void Actor(string name) => Write($"adapter/actors/{name}.prefab", $$"""{ "root": { "name": "{{name}}", "children": [ { "name": "Agent" } ] } }""");

    void Write(string path, string text)
    {
        var full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    public override void Dispose()
    {
        Logged.Dispose();
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        base.Dispose();
    }
}
