using System.Globalization;
using Engine;
using Engine.Device;
using NLua;
using TQ.Core;
using TQ.Net;
using TQ.SceneEntry;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The central manager component of the persistent manager object: what it sets up when it wakes, its
/// per-frame duties, the bus messages it handles, focus, pause and quit, the server-aligned game time and the
/// Lua configuration tables. Its other services live in partial files beside it.
/// </summary>
public partial class GameManager : UIPage
{
    public const string ImeiSetting = "myimeiid";
    public const string CodeEncryptSetting = "isCodeEncrypt";
    public const float ReachabilityInterval = 3f;

    /// <summary>The error-report service ("/errorLogReport.php"), a setting of the package.</summary>
    public static string errorReportUrl => PackageSettings.current.errorReportUrl;

    public static string uid = "";
    public static string openId = "";
    public static int isCodeEncrypt;

    /// <summary>The boot-scene entry while it exists.</summary>
    public InitSceneEntry? initSceneEntry;

    public NetworkReachability networkReachability;
    public float nextTime;
    public NetworkReachability lastStatus;
    public int gameFps;

    public float fogLerpTime = 20f;
    public float tFogLerp = float.MaxValue;
    public FogSetting targetFogSetting;
    public FogSetting nowFogSetting;

    public TimeOffsetBuffer timeOffsetBuffer;
    public double timeOffset;

    public string mobileName = "";
    public string mobileIMEI = "";
    public int notchSize;
    public int IsRoundedrectangle;

    public readonly string[] msgList =
    [
        "onGetServerTime", "resetServerTime", "NET_CONNECTED", "NET_DISCONNECTED", "CHANGE_SETTING_SHOW_COLLIDER",
        "logToDingTalk", "logToUser", "enablePublish", "enableLogUpload", "OUTPUT_LOG_FILE", FrameworkFacade.ChangeSceneMessage,
    ];

    LuaTable? _mGameConfig;
    LuaTable? _mGameSetting;

    public ResourcesUpdater resUpdater = ResourcesUpdater.instance;
    public TargetResourcesUpdater tarResUpdater = TargetResourcesUpdater.Instance;

    public bool isFocus;

    /// <summary>The run's log file; recording starts when the component wakes.</summary>
    public OutputLogFile? outputLogFile;

    public override string[]? messages => msgList;

    /// <summary>Real time since start-up plus the server's offset: the clock the cooldowns and buffs run on.</summary>
    public double GameTime => Time.realtimeSinceStartup + timeOffset;

    /// <summary>The Lua table "tq.configs", fetched on first use and kept while it exists.</summary>
    public LuaTable? gameConfig => _mGameConfig ??= AppFacade.luaManager?.GetLuaTable("tq.configs");

    /// <summary>The Lua table "tq.settings", fetched on first use and kept while it exists.</summary>
    public LuaTable? gameSetting => _mGameSetting ??= AppFacade.luaManager?.GetLuaTable("tq.settings");

    protected override void OnWake()
    {
        base.OnWake();
        PUtil.InitInfo();
        ReadPlatformInfo();
        Loom.Initialize();
        ReadDeviceIdentity();
        isCodeEncrypt = StoredSettings.GetInt(CodeEncryptSetting, 0);
        UpLoadPlayerInfo(2, 1);
        timeOffsetBuffer.Init();
        StartCommonCfgLoad();
        InitScreenScale();
        Screen.sleepTimeout = -1;
        outputLogFile = OutputLogFile.instance;
        outputLogFile.recordLogFile = true;
        PUtil.mobileIMEI = mobileIMEI;
        notchSize = DeviceInfo.GetNotchSize();
        IsRoundedrectangle = DeviceInfo.GetIsRoundedrectangle();
        GameLog.Log("判断当前iPhone机型是否为圆角屏:    " + IsRoundedrectangle);
        initSDK();
        StartRoutine(ReUploadEventTravking());
        ReadPlatformInfo();
    }

    /// <summary>The common configuration loads on the asynchronous request manager while the boot goes on.</summary>
    void StartCommonCfgLoad()
    {
        var manager = FrameworkFacade.asyncManager;
        if (manager.IsAlive()) manager.StartRoutine(PUtil.InitCommonCfg());
        else GameLog.LogError("GameManager: no asynchronous request manager; the common configuration is not loaded");
    }

