using Engine;
using Engine.Assets;
using Engine.UI;
using Framework;
using TQ;
using TQ.Mgr;
using TQ.Profiler;

namespace Game.Tests.Resources;

public class ResourcesManagerTests : RequestFixture
{
    readonly ResourcesManager _manager;
    readonly ResourcesManagerHandler _handler = new();

    public ResourcesManagerTests()
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        new BundleContent(Engine.Root).Text("level/town/town#2.scene", """{ "objects": [ { "id": 1, "name": "Town2Root" } ] }""")
            .Text(SparkPath, """{ "root": { "name": "Spark", "transform": { "scale": [3, 3, 3] } } }""").Build();
        App.AddManager(typeof(ResourcesManager), null);
        _manager = App.GetManager<ResourcesManager>()!;
        _manager.handler = _handler;
        Assert.True(_manager.InitResourcesManager());
    }

    public override void Dispose()
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        TQ.Widgets.CSSpriteDamageLabel.Recycle = null;
        base.Dispose();
    }

    const string SparkPath = "data/spark.prefab";

    static string Data => global::Engine.App.persistentDataPath;
    static string Package => global::Engine.App.streamingAssetsPath;

    static void Download(string folder, string bundle)
    {
        var path = $"{Data}/{folder}/bundles/{bundle}";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "bundle");
    }

    [Theory]
    [InlineData("tmp common", "TMP", true)]
    [InlineData("version common", "STAB", true)]
    [InlineData("common", "Common", true)]
    [InlineData("", null, false)]
    [InlineData("tmp-listed-only common", "Common", true)]
    [InlineData("tmp-listed-only", null, false)]
    public void BundlePath_TakesTheFirstLedgerFolderThatHoldsTheFile_ElseThePackage(string ledgers, string? folder, bool fromSmall)
    {
        const string bundle = "gui/atlas/icons.bundle";
        var updater = TargetResourcesUpdater.Instance;
        foreach (var ledger in ledgers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (info, name, onDisk) = ledger switch
            {
                "tmp" => ((ResourcesSaveInfo)updater.tmpResourcesSaveInfo, "TMP", true),
                "tmp-listed-only" => (updater.tmpResourcesSaveInfo, "TMP", false),
                "version" => (updater.otherResourcesSaveInfo, "STAB", true),
                _ => (updater.commonResourcesSaveInfo, "Common", true),
            };
            info.localInfo[bundle] = new ResFilesInfo("d41d8cd98f00b204e9800998ecf8427e", 6);
            if (onDisk) Download(name, bundle);
        }

        var path = _handler.GetBundlePath(bundle, out bool small);
        Assert.Equal(folder is null ? $"{Package}/bundles/{bundle}" : $"{Data}/{folder}/bundles/{bundle}", path);
        Assert.Equal(fromSmall, small);
    }

    [Fact]
    public void BundlePath_PrefersAnAppliedPatchOverThePackage_AndALedgerFolderOverBoth()
    {
        const string bundle = "cfg/patched.bundle";
        Assert.Equal($"{Package}/bundles/{bundle}", _handler.GetBundlePath(bundle, out _));
        var patched = Path.Combine(_handler.patchedBundleRoot, bundle);
        Directory.CreateDirectory(Path.GetDirectoryName(patched)!);
        File.WriteAllText(patched, "patched");
        Assert.Equal(Path.GetFullPath(patched), Path.GetFullPath(_handler.GetBundlePath(bundle, out bool small)));
        Assert.False(small);
        TargetResourcesUpdater.Instance.otherResourcesSaveInfo.localInfo[bundle] = new ResFilesInfo("d", 6);
        Download("STAB", bundle);
        Assert.Equal($"{Data}/STAB/bundles/{bundle}", _handler.GetBundlePath(bundle, out small));
        Assert.True(small);
    }

    [Fact]
    public void BundlePath_InProfilingMode_IsTheCopyUnderThePatchedRoot_ElseThePackagesNeverALedgerFolder()
    {
        CustomProfilerManager.doProfiler = true;
        TargetResourcesUpdater.Instance.otherResourcesSaveInfo.localInfo["data.bundle"] = new ResFilesInfo("d", 6);
        Download("STAB", "data.bundle");
        Assert.Equal($"{Package}/bundles/data.bundle", _handler.GetBundlePath("data.bundle", out bool small));
        Assert.False(small);
        Directory.CreateDirectory(_handler.patchedBundleRoot);
        var copied = Path.Combine(_handler.patchedBundleRoot, "data.bundle");
        File.WriteAllText(copied, "copied");
        Assert.Equal(Path.GetFullPath(copied), Path.GetFullPath(_handler.GetBundlePath("data.bundle", out small)));
        Assert.False(small);
    }

    [Theory]
    [InlineData("../../secret")]
    [InlineData("a\0b.bundle")]
    [InlineData("/etc/passwd")]
    public void BundlePath_ThatLeadsOutOfItsFolder_IsRefused(string name)
    {
        using var log = new CapturedLog();
        TargetResourcesUpdater.Instance.tmpResourcesSaveInfo.localInfo[name] = new ResFilesInfo();
        Assert.Equal("", _handler.GetBundlePath(name, out _));
        Assert.True(log.Has(LogType.Error, "leads out of"));
    }

    [Theory]
    [InlineData("town", "Level/town/town.scene")]
    [InlineData("a#b", "Level/a/a#b.scene")]
    [InlineData("town#2", "Level/town/town#2.scene")]
    public void LevelBundleName_PutsANameWithHashInTheFolderOfItsFirstPart(string level, string path)
    {
        Assert.Equal(path, _handler.GetLevelBundleName(level));
    }

    [Fact]
    public void HandlerPaths_FollowTheirPatterns()
    {
        Assert.Equal("GUI/prefabs/main.prefab", _handler.GetPanelBundleName("main"));
        Assert.Equal("GUI/atlas_ngui/common", _handler.GetUIAtlasBundleName("common"));
        Assert.Equal("Assets/Res/gui/a", _handler.GetResourcesAssetPath("gui/a.bundle"));
        Assert.Equal("Assets/Res/gui/a", _handler.GetTempResourcesAssetPath("gui/a.bundle"));
        Assert.Equal($"{Data}/bundles/", _handler.patchedBundleRoot);
        Assert.Equal($"{Data}/ex/bundles", _handler.exBundleRoot);
        Assert.Equal($"{Data}/patch_info.json", _handler.patchInfoPath);
    }

    [Theory]
    [InlineData("ui/icons", "", "ui/icons")]
    [InlineData("ui/icons", null, "ui/icons")]
    [InlineData("ui/icons", "sword", "ui/icons:sword")]
    public void SpritePath_JoinsBundleAndSpriteByAColon(string bundle, string? sprite, string path)
    {
        Assert.Equal(path, ResourcesManager.GetSpritePath(bundle, sprite));
    }

    [Fact]
    public void Init_ConfiguresTheLoaderWithThisManagerAndItsRules()
    {
        Assert.Same(_manager, ResourceManager.mono);
        Assert.Equal(".bundle", ResourceManager.bundleExt);
        Assert.NotNull(TQ.Widgets.CSSpriteDamageLabel.Recycle);
        Assert.Equal($"{Package}/bundles/data.bundle", ResourceManager.getBundlePathFunc!("data.bundle"));

        using var request = _manager.LoadAsset("data/notes.txt");
        Assert.Equal("hello", ((TextAsset)request.asset!).text);
    }

    BaseRequest Load(string level, bool additive)
    {
        var request = _manager.LoadLevel(level, additive)!;
        for (int i = 0; i < 60 && !request.isDone; i++) Engine.Step();
        Assert.True(request.isDone, $"{level} did not load");
        Engine.Step();
        return request;
    }

    [Fact]
    public void SingleLoad_ReleasesThePreviousLevelsAndMarkedHandles_OnlyWhenItCompletes()
    {
        var a = Load("town", false);
        var b = Load("cave", true);
        var c = Load("town#2", true);
        var marked = _manager.LoadAsset("data/notes.txt");
        Assert.IsType<TextAsset>(_manager.DisposeOnChangeScene(marked));
        Assert.Equal([a, b, c], _manager.activeLevels);

        var d = _manager.LoadLevel("cave", false)!;
        Assert.False(d.isDone);
        Assert.False(a.disposed || b.disposed || c.disposed || marked.disposed);

        for (int i = 0; i < 60 && !d.isDone; i++) Engine.Step();
        Engine.Step();
        Assert.True(a.disposed && b.disposed && c.disposed && marked.disposed);
        Assert.Equal([d], _manager.activeLevels);
        Assert.Empty(_manager.m_DisposeOnChangeSceneReqeusts);
    }

    [Fact]
    public void FailedSingleLoad_StillReleasesThePreviousLevels()
    {
        var a = Load("town", false);
        var failed = Load("nowhere", false);
        Assert.True(failed.isError);
        Assert.True(a.disposed);
        Assert.Equal([failed], _manager.activeLevels);
    }

    [Fact]
    public void EmptyLevelName_IsLoggedAndGivesNoHandle()
    {
        using var log = new CapturedLog();
        Assert.Null(_manager.LoadLevel("", false));
        Assert.Null(_manager.PreLoadLevelAssets(null));
        Assert.Equal(2, log.Texts(LogType.Error).Count(t => t.Contains("LoadLevel: levelName is null!") && t.Contains("ResourcesManager")));
    }

    [Fact]
    public void UnloadLevel_ReleasesTheHandleOfThatLevelOnly()
    {
        var town = Load("town", false);
        var cave = Load("cave", true);
        _manager.UnloadLevel("cave");
        Engine.Step(5);
        Assert.True(cave.disposed);
        Assert.False(town.disposed);
        Assert.Equal([town], _manager.activeLevels);

        _manager.UnloadLevel("never");
        Assert.Equal([town], _manager.activeLevels);
    }

    [Fact]
    public void SetSceneEnabled_SwitchesTheRootObjectsOfTheScene()
    {
        Load("town", false);
        _manager.SetSceneEnabled("town", false);
        Assert.All(Scenes.Get("town")!.GetRootObjects(), r => Assert.False(r.activeSelf));
        _manager.SetSceneEnabled("town", true);
        Assert.All(Scenes.Get("town")!.GetRootObjects(), r => Assert.True(r.activeSelf));
    }

    [Fact]
    public void EmptySceneLoad_HidesTheLoadingTimeCanvasesAndClearsSwapMaterialsBeforeItStarts()
    {
        App.AddManager(typeof(UIManager), null);
        App.AddManager(typeof(RenderManager), null);
        var ui = App.GetManager<UIManager>()!;
        var render = App.GetManager<RenderManager>()!;
        var root = new GameObject("UIRoot").AddComponent<Canvas>();
        var page = new GameObject("Page").AddComponent<Canvas>();
        var loading = new GameObject("Loading").AddComponent<Canvas>();
        page.transform.SetParent(root.transform, false);
        loading.transform.SetParent(root.transform, false);
        ui.uiRootCanvas = root;
        var source = new Material("Body");
        var swap = render.GetMaterial(source);
        render.ReleaseMaterial(swap);

        Assert.NotNull(_manager.LoadLevel("emptyScene", false));
        Assert.False(page.enabled);
        Assert.True(loading.enabled);
        Assert.True(root.enabled);
        Assert.NotSame(swap, render.GetMaterial(source));
        Engine.Step();
        Assert.False(swap.IsAlive());
    }

    [Fact]
    public void LoadSprite_OfANonSprite_GivesNothingAndHoldsTheHandleUntilTheNextLevel()
    {
        Assert.Null(_manager.LoadSprite("data", "notes"));
        Assert.Single(_manager.m_DisposeOnChangeSceneReqeusts);
        Assert.Empty(_manager.LoadSVC("data"));
        Assert.Equal(2, _manager.m_DisposeOnChangeSceneReqeusts.Count);
        Assert.Equal(3, _manager.LoadSVC("shader/lib").Length);
    }

    [Fact]
    public void SpawnGameObject_MakesThePathsPoolOnce_ReusesDespawnedCopies_AndTheMemoryClearDropsIdlePools()
    {
        App.AddManager(typeof(Platform.Pools.SpawnPool), null);
        var pool = AppFacade.spawnPool!;

        var first = _manager.SpawnGameObject("spark", SparkPath)!;
        Assert.Equal(System.Numerics.Vector3.One, first.transform.localScale);
        Assert.True(pool.IsSpawned(first.transform));
        var templatePool = pool.GetPrefabPool(SparkPath)!;
        var request = Assert.IsAssignableFrom<BaseRequest>(templatePool.loadRequest);

        _manager.DespawnGameObject(first);
        Assert.False(first.activeSelf);
        Assert.Same(first, _manager.SpawnGameObject("spark", SparkPath));
        Assert.Same(templatePool, pool.GetPrefabPool(SparkPath));

        TQ.Utility.PUtil.ClearMemory();
        Assert.True(pool.HasPrefabPool(SparkPath), "a pool with a copy in use stays");
        _manager.DespawnGameObject(first);
        TQ.Utility.PUtil.ClearMemory();
        Assert.False(pool.HasPrefabPool(SparkPath));
        Assert.True(request.disposed);
    }

    [Fact]
    public void SpawnGameObject_OfATemplateThatDoesNotLoad_LogsAndGivesNone()
    {
        App.AddManager(typeof(Platform.Pools.SpawnPool), null);
        using var log = new CapturedLog();
        Assert.Null(_manager.SpawnGameObject("ghost", "data/ghost.prefab"));
        Assert.True(log.Has(LogType.Error, "Load prefab failed! ghost"));
        Assert.False(AppFacade.spawnPool!.HasPrefabPool("data/ghost.prefab"));
    }
}
