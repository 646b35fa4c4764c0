using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Assets;
using Framework;
using NLua;
using TQ.Const;
using TQ.Core;
using TQ.Mgr;
using TQ.Net;
using TQ.Utility;

namespace TQ.SceneEntry;

/// <summary>
/// Carries the game from its first frame in the boot scene to the scene "login": waits for the platform SDK,
/// loads the method patches, opens the boot screen, runs the start-of-game update steps (holding on a failed one
/// until the player chooses), starts the Lua scripts and waits for their loading report, records method patches
/// the download brought and asks for a restart, checks the device's minimum configuration, warms the shaders and
/// changes the scene. It lives on the persistent manager object, so it outlives the boot scene.
/// </summary>
public partial class InitSceneEntry : UIPage
{
    public const string TAG = "InitSceneEntry";
    public const string LoadingProgressMessage = "SET_LOADING_PROGTESS";
    public const string LoginScene = "login";
    public const string LanguagesResource = "Data/updaterLanguage";
    public const string DeviceMinimumScript = "cfg/cfg_call_iphone";
    public const string ShaderBundle = "shader/lib.bundle";
    public const int UpdateStepCount = 16;
    public const string UpdateHeadline = "铁匠汉斯正在为您制定武器";
    public const string LaunchHeadline = "扬帆起航...";
    public const string ScriptFailureHeadline = "游戏脚本启动失败，请重新启动游戏";
    public const string ResourcesFailureHeadline = "游戏资源损坏，请重新安装游戏";
    public const string QuitTitle = "提示";
    public const string DeviceBelowMinimumText = "我们致力于提供更高美术品质的游戏体验，因此对机型最低配置有一定要求，建议您使用更高配置机型尝试。";
    public const int DefaultMinimumMemoryMb = 3072;
    public const float DefaultMinimumSystemVersion = 6;

    static readonly string[] ScreenshotFolders = ["/Common/ScreenShoot", "/Common/BigImgShare"];

    /// <summary>How long the boot waits for the SDK's ready answer before it goes on without it.</summary>
    public static float sdkWaitSeconds = 10f;

    public InitSceneUIManager? initSceneUIManager;
    public float startTime;
    public InitUIView? initUI;
    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;
    public bool hasRunStartAfterSDKInit;
    public Action? updateCallBack;
    public readonly string[] msgList = [LoadingProgressMessage];
    public bool isLuaLoadFinish;
    public bool isSupport = true;

    /// <summary>Why the boot stopped short of "login", when it did; shown on the boot screen.</summary>
    public string? bootFailure;

    public override string[]? messages => msgList;

    protected override void OnStart()
    {
        if (hasRunStartAfterSDKInit) return;
        if (GameManager.getIsSDKInit())
        {
            StartAfterSDKInit();
            return;
        }
        GameLog.Log("InitSceneEntry: waiting for the platform SDK to report ready");
        StartRoutine(WaitForSDK());
    }

    /// <summary>The SDK's answer normally ends the wait; one that never comes ends it after <see cref="sdkWaitSeconds"/>.</summary>
    IEnumerator WaitForSDK()
    {
        yield return new WaitRealSeconds(sdkWaitSeconds);
        if (hasRunStartAfterSDKInit) yield break;
        GameLog.LogWarning($"InitSceneEntry: the platform SDK did not report ready within {sdkWaitSeconds} s; the boot goes on without it");
        StartAfterSDKInit();
    }

    /// <summary>The real start of the flow; only the first call does anything.</summary>
    public void StartAfterSDKInit()
    {
        if (hasRunStartAfterSDKInit) return;
        hasRunStartAfterSDKInit = true;
        AppFacade.gameManager?.OnQueryChannelFlag();
        GameConst.LANGUAGES = GetUpdaterLanguages();
        updaterHandler = new UpdaterHandler();
        StartRoutine(IFixAndInit());
    }

    /// <summary>The texts of the boot and updater screens; an unreadable resource gives none, with a log line.</summary>
    public Dictionary<string, string> GetUpdaterLanguages()
    {
        var text = BuiltInResources.Load<TextAsset>(LanguagesResource)?.text;
        if (text is null)
        {
            GameLog.LogError($"InitSceneEntry: the built-in texts \"{LanguagesResource}\" are missing");
            return new();
        }
        try { return JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new(); }
        catch (JsonException e)
        {
            GameLog.LogError($"InitSceneEntry: the built-in texts \"{LanguagesResource}\" are not a JSON object of texts: {e.Message}");
            return new();
        }
    }

