using System.Text;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using Game.Tests.Core;
using Platform.Pools;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Profiler;

namespace Game.Tests.Model;

/// <summary>
/// Entities of the entity manager over a small model content: monsters 30001 (one renderer, skeleton with hang
/// points and hit bones, controller), 30002 (two renderers, no head), 35001 (skinned), 39999, a two-renderer monster 36001
/// whose template already wears a shadow slot, a template 20001 that is an NPC's or nobody's, and item 3005, with their numbered, "_low" and shadow
/// materials. Messages go over the bus from Lua, and frames are stepped by the test.
/// </summary>
public abstract class ModelFixture : FrameworkFixture
{
    public const string Rules = """
        adapter/*        folder
        character/*      folder
        item/*           folder
        shader/*         folder
        """;

    protected readonly CapturedLog Logged = new();
    readonly string _content;

    protected ModelFixture()
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        ComponentTypes.RegisterAssembly(typeof(Entity).Assembly);
        ComponentTypes.Register(typeof(Dressed));
        _content = Path.Combine(Engine.Root, "content");
        Write(BuildRules.FileName, Rules);
        Write("adapter/actors/Monster.prefab", """{ "root": { "name": "Monster", "children": [ { "name": "Agent" } ] } }""");
        Monster(30001, head: true, renderers: 1);
        Monster(30002, head: false, renderers: 2);
        Monster(35001, head: true, renderers: 1, skinned: true);
        Monster(39999, head: true, renderers: 1);
        Monster(30001, head: true, renderers: 1, ui: true);
        Monster(36001, head: false, renderers: 2, ui: true, wearsShadow: true);
        Monster(20001, head: true, renderers: 1);
        Write("item/3005/prefabs/3005.prefab", """
            { "root": { "name": "3005", "children": [
                { "name": "Blade", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" }, { "type": "MeshRenderInfo" } ] },
                { "name": "Glow", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" }, { "type": "MeshRenderInfo", "fields": { "meshType": 9 } } ] } ] } }
            """);
        foreach (var m in new[] { "30001_Mat_1", "30001_Mat_1_low", "30001_Mat_2", "35001_Mat_1", "39999_Mat_1", "36001_low" })
            Write($"character/{m[..5]}/materials/{m}.mat", """{ "shader": "Char" }""");
        Write("character/30001/materials/burning.mat", """{ "shader": "Char" }""");
        Write("character/30001/ani/30001_ani.controller", Controller("idle"));
        Write("character/1001/ani/1001_ani.controller", Controller("stand"));
        Write("character/1001/ani/ride.controller", Controller("ride"));
        Write("item/52/ani/52_ani.controller", Controller("spin"));
        Write("item/52/prefabs/52.prefab", """{ "root": { "name": "52", "components": [ { "type": "Animator" } ] } }""");
        Write("shader/materials/Def_Shadow.mat", """{ "shader": "Shadow" }""");
        Write("shader/materials/Def_Shadow2.mat", """{ "shader": "Shadow" }""");
        Write("shader/materials/DissolveMat.mat", """{ "shader": "Char/Dissolve" }""");
        Write("shader/materials/SpecialStateMat.mat", """{ "shader": "Char/SpecialState" }""");
        WriteMoreContent();
        new ContentBuilder(_content).Build(global::Engine.App.streamingAssetsPath);

