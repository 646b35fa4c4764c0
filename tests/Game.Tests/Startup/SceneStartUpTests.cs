using Engine;
using Platform.Pools;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Net;
using TQ.SceneEntry;
using TQ.TQScene;
using TQ.Utility;
using TQ.Network;

namespace Game.Tests.Startup;

public sealed class SceneStartUpTests : StartupFixture
{
    static readonly Type[] ComponentManagers =
    [
        typeof(LuaResManager), typeof(AsyncRequestManager), typeof(ResourcesManager), typeof(LuaManager),
        typeof(GameManager), typeof(UIManager), typeof(InputManager), typeof(NetworkManager), typeof(EntityManager), typeof(SpawnPool),
        typeof(SocketManager), typeof(AreaManager), typeof(PerformanceManager), typeof(AudioManager),
        typeof(FootstepsManager), typeof(DropItemManager), typeof(BatchManager), typeof(AndroidReceiver),
        typeof(RenderManager),
    ];

    public SceneStartUpTests()
    {
        RegisterScene("Init");
        RegisterScene("Map");
        RegisterScene("HeldMap", go => go.AddComponent<HeldMapCfg>());
        RegisterScene("Extra");
        Scenes.RegisterBuiltIn(GlobalGenerator.ProfilerLevel, _ => new GameObject("ProfilerRoot"));
    }

    static GameObject ManagerObject => GameObject.Find(StartUp.gameMgrName)!;

    static Type[] ComponentTypesOn(GameObject go)
        => go.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType()).ToArray();

    static Type[] ManagerTypesOn(GameObject go) => ComponentTypesOn(go).Where(t => t != typeof(InitSceneEntry)).ToArray();

    [Fact]
    public void Boot_CreatesTheKeptManagerObjectWithTheManagerSetInOrderAndAttachesTheEntry()
    {
        Scenes.Load("init");

        var holder = ManagerObject;
        Assert.Equal("KeepAcrossScenes", holder.scene.name);
        Assert.Equal([.. ComponentManagers, typeof(InitSceneEntry)], ComponentTypesOn(holder));
        Assert.IsType<InputManager>(Bus.GetManager("InputManager"));
        Assert.IsType<CutsceneManager>(Bus.GetManager("CutsceneManager"));
        Assert.Same(FrameworkFacade.inputManager, Bus.GetManager("InputManager"));
        Assert.Same(AppFacade.cutsceneManager, Bus.GetManager("CutsceneManager"));
        Assert.IsType<ResourcesManagerHandler>(AppFacade.resManager!.handler);
        Assert.False(Bus.HasCommand("START_UP"));
        Assert.True(Bus.HasCommand("ENTER_SCENE"));

        var entry = holder.GetComponent<InitSceneEntry>();
        Assert.NotNull(entry);
        Assert.Same(entry, AppFacade.gameManager!.initSceneEntry);
        Assert.Null(GameObject.Find("Start")!.GetComponent<SceneView>());
        Assert.Null(GameObject.Find("Start")!.GetComponent<MapCfgMgr>());
    }

    [Fact]
    public void SecondSingleScene_KeepsTheManagersAndEntersAfterItsMapConfiguration()
    {
        Scenes.Load("Init");
        var holder = ManagerObject;
        var managers = holder.GetComponents<Component>();
        var luaHost = AppFacade.luaManager!;
        luaHost.DoString("tq = { SceneAdapter = { start = function(view) started = (started or 0) + 1; viewName = view.name end } }");
        LuaResManager.initialized = true;

        Scenes.Load("HeldMap");
        Assert.Same(holder, ManagerObject);
        Assert.Equal(managers, holder.GetComponents<Component>());
        var start = GameObject.Find("Start")!;
        var mapCfg = start.GetComponent<HeldMapCfg>()!;
        Assert.Same(mapCfg, GlobalGenerator.mapCfgMgr);
        Assert.Equal(1, mapCfg.initCalls);
        Assert.NotNull(mapCfg.enterGameAction);
        Engine.Step();
        Assert.Null(start.GetComponent<SceneView>());

        mapCfg.Complete();
        Assert.NotNull(start.GetComponent<SceneView>());
        Assert.Null(luaHost.DoString("return started")![0]);
        Engine.Step();
        Assert.Equal(1L, luaHost.DoString("return started")![0]);
        Assert.Equal("Start", luaHost.DoString("return viewName")![0]);
    }

    [Fact]
    public void OrdinarySceneWithoutMapData_EntersThroughTheMapConfigurationManager()
    {
        Scenes.Load("Init");
        using var log = new CapturedLog();
        Scenes.Load("Map");

        var start = GameObject.Find("Start")!;
        Assert.Same(start.GetComponent<MapCfgMgr>(), GlobalGenerator.mapCfgMgr);
        Assert.NotNull(start.GetComponent<SceneView>());
        var texts = log.Texts(LogType.Info).ToList();
        Assert.Contains("进入地图------------Map", texts);
        Assert.Contains("当前地图无高度图----2222", texts);
        Assert.Single(ManagerObject.GetComponents<GameManager>());
    }

    [Fact]
    public void AdditiveScene_EntersAtOnceAndAsksForBatching()
    {
        Scenes.Load("Init");
        var holder = ManagerObject;
        int components = holder.GetComponents<Component>().Length;
        using var log = new CapturedLog();

        var extra = Scenes.Load("Extra", LoadMode.Additive)!;
        var start = extra.GetRootObjects().Single();
        Assert.Same(start.GetComponent<GlobalGenerator>(), StartUp.instance);
        Assert.NotNull(start.GetComponent<SceneView>());
        Assert.Null(start.GetComponent<MapCfgMgr>());
        Assert.Contains("StartBatch: Extra", log.Texts(LogType.Info));
        Assert.Equal(components, holder.GetComponents<Component>().Length);
    }

    [Fact]
    public void ProfilerSwitch_OutsideDevelopmentBuilds_IsIgnoredAndTheGameStarts()
    {
        PrefsUtil.SetBool("doProfiler", true);
        Scenes.Load("Init");

        Assert.NotEmpty(ComponentTypesOn(ManagerObject));
        Engine.Step(4);
        Assert.Null(Scenes.Get(GlobalGenerator.ProfilerLevel));
    }

    [Fact]
    public void LeavingAScene_ClosesTheLoadingScreenWithoutDroppingTheEntry()
    {
        Scenes.Load("Init");
        var entry = AppFacade.gameManager!.initSceneEntry;
        using var log = new CapturedLog();
        Scenes.Load("Map");

        Assert.Contains("CloseLoading True", log.Texts(LogType.Info));
        Assert.True(entry.IsAlive());
        AppFacade.gameManager.CloseLoading(false);
        Assert.False(entry.IsAlive());
        Assert.Null(AppFacade.gameManager.initSceneEntry);
        AppFacade.gameManager.CloseLoading(false);
    }

    [Fact]
    public void StartUpAgain_DoesNothingOnceTheCommandIsUnbound()
    {
        Scenes.Load("Init");
        var before = ManagerObject.GetComponents<Component>();
        Bus.StartUp();
        Assert.Equal(before, ManagerObject.GetComponents<Component>());
    }

    [Fact]
    public void EnterScene_WithoutAStartUpComponent_IsLoggedAndChangesNothing()
    {
        using var log = new CapturedLog();
        Bus.EnterScene();
        Assert.True(log.Has(LogType.Error, "ENTER_SCENE: the scene has no start-up component"));
    }

    [Fact]
    public void ChangeScene_SendsTheTargetNameToItsListener()
    {
        Scenes.Load("Init");
        var heard = new List<object?>();
        var listener = ManagerObject.AddComponent<ChangeSceneListener>();
        listener.Heard = heard;
        Bus.ChangeScene("login");
        Assert.Equal(["login"], heard);
    }

    [Fact]
    public void StartUpLogging_KeepsUploadOffWhileTheChannelIsUnknown()
    {
        Scenes.Load("Init");
        Assert.True(GameLog.logGameObject.IsAlive());
        Assert.False(GameLog.sendToCollector);
        Assert.True(GameLog.enabled);
    }
}