    public IEnumerator IFixAndInit()
    {
        yield return IFixManager.PreFix();
        yield return Init();
    }

    public IEnumerator Init()
    {
        GameLog.Log("InitSceneEntry Init called");
        startTime = Time.realtimeSinceStartup;
        initSceneUIManager = gameObject.GetComponent<InitSceneUIManager>() ?? gameObject.AddComponent<InitSceneUIManager>();
        initUI = initSceneUIManager.OpenUI();
        updaterModel = new UpdaterUIModel { initSceneUIManager = initSceneUIManager };
        initUI.updaterModel = updaterModel;
        initUI.ShowProgress();
        yield return PreResUpDateSuccessCor();
        yield return null;
    }

    /// <summary>
    /// Runs the initialisation routine again from the boot screen on (after the downloaded scripts were removed): the
    /// running flow is stopped first, so only one runs. Lua's loading report of the first run still counts.
    /// </summary>
    public void RestartInit()
    {
        StopAllRoutines();
        StartRoutine(Init());
    }

    static void Track(int step) => AppFacade.gameManager?.UpLoadPlayerInfo(2, step);

    void Step(int step, int bar, UpdaterUIModel model)
    {
        Track(step);
        model.UpdateLoadingProgress(bar, UpdateStepCount, UpdateHeadline);
    }

    /// <summary>The update steps in their fixed order, then the start of the Lua scripts and the wait for their report.</summary>
    public IEnumerator UpdateRoutine(UpdaterUIModel model)
    {
        var handler = updaterHandler ??= new UpdaterHandler();
        PUtil.curResFolder = PUtil.DefaultVersionType;
        var package = PackageUpdater.instance;
        var lua = LuaUpdater.instance;
        var resources = ResourcesUpdater.instance;
        var serverList = ServerListUpdater.instance;
        package.updaterHandler = lua.updaterHandler = resources.updaterHandler = serverList.updaterHandler = handler;
        package.updaterModel = lua.updaterModel = resources.updaterModel = model;
        resources.managerHandler = AppFacade.resManager?.handler;

        yield return handler.Initialize(initSceneUIManager);
        yield return TargetResourcesUpdater.Instance.Init();
        yield return lua.PreUnZipLua();
        Step(3, 0, model);
        PUtil.targetABDownloadIndex = StoredSettings.GetInt("TargetPackcgeMaxIndex", PUtil.targetABDownloadIndex);
        PUtil.isSmallABDownloadFinished = PUtil.smallPkgCount < PUtil.targetABDownloadIndex;
        Step(4, 1, model);
        yield return package.Initialize(handler.pkgVer);
        Step(5, 2, model);
        yield return lua.Initialize();
        Step(6, 3, model);
        yield return resources.Initialize();
        Step(7, 4, model);
        yield return serverList.Initialize();
        Step(8, 5, model);
        yield return lua.CheckLuaUpdate();
        Step(9, 6, model);
        yield return resources.CheckResUpdate();
        yield return AskBeforeDownloading(lua, resources, handler);
        if (!downloadsAccepted) lua.newVersionAvailable = false;
        if (downloadsAccepted && handler.enableUpdater && resources.newVersionAvailable) yield return resources.ResUpdateRoutine();
        yield return HoldUpdateFailure(() => resources.failure, () => CheckAndUpdate(resources.CheckResUpdate(), () => handler.enableUpdater && resources.newVersionAvailable, resources.ResUpdateRoutine));
        if (bootFailure is not null) yield break;
        Step(10, 7, model);
        if (handler.enableUpdater && lua.newVersionAvailable) yield return lua.LuaUpdateRoutine();
        yield return HoldUpdateFailure(() => lua.failure, () => CheckAndUpdate(lua.CheckLuaUpdate(), () => handler.enableUpdater && lua.newVersionAvailable, lua.LuaUpdateRoutine));
        if (bootFailure is not null) yield break;
        GameLog.Log("isOpenCheckAndroidUdid: " + PUtil.isOpenCheckAndroidUdid);
        yield return WaitEndOfFrame.Instance;
        while (!resources.IsDone()) yield return null;

        DeviceInfo.InitAddObserverNetWork();
        model.UpdateLoadingProgress(8, UpdateStepCount, LaunchHeadline);
        yield return new WaitSeconds(0.1f);
        LuaResManager.SignLuaScriptAsInited(this);
        Track(13);
        if (AppFacade.luaManager?.startError is { } error)
        {
            ReportBootFailure(model, error);
            yield break;
        }
        while (!isLuaLoadFinish) yield return null;
        StoredSettings.SetString("buildVer", PUtil.buildVer);
        GameLog.Log("buildVer: " + PUtil.buildVer);
    }

