using System.Diagnostics;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BundleBuilder;
using CharacterMaker;
using Engine;
using Framework;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// 50 avatars of physique 1001 (skeleton, five parts, shadow, controller) assembled through their model queues by
/// "MODEL_CHANGED" from Lua, frame by frame until every queue is empty; the baseline instantiates the same seven
/// templates 50 times through the same pool without re-binding, in the same run. Both sides take down what they
/// built before the next invocation. Each side prints, at its end, the frames its last invocation took and that invocation's worst frame.
/// <see cref="WarmFrame"/> is one frame with the 50 avatars assembled and idle: its memory column must stay empty.
/// </summary>
[MemoryDiagnoser]
public class AvatarAssemblyBench
{
    const int Avatars = 50;
    const float Frame = 1f / 60f;
    const string Avatar = "physique = 1001, body = 1, head = 1, arm = 1, leg = 1, foot = 1";
    static readonly string[] Templates = ["1001_skeleton", .. AvatarGltf.Parts.Keys.Select(p => $"1001_1_{p}"), "1001_shadow"];

    string _root = "";
    string _content = "";
    EngineLoop? _loop;
    readonly List<AvatarModelLoader> _loaders = new();
    readonly List<BaseRequest> _requests = new();
    int _frames;
    double _worstMs;
    string _side = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "avatar-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        EngineObject.KeepAcrossScenes(new GameObject("GameManager"));
        ResourceManager.Restart();
        ComponentTypes.RegisterAssembly(typeof(Entity).Assembly);
        _content = Path.Combine(_root, "content");
        WriteContent();
        new ContentBuilder(_content).Build(App.streamingAssetsPath);