/// <summary>Hears "CHANGE_SCENE" as the game manager will.</summary>
public sealed class ChangeSceneListener : UIPage
{
    public List<object?>? Heard;
    public override string[]? messages => ["CHANGE_SCENE"];
    public override void OnMessage(IMessage message) => Heard?.Add(message.body);
}

/// <summary>
/// The stored profiler switch of a development build: the start-up replaces the normal start with the profiler scene,
/// loaded through the resource manager from the bundle folder of the persistent data, where this mode reads bundles.
/// </summary>
public sealed class ProfilerStartUpTests : StartupFixture
{
    public ProfilerStartUpTests() : base(developmentBuild: true)
    {
        RegisterScene("Init");
        new Game.Tests.Resources.BundleContent(Engine.Root)
            .Text("level/profiler/profiler.scene", """{ "objects": [ { "id": 1, "name": "ProfilerRoot" } ] }""").Build();
        var from = Game.Tests.Resources.BundleContent.BundlesFolder;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(App.persistentDataPath, "bundles", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public override void Dispose()
    {
        Framework.ResourceManager.Restart();
        base.Dispose();
    }

    [Fact]
    public void ProfilerMode_StartsNoFramework_AndLoadsTheProfilerLevel()
    {
        using var log = new CapturedLog();
        PrefsUtil.SetBool("doProfiler", true);
        Scenes.Load("Init");

        var managers = GameObject.Find(StartUp.gameMgrName)!.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType()).ToArray();
        Assert.Equal([typeof(ResourcesManager)], managers);
        Assert.Null(Bus.GetManager("InputManager"));
        Assert.True(Bus.HasCommand("START_UP"));
        for (int i = 0; i < 100 && Scenes.Get(GlobalGenerator.ProfilerLevel) is null; i++) Engine.Step();
        Assert.True(GameObject.Find("ProfilerRoot") is not null, string.Join(" | ", log.Texts(LogType.Error)));
        Assert.Null(Scenes.Get("Init"));
    }
}