    /// <summary>Whether the boot's own downloads go ahead: not when the size prompt off the local network could not be asked.</summary>
    bool downloadsAccepted = true;

    /// <summary>
    /// Off the local network (mobile data), the boot's own downloads wait for the player to accept their size, as the
    /// update that Lua asks for does; on the local network, or with nothing to download, nothing is asked.
    /// </summary>
    IEnumerator AskBeforeDownloading(LuaUpdater lua, ResourcesUpdater resources, UpdaterHandler handler)
    {
        downloadsAccepted = true;
        if (!handler.enableUpdater || !(lua.newVersionAvailable || resources.newVersionAvailable)) yield break;
        if (App.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork) yield break;
        double bytes = resources.CalculateSUbPackageDownLoadSize();
        foreach (var patch in resources.activePatchList) bytes += patch.size;
        foreach (var entry in lua.luaPatchList.Values) bytes += entry.size;
        GameLog.Log($"InitSceneEntry: {bytes / ResourceUpdateRun.MegaByte:0.##} MB to download off the local network; asking first");
        yield return updateHost.AskBeforeDownload(ResourceUpdateRun.Language("BEFRORE_DOWNING_TITLE"),
            ResourceUpdateRun.SizeText((float)(bytes / ResourceUpdateRun.MegaByte)), ResourceUpdateRun.Language("BTN_OK"), a => downloadsAccepted = a);
        if (!downloadsAccepted) GameLog.LogWarning("InitSceneEntry: the size could not be asked; the downloads wait for the next start");
    }

    /// <summary>
    /// A list that was refused or could not be fetched, or files that did not arrive whole, hold the boot on the
    /// error until the player chooses: another attempt (<paramref name="retry"/>: check and download again), going on
    /// with the installed version, which is complete, or quitting.
    /// </summary>
    IEnumerator HoldUpdateFailure(Func<string?> failure, Func<IEnumerator> retry)
    {
        while (failure() is { } why)
        {
            var box = new UpdateErrorBox();
            yield return box.Ask(why);
            if (box.choice == UpdateErrorChoice.Quit) bootFailure = "the player quit at the update error: " + why;
            if (box.choice != UpdateErrorChoice.Retry) yield break;
            yield return retry();
        }
    }

    static IEnumerator CheckAndUpdate(IEnumerator check, Func<bool> found, Func<IEnumerator> update)
    {
        yield return check;
        if (found()) yield return update();
    }

    /// <summary>A boot that cannot go on says why, in the log and on the boot screen, instead of waiting for ever.</summary>
    void ReportBootFailure(UpdaterUIModel model, string error)
    {
        bootFailure = error;
        GameLog.LogError("InitSceneEntry: the Lua scripts did not start; the boot stops here: " + error);
        model.importentMessage = ScriptFailureHeadline;
        var firstLine = error.Split('\n', 2)[0];
        model.message = firstLine;
    }