        var app = AppFacade.instance!;
        app.AddManager(typeof(ResourcesManager), null);
        var resources = app.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        if (!resources.InitResourcesManager()) throw new InvalidOperationException("resources did not start");
        app.AddManager(typeof(LuaManager), null);
        app.AddManager(typeof(Platform.Pools.SpawnPool), null);
        app.AddManager(typeof(EntityManager), null);
        app.AddManager(typeof(RenderManager), null);
        AppFacade.renderManager!.Init();
        AppFacade.luaManager!.DoString("""
            EntityConfig = { entityTypes = { Monster = "EntityMonster" } }
            Actor = {}
            Actor.__index = Actor
            function Actor:registerActor(entity) self.entity = entity end
            function Actor:checkMoveState() return true end
            function Actor:onModelChangeLoaded() end
            function dress(n, info)
              for id = 1, n do AppFacade.instance:SendMessageCommand('MODEL_CHANGED', { id = id, modelInfo = info }) end
            end
            """);
        for (int id = 1; id <= Avatars; id++)
        {
            var movable = (MovableEntity)AppFacade.luaManager.DoString($"local a = setmetatable({{ id = {id} }}, Actor) AppFacade.entityManager:CreateEntity('Monster', a) return a.entity")![0]!;
            movable.transform.position = new Vector3(id % 10, 0, id / 10);
            _loaders.Add(movable.modelView!.avatarModel!);
        }
        Assembled(takeDown: false);
        if (_loaders.Any(l => l.GetHeadModelObj() is null || l.GetFootModelObj() is null)) throw new InvalidOperationException("an avatar was not assembled");
        foreach (var loader in _loaders) loader.DestroyAllModel();
        for (int i = 0; i < 3; i++) { Assembled(); Instantiated(); }
        // The warm frame is measured with all 50 assembled and settled.
        Assembled(takeDown: false);
        for (int i = 0; i < 60; i++) _loop.Step(Frame);
        _side = "";
    }

    void WriteContent()
    {
        Write(BuildRules.FileName, """
            adapter/*        folder
            character/*      folder
            shader/*         folder
            models           files
            """);
        Write("adapter/actors/Monster.prefab", """{ "root": { "name": "Monster", "children": [ { "name": "Agent" } ] } }""");
        Write("models/avatar/1001_skeleton.gltf", AvatarGltf.Skeleton());
        Write("character/1001/prefabs/1001_skeleton.prefab", Template("1001_skeleton", animated: true));
        foreach (var part in AvatarGltf.Parts.Keys)
        {
            Write($"models/avatar/1001_1_{part}.gltf", AvatarGltf.Part(part));
            Write($"character/1001/prefabs/1001_1_{part}.prefab", Template($"1001_1_{part}", id: 1));
        }
        Write("character/1001/prefabs/1001_shadow.prefab", """{ "root": { "name": "1001_shadow", "components": [ { "type": "SkinnedMeshRenderer" } ] } }""");
        Write("character/1001/ani/1001_ani.controller", """
            { "parameters": [ { "name": "isFly", "type": "Bool" }, { "name": "lookAt_weight", "type": "Float" }, { "name": "lookAt_around", "type": "Float" } ],
              "layers": [
                { "name": "Base", "defaultState": "idle", "states": [ { "name": "idle", "clip": "models/avatar/1001_skeleton.gltf:idle" } ] },
                { "name": "LookAtLayer", "defaultState": "look", "states": [ { "name": "look" } ] } ] }
            """);
        Write("character/1001/1/materials/1001_1_0.mat", """{ "shader": "Char" }""");
        Write("character/1001/materials/1001_1_base.mat", """{ "shader": "Char" }""");
        foreach (var m in new[] { "Def_Shadow", "Def_Shadow2" }) Write($"shader/materials/{m}.mat", """{ "shader": "Shadow" }""");
        Write("shader/materials/DissolveMat.mat", """{ "shader": "Char/Dissolve" }""");
        Write("shader/materials/SpecialStateMat.mat", """{ "shader": "Char/SpecialState" }""");
    }

    static string Template(string name, bool animated = false, int id = 0) => $$"""
        { "root": { "name": "{{name}}", "components": [ { "type": "MeshRenderInfo" },
            { "type": "ModelInstance", "fields": { "model": { "asset": "models/avatar/{{name}}.gltf:{{name}}" }, "animated": {{(animated ? "true" : "false")}}{{(id > 0 ? $$""", "material": { "asset": "character/1001/materials/1001_{{id}}_base.mat" }""" : "")}} } } ] } }
        """;

    void Write(string path, string text)
    {
        var full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (at most 600), keeping the count and the worst frame.</summary>
    int StepUntil(Func<bool> done, string side)
    {
        var watch = new Stopwatch();
        int frames = 0;
        double worst = 0;
        do
        {
            watch.Restart();
            _loop!.Step(Frame);
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
            if (++frames > 600) throw new InvalidOperationException(side + " not done after 600 frames");
        } while (!done());
        (_frames, _worstMs, _side) = (frames, worst, side);
        return frames;
    }

    [Benchmark]
    public int AssembledThroughQueues() => Assembled();

    int Assembled(bool takeDown = true)
    {
        AppFacade.luaManager!.DoString($"dress({Avatars}, {{ {Avatar} }})");
        int frames = StepUntil(() => _loaders.All(l => l.IsAllTaskFinished()), "assembled");
        if (takeDown) foreach (var loader in _loaders) loader.DestroyAllModel();
        return frames;
    }

    [Benchmark(Baseline = true)]
    public int InstantiatedWithoutBinding() => Instantiated();

    int Instantiated()
    {
        var pool = ResourceManager.defaultPool;
        for (int a = 0; a < Avatars; a++)
            foreach (var t in Templates)
                _requests.Add(pool.InstantiateAsync($"character/1001/prefabs/{t}.prefab", GameObjectPool.INVALID_POSITION, Quaternion.Identity, null, -1));
        int frames = StepUntil(() => _requests.All(r => r.isDone), "instantiated");
        if (_requests.Any(r => r.isError || r.gameObject is null)) throw new InvalidOperationException("a template did not instantiate");
        foreach (var r in _requests) pool.Recycle(r);
        _requests.Clear();
        return frames;
    }

    /// <summary>One frame with the 50 avatars assembled and nothing queued.</summary>
    [Benchmark]
    public int WarmFrame()
    {
        _loop!.Step(Frame);
        return _loaders.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_side != "") Console.WriteLine($"// {_side}: {_frames} frames, worst frame {_worstMs:F2} ms");
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