    /// <summary>A text answer of the activity; a failing or unreachable activity answers empty (logged).</summary>
    internal static string AskActivity(string method)
    {
        var activity = DeviceActivity.current;
        if (activity is null) return "";
        try { return activity.CallStatic<string>(method) ?? ""; }
        catch (Exception e)
        {
            GameLog.LogError($"the device activity failed to answer \"{method}\": {e.Message}");
            return "";
        }
    }

    /// <summary>The device model and identifier. The identifier is cached in the stored settings and never logged whole.</summary>
    void ReadDeviceIdentity()
    {
        mobileName = AskActivity("onGetModelInfo");
        mobileIMEI = StoredSettings.GetString(ImeiSetting, "");
        if (mobileIMEI.Length == 0) mobileIMEI = AskActivity("onGetIMEIInfo");
        StoredSettings.SetString(ImeiSetting, mobileIMEI);
        GameLog.Log("get imei:" + MaskIdentifier(mobileIMEI));
    }

    /// <summary>The last four characters only, enough to tell two devices apart in a log.</summary>
    public static string MaskIdentifier(string id) => id.Length <= 4 ? new string('*', id.Length) : new string('*', id.Length - 4) + id[^4..];

    protected override void OnUpdate()
    {
        float unscaled = Time.unscaledDeltaTime;
        gameFps = unscaled > 0 ? (int)(1f / unscaled) : 0;
        StepFog();
        CheckReachability();
    }

    void StepFog()
    {
        if (tFogLerp > 1f) return;
        tFogLerp += Time.deltaTime / fogLerpTime;
        nowFogSetting = FogSetting.Lerp(nowFogSetting, targetFogSetting, tFogLerp);
        nowFogSetting.Apply();
    }

    void CheckReachability()
    {
        if (Time.time < nextTime) return;
        nextTime = Time.time + ReachabilityInterval;
        var now = App.internetReachability;
        if (now == networkReachability) return;
        facade?.SendMessageCommand("REFRASH_INTERNET_STATE");
        networkReachability = now;
    }

    /// <summary>Eases the fog from the renderer's current fog to the one the table describes over <see cref="fogLerpTime"/>.</summary>
    public void UpdateFogSetting(LuaTable? table)
    {
        tFogLerp = 0;
        nowFogSetting.FromRender();
        targetFogSetting.FromLua(table);
    }

    public override void OnMessage(IMessage message)
    {
        switch (message.name)
        {
            case "onGetServerTime":
                OnServerTime(message.body);
                break;
            case "resetServerTime":
                GameLog.Log("Server Time Reset");
                timeOffsetBuffer.Reset();
                break;
            case "CHANGE_SETTING_SHOW_COLLIDER":
                OnShowColliderSetting();
                break;
            case "enableLogUpload":
                if (message.body is bool keep)
                {
                    OutputLogFile.instance.recordLogFile = keep;
                    OutputLogFile.instance.TempToCurrent();
                }
                else GameLog.LogError("enableLogUpload needs a boolean body");
                break;
            case "OUTPUT_LOG_FILE":
                if (message.body is bool output)
                {
                    GameLog.LogError("isOutput---" + (output ? "True" : "False"));
                    OutputLogFile.instance.recordLogFile = output;
                    GameLog.InitLog(output, output, "");
                }
                else GameLog.LogError("OUTPUT_LOG_FILE needs a boolean body");
                break;
            case FrameworkFacade.ChangeSceneMessage:
                if (message.body is string level && level.Length > 0) ChangeLevel(level);
                else GameLog.LogError("CHANGE_SCENE needs the scene name as its body");
                break;
        }
    }

    void OnServerTime(object? body)
    {
        if (body is not LuaTable table || !TryNumber(table[1], out var serverSeconds))
        {
            GameLog.LogError("onGetServerTime needs a table whose element 1 is the server time in seconds");
            return;
        }
        timeOffsetBuffer.bufferValue = serverSeconds - Time.realtimeSinceStartup;
        timeOffsetBuffer.dirty = true;
        timeOffset = timeOffsetBuffer.bufferValue;
    }