    public IEnumerator PreResUpDateSuccessCor()
    {
        var model = updaterModel ??= new UpdaterUIModel { initSceneUIManager = initSceneUIManager };
        yield return UpdateRoutine(model);
        if (bootFailure is not null) yield break;
        GameLog.Log($"InitSceneEntry: update steps took {Time.realtimeSinceStartup - startTime:F2} s");
        startTime = Time.realtimeSinceStartup;
        InitResourceManager();
        if (PUtil.isDllUpdate)
        {
            // The start-up download brought method patches: recorded for the next start, which the restart box
            // asks for; the boot stops there. Without a patch list in the resources it goes on.
            yield return new WaitSeconds(0.2f);
            yield return IFixManager.IfixRestart();
        }
        AppFacade.renderManager?.Init();
        yield return RuntimeManagerLoadABBanksRoutine();
        yield return CheckDeviceSupport();
        Track(17);
        if (!isSupport)
        {
            PrefsUtil.SetBool("isFirstEnter", false);
            yield break;
        }
        yield return SVCLoadRoutine(model);
        if (Screen.orientation == ScreenOrientation.LandscapeLeft) facade?.SendMessageCommand("ON_ORIENTATION_CHANGED", GameConst.ORIENTATION_LEFT);
        else if (Screen.orientation == ScreenOrientation.LandscapeRight) facade?.SendMessageCommand("ON_ORIENTATION_CHANGED", GameConst.ORIENTATION_RIGHT);
        EmptyScreenShootData();
        Track(18);
        TQ.Render.Pipeline.PipelineInstaller.Install();
        AppFacade.instance?.ChangeScene(LoginScene);
        AppFacade.uiManager?.InitUIPool();
        Track(19);
        PrefsUtil.SetBool("isFirstEnter", false);
        if (AppFacade.gameManager?.levelLoad is { } login)
        {
            while (!login.isDone) yield return null;
            if (login.isError) ReportMissingResources(model, ManifestProblem() ?? $"the login scene did not load: {login.error}");
        }
    }

    /// <summary>Why no bundle of the package can be found (no manifest, or one that lists none); null when the manifest lists some.</summary>
    static string? ManifestProblem()
    {
        if (AppFacade.resManager?.handler is not { } handler) return null;
        if (BundleManager.manifest is not { } manifest) return $"the bundle manifest {handler.bundleManifast} could not be read";
        return manifest.GetAllBundles().Length == 0 ? $"the bundle manifest {handler.bundleManifast} lists no bundles" : null;
    }

    /// <summary>
    /// The game's resources are damaged or missing: the boot screen says so in red and what is missing, where it would
    /// otherwise sit at a full bar for ever; the boot stops.
    /// </summary>
    void ReportMissingResources(UpdaterUIModel model, string problem)
    {
        bootFailure = problem;
        GameLog.LogError("InitSceneEntry: the game's resources are damaged; the boot stops here: " + problem);
        model.importentMessage = "<color=red>" + ResourcesFailureHeadline + "</color>";
        model.message = problem;
    }

    /// <summary>
    /// Judges the device against the minimum of "cfg/cfg_call_iphone". A memory of 0 and a system version of 0
    /// mean "not known" (the activity could not answer): that test is skipped with a warning. A simulator passes.
    /// </summary>
    public IEnumerator CheckDeviceSupport()
    {
        GameLog.Log("supportsInstancing: " + App.system.supportsInstancing);
        isSupport = true;
        var (minMemory, minVersion) = ReadDeviceMinimum();
        long curMemory = DeviceInfo.GetTotalMemory() / 1048576;
        float curVer = DeviceInfo.GetSystemVersion();
        if (curVer <= 0) GameLog.LogWarning("InitSceneEntry: the device's system version is not known; the version test is skipped");
        bool memoryTooSmall = curMemory >= 1 && curMemory <= minMemory;
        bool versionTooOld = curVer > 0 && curVer < minVersion;
        if (!PUtil.chickIsInSimulator() && (memoryTooSmall || versionTooOld))
        {
            GameLog.Log("curMemory :" + curMemory);
            GameLog.Log("curVer :" + curVer);
            isSupport = false;
            GameLog.Log("设备硬件校验不通过，退出游戏！");
            ShowQuitMessageBox(QuitTitle, DeviceBelowMinimumText);
        }
        yield break;
    }

    /// <summary>"memory" and "systemVersion" of entry 1 of the script's first result; what is missing keeps its default.</summary>
    public static (long memory, float systemVersion) ReadDeviceMinimum()
    {
        long memory = DefaultMinimumMemoryMb;
        float version = DefaultMinimumSystemVersion;
        var results = AppFacade.luaManager?.DoFile(DeviceMinimumScript);
        if (results is [LuaTable table, ..] && table[1] is LuaTable entry)
        {
            if (entry["memory"] is long m) memory = m;
            else if (entry["memory"] is double md) memory = (long)md;
            if (entry["systemVersion"] is long v) version = v;
            else if (entry["systemVersion"] is double vd) version = (float)vd;
        }
        else GameLog.LogWarning($"InitSceneEntry: \"{DeviceMinimumScript}\" gives no minimum; the defaults apply");
        return (memory, version);
    }

