using System.Collections;
using Engine;
using TQ.Const;
using TQ.Mgr;
using TQ.SceneEntry;
using TQ.Utility;

namespace Game.Tests.Services;

public sealed class ResourceUpdateTests : ServicesFixture
{
    readonly List<string> _steps = new();
    readonly FakeHost _host;
    readonly FakeLua _lua;
    readonly FakeRes _res;
    readonly InitSceneEntry _entry;

    public ResourceUpdateTests()
    {
        _host = new FakeHost(_steps);
        _lua = new FakeLua(_steps);
        _res = new FakeRes(_steps);
        PackageUpdater.instance = new FakePackage(_steps);
        LuaUpdater.instance = _lua;
        ResourcesUpdater.instance = _res;
        TargetResourcesUpdater.Instance = new TargetResourcesUpdater();
        GameConst.LANGUAGES["BEFRORE_DOWNING_TITLE"] = "提示";
        GameConst.LANGUAGES["BEFRORE_DOWNING_TIPS"] = "需要下载{0}MB";
        GameConst.LANGUAGES["BTN_OK"] = "确定";
        _entry = GameManagerObject.AddComponent<InitSceneEntry>();
        // Only the update that Lua asks for runs here, not the boot flow the entry would start on its first frame.
        _entry.hasRunStartAfterSDKInit = true;
        _entry.updateHost = _host;
        _entry.updaterHandler = new AllowingHandler();
        Manager.initSceneEntry = _entry;
        global::Engine.App.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public override void Dispose()
    {
        PackageUpdater.instance = null!;
        LuaUpdater.instance = null!;
        ResourcesUpdater.instance = null!;
        TargetResourcesUpdater.Instance = null!;
        GameConst.LANGUAGES.Clear();
        global::Engine.App.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        base.Dispose();
    }

    int Run(Action? extra = null)
    {
        int called = 0;
        Manager.CheckUpdateRes("BETA", () => called++);
        extra?.Invoke();
        Engine.Step(60);
        return called;
    }

    IEnumerable<int> Tracked => _steps.Where(s => s.StartsWith("track ")).Select(s => int.Parse(s[6..]));

    [Fact]
    public void BothNewOnTheLocalNetwork_TracksEverySteptInOrderAndDownloadsLuaThenResources()
    {
        _lua.next = _res.next = true;

        Assert.Equal(1, Run());

        Assert.Equal([27, 28, 29, 30, 31, 32, 33, 34], Tracked);
        Assert.Equal(
            ["package init", "lua init", "track 28", "res init", "track 29", "lua check", "track 30", "res check", "track 31",
             "track 32", "lua download", "track 33", "res download", "track 34", "reinit", "banks"],
            _steps.SkipWhile(s => s != "package init").ToArray());
        Assert.Empty(_host.prompts);
        Assert.Equal("BETA", PUtil.curResFolder);
        Assert.Equal("BETA", StoredSettings.GetString(PUtil.VersionTypeSetting, ""));
        Assert.Equal("STAB", PUtil.getResourceVersionType());
        Assert.Equal(PUtil.buildVer, StoredSettings.GetString("buildVer", "unset"));
    }

    [Fact]
    public void OnlyResourcesNewOnMobileData_AsksWithTheSizeFirstAndSkipsTheLuaStep()
    {
        _res.next = true;
        _res.size = 50L * 1048576;
        global::Engine.App.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;

        Assert.Equal(1, Run());

        Assert.Equal(("提示", "需要下载50MB", "确定"), Assert.Single(_host.prompts));
        Assert.Equal([27, 28, 29, 30, 31, 33, 34], Tracked);
        Assert.True(_steps.IndexOf("prompt") < _steps.IndexOf("res download"));
        Assert.DoesNotContain("lua download", _steps);
    }

    [Fact]
    public void NothingNew_NoPromptNoDownloadAndTheActionAfterTheBanks()
    {
        global::Engine.App.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var model = new UpdaterUIModel();
        bool done = false;
        _entry.updateCallBack = () => done = true;
        _entry.StartRoutine(_entry.HotUpdateRoutine(model));
        Engine.Step(60);

        Assert.True(done);
        Assert.Equal([27, 28, 29, 30, 31, 34], Tracked);
        Assert.Empty(_host.prompts);
        Assert.Equal(1f, model.progress);
        Assert.Equal("正在初始化资源......", model.importentMessage);
        Assert.Equal("banks", _steps.Last());
    }

    [Fact]
    public void NewMethodPatches_AskForTheRestartAndNeverCallTheAction()
    {
        _res.next = true;
        _res.bringsPatches = true;
        int called = 0;
        Manager.CheckUpdateRes("STAB", () => called++);
        Engine.Step(3);
        Assert.DoesNotContain("restart", _steps);

        Engine.Step(30);

        Assert.Equal(0, called);
        Assert.Equal("restart", _steps.Last());
        Assert.DoesNotContain("banks", _steps);
    }

    [Fact]
    public void PendingPatchDownloads_AreWaitedForBeforeTheReinitialisation()
    {
        _res.busyFrames = 10;
        Manager.CheckUpdateRes("STAB", null);
        Engine.Step(5);
        Assert.DoesNotContain("reinit", _steps);
        Engine.Step(40);
        Assert.Contains("reinit", _steps);
    }

    [Fact]
    public void SecondRequestWhileOneRuns_JoinsTheRunningUpdateAndBothActionsRunOnce()
    {
        _res.next = true;
        global::Engine.App.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _host.holdPrompt = true;
        int first = 0, second = 0;
        Manager.CheckUpdateRes("STAB", () => first++);
        Engine.Step(5);
        Manager.CheckUpdateRes("STAB", () => second++);
        Engine.Step(5);
        _host.holdPrompt = false;
        Engine.Step(60);

        Assert.Equal(1, _steps.Count(s => s == "package init"));
        Assert.Single(_host.prompts);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void NewerPackagePublished_DownloadsNothing()
    {
        _lua.next = _res.next = true;
        PUtil.apkVersion = "99.0.0";

        Assert.Equal(1, Run());

        Assert.DoesNotContain("lua download", _steps);
        Assert.DoesNotContain("res download", _steps);
        Assert.Equal([27, 28, 29, 30, 31, 34], Tracked);
    }

    [Fact]
    public void RequestWithoutAnEntry_AddsOneToTheManagerObject()
    {
        Destroy(_entry);
        Manager.initSceneEntry = null;
        Engine.Step();

        Manager.CheckUpdateRes("STAB", null);

        Assert.NotNull(Manager.initSceneEntry);
        Assert.Same(Manager.initSceneEntry, GameManagerObject.GetComponent<InitSceneEntry>());
        Assert.True(Manager.initSceneEntry!.isUpdating);

        Engine.Step(10);
        Assert.Single(Log.Entries, e => e.text == "InitSceneEntry Init called");
        Assert.False(Log.Has(LogType.Info, "IFixManager"), "the added entry runs the update, not a second boot");
    }

    static void Destroy(EngineObject o) => EngineObject.Destroy(o);

    sealed class FakeHost(List<string> steps) : IResourceUpdateHost
    {
        public readonly List<(string, string, string)> prompts = new();
        public bool holdPrompt;

        public void Track(int step) => steps.Add("track " + step);

        public IEnumerator AskBeforeDownload(string title, string text, string button, Action<bool> answer)
        {
            steps.Add("prompt");
            prompts.Add((title, text, button));
            while (holdPrompt) yield return null;
            answer(true);
        }

        public void ReinitResourceManager() => steps.Add("reinit");

        public IEnumerator LoadAudioBanks()
        {
            steps.Add("banks");
            yield return null;
        }

        public IEnumerator RestartForPatches()
        {
            steps.Add("restart");
            yield break;
        }
    }

    /// <summary>A configuration that allows updating, without a configuration server.</summary>
    sealed class AllowingHandler : UpdaterHandler
    {
        public override IEnumerator Initialize(InitSceneUIManager? uiManager)
        {
            enableUpdater = true;
            yield break;
        }
    }

    sealed class FakePackage(List<string> steps) : PackageUpdater
    {
        public override IEnumerator Initialize(PkgVersion? pkgVer)
        {
            steps.Add("package init");
            yield return null;
        }
    }

    sealed class FakeLua(List<string> steps) : LuaUpdater
    {
        public bool next;

        public override IEnumerator Initialize() { steps.Add("lua init"); yield return null; }

        public override IEnumerator CheckLuaUpdate()
        {
            steps.Add("lua check");
            newVersionAvailable = next;
            yield return null;
        }

        public override IEnumerator LuaUpdateRoutine() { steps.Add("lua download"); yield return null; }
    }

    sealed class FakeRes(List<string> steps) : ResourcesUpdater
    {
        public bool next;
        public bool bringsPatches;
        public long size;
        public int busyFrames;

        public override IEnumerator Initialize() { steps.Add("res init"); yield return null; }

        public override IEnumerator CheckResUpdate()
        {
            steps.Add("res check");
            newVersionAvailable = next;
            yield return null;
        }

        public override IEnumerator ResUpdateRoutine()
        {
            steps.Add("res download");
            if (bringsPatches) PUtil.isDllUpdate = true;
            yield return null;
        }

        public override long CalculateSUbPackageDownLoadSize() => size;

        public override bool IsDone() => busyFrames-- <= 0;
    }
}