    static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case long l: number = l; return true;
            case double d: number = d; return true;
            case int i: number = i; return true;
            default: number = 0; return false;
        }
    }

    /// <summary>The "showCollider" flag of "tq.settings" (false when absent); the collider display follows it.</summary>
    public bool ShowColliderSetting() => gameSetting?["showCollider"] is true;

    void OnShowColliderSetting() => ShowColliderInScene(ShowColliderSetting());

    /// <summary>The Lua heap in bytes; 0 without a Lua host.</summary>
    public int GetLuaMemory() => AppFacade.luaManager is { } lua ? lua.LuaGC((int)KeraLua.LuaGC.Count, 0) << 10 : 0;

    /// <summary>Log uploads by player name are not offered by this client; the answer says nothing was sent.</summary>
    public bool UploadLog(string playerName)
    {
        GameLog.LogWarning("UploadLog: uploads by player name are not offered; nothing was sent");
        return false;
    }

    public void PerformanceTest() => GameLog.Log("PerformanceTest");

    public void RegisterPlayerInfo(string info) => GameLog.playerInfo = info;

    /// <summary>Stores the player id that names uploaded log files.</summary>
    public void RegisterPlayerGBID(string id)
    {
        OutputLogFile.playerGBID = id;
        GameLog.Log(string.Format("Player [{0}] login.", id));
    }

    /// <summary>Uploads the log file of that type (1 the last run's, 2 this run's) while recording is on.</summary>
    public void CallUploadFile(int type)
    {
        if (OutputLogFile.instance.recordLogFile) OutputLogFile.instance.StartUploadFile(type);
    }

    public void AddObserverNetWorkChangeCallBack()
    {
        if (lastStatus == networkReachability) return;
        lastStatus = NetworkReachability.NotReachable;
        networkReachability = NetworkReachability.NotReachable;
        GameLog.Log("停止分包下载222");
        tarResUpdater.StopSmallBundleDownload();
    }

    /// <summary>"openlog" switches error upload; every other text is an entry point a method patch can fill.</summary>
    public void SpareFuncB(string text, int value)
    {
        if (text != "openlog") return;
        GameLog.LogError("openlog--" + value);
        bool upload = value != 0;
        GameLog.InitLog(upload, upload, errorReportUrl);
    }

    protected override void OnFocus(bool focus)
    {
        if (focus && tarResUpdater.downloadStage != TargetResourcesUpdater.DownloadStage.NotStart) tarResUpdater.StartSmallBundlesDownload();
        facade?.SendMessageCommand("APPLICATION_FOCUS", focus);
        if (focus && isLoginClicked && isFocus && platFormID == 3) OnLoginByPlatform("");
        isFocus = !focus;
    }

    protected override void OnPause(bool paused)
    {
        if (paused && tarResUpdater.downloadStage != TargetResourcesUpdater.DownloadStage.NotStart)
        {
            GameLog.Log("停止分包下载1111");
            tarResUpdater.StopSmallBundleDownload();
        }
        facade?.SendMessageCommand("TOGGLE_BACKBROUND", paused);
        facade?.SendMessageCommand("APPLICATION_PAUSE", paused);
    }

    protected override void OnQuit()
    {
        facade?.SendMessageCommand("APPLICATION_QUIT");
        OnLogoutByPlatform();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (LuaResManager.initialized && AppFacade.luaManager is { } lua)
        {
            lua.Close();
            LuaResManager.LuaScriptDestroyed(this);
        }
        tarResUpdater.Shutdown();
    }

    /// <summary>
    /// Closes the boot's loading screen: nothing without a boot-scene entry; with true it hides the screen a
    /// second later, with false the entry is destroyed and forgotten.
    /// </summary>
    public void CloseLoading(bool flag)
    {
        if (!initSceneEntry.IsAlive()) return;
        GameLog.Log("CloseLoading " + flag);
        if (flag)
        {
            initSceneEntry.HideUI();
            return;
        }
        Destroy(initSceneEntry);
        initSceneEntry = null;
    }
}
