using System.Collections;
using Engine;
using Framework;
using TQ.Mgr;
using TQ.SceneEntry;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>
/// The resource update that Lua asks for, on the real boot screen and boxes: the screen it shows, and the restart box
/// that new method patches end in, reached both from the update and from the automatic login when the resources
/// hold a patch list.
/// </summary>
public sealed class RestartAndUpdateScreenTests : BootUiFixture
{
    readonly GameManager _manager;
    readonly QuietResources _resources = new();
    int _logins, _restarts;

    public RestartAndUpdateScreenTests()
    {
        var activity = global::Engine.Device.DeviceActivity.current!;
        activity.Handle("RestartApp", _ => { _restarts++; return null; });
        PUtil.apkVersion = global::Engine.App.version;
        PUtil.isDllUpdate = false;
        PackageUpdater.instance = new QuietPackage();
        LuaUpdater.instance = new QuietLua();
        ResourcesUpdater.instance = _resources;
        TargetResourcesUpdater.Instance = new TargetResourcesUpdater();
        _manager = GameManagerObject.AddComponent<GameManager>();
        // The update runs alone on an entry whose configuration allows updating; no configuration server is asked.
        var entry = GameManagerObject.GetComponent<InitSceneEntry>() ?? GameManagerObject.AddComponent<InitSceneEntry>();
        entry.hasRunStartAfterSDKInit = true;
        entry.updaterHandler = new AllowingHandler();
        _manager.initSceneEntry = entry;
        // The desktop SDK channel that the wake installs answers the login; this test counts it instead.
        activity.Handle("SDKLogin", _ => { _logins++; return null; });
        GameManager.platFormID = 7;
    }

    public override void Dispose()
    {
        PackageUpdater.instance = null!;
        LuaUpdater.instance = null!;
        ResourcesUpdater.instance = null!;
        TargetResourcesUpdater.Instance = null!;
        GameManager.platFormID = GameManager.platChannelID = -1;
        PUtil.isDllUpdate = false;
        PUtil.ResetStartUpState();
        base.Dispose();
    }

    /// <summary>The resources' patch list, as a downloaded patch brings it: a bundle "ifix/patches.txt" listed in the manifest.</summary>
    static void InstallPatchList()
    {
        var folder = Path.Combine(global::Engine.App.streamingAssetsPath, BundleManager.BundlesFolder);
        Directory.CreateDirectory(Path.Combine(folder, "ifix"));
        File.WriteAllBytes(Path.Combine(folder, "ifix", "patches.txt"),
            global::Engine.Assets.BundleFile.Write("ifix/patches.txt", [new("patches", "TextAsset", "fix1"u8.ToArray())]));
        var manifest = new global::Engine.Assets.BundleManifest([new global::Engine.Assets.BundleInfo("ifix/patches.txt", new string('0', 32), [])]);
        File.WriteAllBytes(Path.Combine(folder, "restart-manifest"), global::Engine.Assets.BundleFile.Write("restart-manifest",
            [new(global::Engine.Assets.BundleManifest.AssetName, nameof(global::Engine.Assets.BundleManifest), manifest.ToJson())]));
        ResourceManager.Init("restart-manifest");
    }

    void AssertRestartBoxRestarts()
    {
        var box = Assert.Single(Boxes());
        Assert.Equal((IFixManager.RestartTitle, IFixManager.RestartText), (box.titleLabel!.text, box.contentLabel!.text));
        box.btnR!.Click();
        Assert.Equal(1, _restarts);
        Assert.False(PUtil.isDllUpdate);
    }

    [Fact]
    public void Update_ShowsTheBootScreenWithTheRoutinesBarAndHeadline_AndRunsNoSecondBoot()
    {
        int called = 0;
        _manager.CheckUpdateRes("STAB", () => called++);
        var entry = _manager.initSceneEntry!;
        var screen = entry.initSceneUIManager!.initUI!;
        Assert.True(screen.activeInHierarchy);
        Assert.Same(UI.uiRootCanvas!.transform, screen.transform.parent);

        Engine.Step(60);

        Assert.Equal(1, called);
        var view = entry.initUI!;
        Assert.Equal("正在初始化资源......", view.updaterModel!.importentMessage);
        Assert.Equal(1f, view.updaterModel.progress);
        Assert.Equal("正在初始化资源......", view.importentMessageLabel!.text);
        Assert.Single(Log.Entries, e => e.text == "InitSceneEntry Init called");
        Assert.False(Logged("IFixManager: method patching is off"));
    }

    [Fact]
    public void Update_ThatBringsMethodPatches_EndsInTheRestartBoxAndNeverCallsItsAction()
    {
        _resources.bringsPatches = true;
        InstallPatchList();
        int called = 0;
        _manager.CheckUpdateRes("STAB", () => called++);
        Engine.Step(60);

        Assert.Equal(0, called);
        AssertRestartBoxRestarts();
    }

    [Fact]
    public void AutoLogin_AfterAMainCodeUpdate_ShowsTheRestartBoxInsteadOfLoggingIn()
    {
        PUtil.isDllUpdate = true;
        InstallPatchList();
        _manager.OnLoginByPlatform("Auto");
        Engine.Step(2);

        Assert.Equal(0, _logins);
        AssertRestartBoxRestarts();
        Assert.Equal("fix1", File.ReadAllText(Path.Combine(IFixManager.patchFolder, IFixManager.ListName)));

        _manager.OnLoginByPlatform("Auto");
        Assert.Equal(1, _logins);
    }

    sealed class AllowingHandler : UpdaterHandler
    {
        public override IEnumerator Initialize(InitSceneUIManager? uiManager)
        {
            enableUpdater = true;
            yield break;
        }
    }

    sealed class QuietPackage : PackageUpdater
    {
        public override IEnumerator Initialize(PkgVersion? pkgVer) { yield break; }
    }

    sealed class QuietLua : LuaUpdater
    {
        public override IEnumerator Initialize() { yield break; }
        public override IEnumerator CheckLuaUpdate() { newVersionAvailable = false; yield break; }
    }

    sealed class QuietResources : ResourcesUpdater
    {
        public bool bringsPatches;

        public override IEnumerator Initialize() { yield break; }

        public override IEnumerator CheckResUpdate()
        {
            newVersionAvailable = bringsPatches;
            yield break;
        }

        public override IEnumerator ResUpdateRoutine()
        {
            PUtil.isDllUpdate = true;
            yield break;
        }

        public override long CalculateSUbPackageDownLoadSize() => 0;

        public override bool IsDone() => true;
    }
}