    /// <summary>Sets up the game resource manager; a manager without its path handler is logged and the boot goes on.</summary>
    static void InitResourceManager()
    {
        var resources = AppFacade.resManager;
        if (resources?.handler is null)
        {
            GameLog.LogError("InitSceneEntry: the resource manager has no path handler; levels from bundles will not load");
            return;
        }
        resources.InitResourcesManager();
    }

    /// <summary>Warms the shader variant collections of "shader/lib.bundle" and drives the bar from 0.8 to 1.</summary>
    public IEnumerator SVCLoadRoutine(UpdaterUIModel model)
    {
        model.UpdateSVCProgress(0.8f);
        yield return WaitEndOfFrame.Instance;
        GameLog.Log("0.开始svc加载:" + DateTime.Now.ToString("HH:mm:ss"));
        var collections = AppFacade.resManager?.handler is null ? [] : AppFacade.resManager.LoadSVC(ShaderBundle);
        bool simulator = PUtil.chickIsInSimulator();
        for (int k = 0; k < collections.Length; k++)
        {
            var collection = collections[k];
            GameLog.Log(string.Format("开始初始化SVC{0}", collection.name));
            if (!(simulator && collection.name.Contains("_Instancing", StringComparison.Ordinal))) collection.WarmUp();
            yield return null;
            model.UpdateSVCProgress(0.8f + 0.2f * (k + 1) / collections.Length);
        }
        GameLog.Log("SVC 初始化完成");
        model.UpdateSVCProgress(1f);
        yield return WaitEndOfFrame.Instance;
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name != LoadingProgressMessage) return;
        int cur = 0, total = 0;
        if (message.body is LuaTable table)
        {
            cur = IntOf(table["curProgress"]);
            total = IntOf(table["totalProgress"]);
        }
        StartRoutine(SetLoadingProgress(cur, total));
    }

    static int IntOf(object? value) => value switch
    {
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        double d when !double.IsNaN(d) => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        int i => i,
        _ => 0,
    };

    public IEnumerator SetLoadingProgress(int curProgress, int totalPro)
    {
        if (curProgress >= 0 && totalPro > 0) SetLoadingProgressValue(curProgress, totalPro, LaunchHeadline);
        yield return WaitEndOfFrame.Instance;
        if (totalPro < 0 || curProgress >= totalPro) isLuaLoadFinish = true;
    }

    public void SetLoadingProgressValue(int curProgress, int totalProgress, string msg) =>
        updaterModel?.UpdateLoadingProgress(curProgress, totalProgress, msg);

    /// <summary>Starts the audio bank loading as a routine of this component and returns at once.</summary>
    public void RuntimeManagerLoadABBanks() => StartRoutine(RuntimeManagerLoadABBanksRoutine());

    /// <summary>Ends when the sound banks of the bank list are loaded (at once when the list is empty).</summary>
    public IEnumerator RuntimeManagerLoadABBanksRoutine() => AudioBanks.current.Load();

    /// <summary>Deletes the screenshot and share-picture folders; a failure is logged and the next folder still goes.</summary>
    public static void EmptyScreenShootData()
    {
        foreach (var folder in ScreenshotFolders)
        {
            var path = App.persistentDataPath + folder;
            try
            {
                if (!Directory.Exists(path)) continue;
                var info = new DirectoryInfo(path);
                info.Attributes &= ~FileAttributes.ReadOnly;
                info.Delete(true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogException(e); }
        }
    }

    /// <summary>The numbers of a device model text ("iPhone10,3" gives 10 and 3); none for an empty or too short text.</summary>
    public static string[]? DealIphoneStr(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var lower = text.ToLowerInvariant();
        int prefix = lower.Contains("iphone") ? 6 : lower.Contains("ipad") ? 4 : 6;
        if (text.Length < prefix) return [];
        var temps = text[prefix..];
        GameLog.Log("DealIphoneStr -  temps :" + temps);
        return temps.Split(',', '\uFF0C');
    }

    /// <summary>Hides the boot screen one second from now.</summary>
    public void HideUI() => InvokeLater(HideLoading, 1f);

    public void HideLoading() => initSceneUIManager?.HideUI();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameLog.LogWarning(TAG + " destroyed");
    }
}
