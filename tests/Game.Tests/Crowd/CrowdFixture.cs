using System.Text;
using BundleBuilder;
using Engine;
using Framework;
using Game.Tests.Core;
using Platform.Pools;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Mowing;

namespace Game.Tests.Crowd;

/// <summary>
/// The crowd manager over the sample crowd monster: bundles built from the content's own model 35102 (its bake
/// recipe, template and the character it bakes), the Lua host and the resource managers, and a stepped clock.
/// </summary>
public abstract class CrowdFixture : FrameworkFixture
{
    protected readonly CapturedLog Logged = new();
    protected readonly List<string> Heard = new();

    protected CrowdFixture()
    {
        ResourceManager.Restart();
        Messager.Clear();
        MeshAnimatorManager.monsters.Clear();
        MeshAnimatorManager.animators.Clear();
        ComponentTypes.RegisterAssembly(typeof(MeshAnimatorManager).Assembly);
        var content = Path.Combine(Engine.Root, "content");
        var source = Path.Combine(RepositoryRoot(), "content", "assets");
        Write(content, BuildRules.FileName, "adapter/*  folder\ncharacter/*  folder\nmodels  files\n");
        foreach (var file in new[] { "models/character.gltf", "adapter/materials/monster.mat", "character/35102/35102.bake", "character/35102/35102.prefab" })
            Write(content, file, File.ReadAllText(Path.Combine(source, file)));
        new ContentBuilder(content).Build(global::Engine.App.streamingAssetsPath);

        App.AddManager(typeof(ResourcesManager), null);
        var resources = App.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        Assert.True(resources.InitResourcesManager());
        App.AddManager(typeof(LuaManager), null);
        App.AddManager(typeof(SpawnPool), null);
        Messager.AddLuaMowData(Messager.CROWD_CREATED, d => Heard.Add($"36:{d.id}:{d.obj?.name}"));
        Messager.AddMeshAnimator(Messager.MESH_ANIMATOR_DESTROYED, id => Heard.Add($"40:{id}"));
        Messager.AddMeshAnimator(Messager.CROWD_TAPPED, id => Heard.Add($"41:{id}"));
        Messager.AddMeshAnimator(Messager.CROWD_ATTACK, id => Heard.Add($"42:{id}"));
    }

    protected static LuaManager Host => AppFacade.luaManager!;

    protected object? Lua(string chunk) => Host.DoString(chunk)?.FirstOrDefault();

    /// <summary>The manager, initialised as the scripts do it.</summary>
    protected MeshAnimatorManager Manager()
    {
        var manager = MeshAnimatorManager.Instance;
        manager.Init();
        return manager;
    }

    /// <summary>Sends message 35 from Lua with the given fields (plus the model) and the sample's tuning.</summary>
    protected void CreateFromLua(string fields, string tuning = "speed = 20, warngDis = 40, fightDisMin = 22, fightDisMax = 28, forwardSpeed = 3, nokSpeed = 3, moveTimeMin = 10, moveTimeMax = 30, wmoveSpeedMin = 4, wmoveSpeedMax = 9, backTimeMin = 6, backTimeMax = 12, backSpeedMin = 1, backSpeedMax = 3, colliderRatio = 6, blockAngle = 90") =>
        Lua($"Messager.BroadcastLuaTable(Messager.CROWD_CREATE, {{ modelId = 35102, {fields}, {tuning} }})");

    /// <summary>Steps the engine by whole physics steps of the fixed delta.</summary>
    protected void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(1, global::Engine.Time.fixedDeltaTime);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    public override void Dispose()
    {
        Logged.Dispose();
        Messager.Clear();
        MeshAnimatorManager.monsters.Clear();
        MeshAnimatorManager.animators.Clear();
        ResourceManager.Restart();
        base.Dispose();
    }
}