        App.AddManager(typeof(ResourcesManager), null);
        var resources = App.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        Assert.True(resources.InitResourcesManager());
        App.AddManager(typeof(LuaManager), null);
        App.AddManager(typeof(SpawnPool), null);
        App.AddManager(typeof(EntityManager), null);
        App.AddManager(typeof(RenderManager), null);
        AppFacade.renderManager!.Init();
        Host.DoString("""
            EntityConfig = { entityTypes = { Monster = "EntityMonster" } }
            Actor = {}
            Actor.__index = Actor
            function Actor:registerActor(entity) self.entity = entity end
            function Actor:checkMoveState() return true end
            function Actor:onModelChangeLoaded() self.loaded = (self.loaded or 0) + 1 end
            function newActor(fields) return setmetatable(fields or {}, Actor) end
            function send(name, body) AppFacade.instance:SendMessageCommand(name, body) end
            """);
    }

    /// <summary>Gives its renderer a material of its own when it wakes, and the shadow material after it when asked: what a template wears.</summary>
    public sealed class Dressed : Script
    {
        public bool shadow;

        protected override void OnWake()
        {
            var own = new Material("Char", "own");
            var worn = shadow ? ResourceManager.LoadAsset("Shader/Materials/Def_Shadow.mat", typeof(Material)).asset as Material : null;
            if (GetComponent<MeshRenderer>() is { } r) r.sharedMaterials = shadow ? [own, worn] : [own];
        }
    }

    static string Controller(string state) => $$"""
        { "parameters": [ { "name": "isFly", "type": "Bool" } ],
          "layers": [ { "name": "Base", "defaultState": "{{state}}", "states": [ { "name": "{{state}}" } ] } ] }
        """;

    void Monster(int id, bool head, int renderers, bool ui = false, bool wearsShadow = false, bool skinned = false)
    {
        var bones = new List<string> { """{ "name": "HP_camera_target", "transform": { "position": [0, 1.5, 0] } }""",
            """{ "name": "HP_body_hit", "transform": { "position": [0, 1, 0.3] } }""", """{ "name": "HP_spine_hit", "transform": { "position": [0, 1.2, 0] } }""" };
        if (head) bones.Add("""{ "name": "HP_head1", "transform": { "position": [0, 2, 0] } }""");
        var parts = Enumerable.Range(0, renderers).Select(i => $$"""
            { "name": "Body{{i}}", "components": [ {{(skinned ? """{ "type": "SkinnedMeshRenderer" }""" : """{ "type": "MeshFilter" }, { "type": "MeshRenderer" }""")}}, { "type": "MeshRenderInfo" }{{(wearsShadow ? """, { "type": "Dressed", "fields": { "shadow": true } }""" : "")}} ] }
            """).ToList();
        if (ui) parts.Add("""{ "name": "Glow", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" }, { "type": "MeshRenderInfo", "fields": { "meshType": 9 } }, { "type": "Dressed" } ] }""");
        var name = ui ? $"{id}_skeleton_ui" : $"{id}_skeleton";
        Write($"character/{id}/prefabs/{name}.prefab", $$"""
            { "root": { "name": "{{name}}", "components": [ { "type": "Animator" } ], "children": [
                { "name": "Bip001", "children": [ { "name": "Bip001 Spine", "children": [ {{string.Join(",", bones)}} ] } ] },
                {{string.Join(",", parts)}} ] } }
            """);
    }

    protected static LuaManager Host => AppFacade.luaManager!;

    protected object? Lua(string chunk) => Host.DoString(chunk)?.FirstOrDefault();

    /// <summary>A monster of the entity manager with its proxy as the Lua global <paramref name="global"/>.</summary>
    protected MovableEntity Monster(long id, string global = "actor", string fields = "")
    {
        var entity = Lua($$"""
            {{global}} = newActor({ id = {{id}} {{fields}} })
            AppFacade.entityManager:CreateEntity("Monster", {{global}})
            return {{global}}.entity
            """);
        return Assert.IsAssignableFrom<MovableEntity>(entity);
    }

    protected void Frames(int count = 1, float dt = TestEngine.Frame) => Engine.Step(count, dt);

    /// <summary>Frames until the model view has no queued or running load (at most 60).</summary>
    protected void Settle(ModelView view)
    {
        for (int i = 0; i < 60 && !view.IsAllTaskFinished(); i++) Frames();
        Frames();
        Assert.True(view.IsAllTaskFinished());
    }

    /// <summary>Content a derived fixture adds before the bundles are built.</summary>
    protected virtual void WriteMoreContent() { }

    protected void Write(string path, string text)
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
