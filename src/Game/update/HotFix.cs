using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Engine.Web;
using TQ.Const;
using TQ.Core;
using TQ.Mgr;
using TQ.Panel;

namespace TQ.Utility;

/// <summary>
/// The boot assembly loader, first of everything in the first scene: it compares the digest of the main code bundle
/// in the local "files.txt" with the server's, downloads the bundle when they differ (to a temporary file, moved into
/// place only when its digest matches the server's list, which then replaces "files.txt"), and hands over to the
/// start-up component. No code is ever loaded from the bundle: the start-up component is the program's own and is
/// added directly. Beside it run the time-out box (every <see cref="maxWaitTime"/> − 1 seconds while it works) and
/// the hidden channel panel.
/// </summary>
public partial class HotFix
{
    public const string LogoRoot = "InitLogo";
    public const string ExternalUpdaterMarker = "external_updater.txt";
    public const string TimeoutText = "<color=red> 网络超时，是否重新连接？</color>";
    public const string RetryLabel = "重新连接";
    public const string QuitLabel = " 退出游戏";
    public const string VersionTypeSetting = "VersionType";

    static HotFix? instances;

    public static GameObject? uiPrefab;
    public static bool isPrefabHave;
    public static bool isShowPrefab;
    public static float timeNum = 1;

    public string mLocalABRootPath;
    public string mServerABRootPath = "";
    public string mStreamingAssetsPath;
    public string webConfigUrl = "";
    public string webConfigUrlTmp = "";
    public string mLocalUpdateTempPath;
    public string abName = "/brevantandroid";
    public bool useExternalUpdater;
    public bool isCheckUpdate = true;
    public bool isRemote;
    public bool haveFile;
    public bool isNeedWrite;
    public string? localfile;
    public string? sourceUrl;
    public HttpOperation? wwwDownLoad;
    public GameObject? textTip;
    public bool isWhiteIp;
    public int cheatIndex;
    public float cheatEndTime;
    public bool isShowCheatFlagArea;
    public readonly string[] flags = ["", "_rc", "_xy", "_rc", "_rc_xy", "_rctest"];
    public int maxWaitTime = 6;

    /// <summary>Set once <see cref="OnExtractResource"/> has handed over to the start-up component.</summary>
    public bool isFinished;

    readonly List<GameObject> _flagButtons = new();
    HttpRequest? _request;

    public HotFix()
    {
        mLocalABRootPath = App.persistentDataPath + "/" + getResourceVersionType() + "/Brevant";
        mStreamingAssetsPath = App.streamingAssetsPath;
        mLocalUpdateTempPath = App.persistentDataPath + "/" + getResourceVersionType() + "/update_temp.json";
        Log.Info("HotFix Path!!!" + mLocalABRootPath);
        Log.Info("HotFix StreamingPath!!!" + mStreamingAssetsPath);
        instances = this;
    }

    /// <summary>The run's loader, made on first use; a fresh engine (a test) gets a fresh one.</summary>
    public static HotFix Instance => instances ??= new HotFix();

    /// <summary>The stored "VersionType" when it is "STAB" or "BETA", else "STAB": only these two names reach a folder path.</summary>
    public static string getResourceVersionType()
    {
        var type = StoredSettings.GetString(VersionTypeSetting, PUtil.DefaultVersionType);
        return type is "STAB" or "BETA" ? type : PUtil.DefaultVersionType;
    }

    public string cheatPassword => PackageSettings.current.cheatPassword;
    public string[] whiteList => PackageSettings.current.cheatWhiteList;

    public bool CheckCanSwitchFlag() => isWhiteIp;

    /// <summary>Brings the code bundle up to date and adds the start-up component to <paramref name="go"/> (see the class summary).</summary>
    public IEnumerator OnExtractResource(GameObject go)
    {
        var logo = GameObject.Find(LogoRoot)?.transform;
        uiPrefab = logo?.Find("MessageBox")?.gameObject;
        textTip = logo?.Find("TextTip")?.gameObject;
        GameLog.Log("HotFix ----");
        Log.Info("HotFix OnExtractResource-----------------------------");
        DetectExternalUpdater();
        if (useExternalUpdater) MergeDll();

        if (mLocalABRootPath.Length == 0) mLocalABRootPath = App.persistentDataPath + "/" + getResourceVersionType() + "/Brevant";
        if (mStreamingAssetsPath.Length == 0) mStreamingAssetsPath = App.streamingAssetsPath;
        var baseText = ReadBuiltInText("/update.txt");
        if (baseText is not null) webConfigUrlTmp = PackageSettings.OnCurrentServer(baseText.Trim());
        GameLog.Log("1.apk里配置的渠道域名webConfigUrl:" + webConfigUrl);
        var cache = UpdateFiles.CacheText();

        localfile = mLocalABRootPath + abName;
        PutBuiltInCopies();
        yield return null;

        var version = ReadBuiltInText("/version.json");
        string webKey = "", buildJob = "";
        if (version is not null)
        {
            try
            {
                var record = UpdateFiles.ReadJson<PkgVersion>(version);
                webKey = record.flag ?? "";
                buildJob = record.buildJob ?? "";
            }
            catch (JsonException e) { GameLog.LogError("HotFix: the built-in version.json is not valid: " + e.Message); }
        }
        var localDigest = UpdateFiles.FirstListField(ReadFile(mLocalABRootPath + "/files.txt"));

        isShowPrefab = true;
        string? remoteList = null;
        if (isCheckUpdate && !useExternalUpdater)
        {
            GameLog.Log("HotFix: the code bundle is compared with the server's");
            UpdaterConfig? config = null;
            bool saved = File.Exists(mLocalUpdateTempPath);
            if (saved)
            {
                GameLog.Log("4.后台配置文件json，本地存在.读取json文件，webConfigUrl:" + mLocalUpdateTempPath);
                config = ReadConfig(ReadFile(mLocalUpdateTempPath), mLocalUpdateTempPath);
                if (config is not null) mServerABRootPath = config.androidMainUrl;
            }
            else if (UpdateFiles.IsAllowedServer(webConfigUrlTmp))
            {
                webConfigUrl = ConfigAddress(buildJob, webKey, cache);
                GameLog.Log("1.后台配置文件json，本地不存在.开始下载后台json文件，webConfigUrl:" + webConfigUrl);
                yield return DownloadFile(webConfigUrl, error =>
                {
                    if (error.Contains("404 Not Found", StringComparison.Ordinal))
                    {
                        GameLog.Log("修改默认VersionType 当前地址不存在" + webConfigUrl);
                        StoredSettings.SetString(VersionTypeSetting, PUtil.DefaultVersionType);
                    }
                    return webConfigUrl = ConfigAddress(buildJob, webKey, cache);
                });
                GameLog.Log("2.json文件内容 webConfig.text: " + (wwwDownLoad?.text?.Length ?? 0) + " characters");
                config = ReadConfig(wwwDownLoad?.text, webConfigUrl);
                if (config is not null) mServerABRootPath = config.androidMainUrl + getResourceVersionType() + "/" + config.appVersion + "/androiddll/";
            }
            else GameLog.LogError("HotFix: no configuration server that is HTTPS or loopback in update.txt; the local code bundle is used");

            if (config is null || config.androidMainUrl.Length == 0) isCheckUpdate = false;
            else
            {
                var listUrl = mServerABRootPath + "/files.txt?v=" + cache;
                GameLog.Log((saved ? "5" : "3") + ".dll md5远程文件地址listUrl:" + listUrl);
                if (saved)
                {
                    using var request = HttpRequest.Get(listUrl);
                    var op = request.Send();
                    yield return op;
                    isCheckUpdate = string.IsNullOrEmpty(op.error);
                    remoteList = isCheckUpdate ? op.text : null;
                    op.Dispose();
                }
                else
                {
                    yield return DownloadFile(listUrl, null);
                    isCheckUpdate = wwwDownLoad is not null;
                    remoteList = wwwDownLoad?.text;
                    GameLog.Log("isCheckUpdate:" + isCheckUpdate);
                }
            }
        }
        var remoteDigest = UpdateFiles.FirstListField(remoteList).Trim();
        if (isCheckUpdate && remoteList is not null)
        {
            isRemote = remoteDigest != localDigest;
            GameLog.Log("4.remoteMd5:" + remoteDigest + " localMd5:" + localDigest);
        }

        if (!isRemote || useExternalUpdater)
        {
            GameLog.Log("hotfix:不更新dll");
            haveFile = File.Exists(localfile);
            sourceUrl = haveFile ? "file:///" + localfile : mStreamingAssetsPath + abName;
            GameLog.Log("sourceUrl:" + sourceUrl + " isRemote:" + isRemote + " haveFile" + haveFile);
        }
        else
        {
            GameLog.Log("hotfix,远程更新dll");
            sourceUrl = mServerABRootPath + abName + "?v=" + cache;
            isNeedWrite = true;
            GameLog.Log("sourceUrl:" + sourceUrl + " isRemote:" + isRemote + " haveFile" + haveFile);
            yield return DownloadFile(sourceUrl, null);
            if (wwwDownLoad?.data is { } bytes) InstallDownloadedBundle(bytes, remoteDigest, remoteList!);
        }

        GameLog.Log("hotfix执行完毕,加载dll");
        if (go.IsAlive() && go.GetComponent<GlobalGenerator>() is null) go.AddComponent<GlobalGenerator>();
        wwwDownLoad?.Dispose();
        wwwDownLoad = null;
        _request?.Dispose();
        _request = null;
        if (textTip.IsAlive()) textTip!.transform.localScale = Vector3.Zero;
        isShowPrefab = false;
        isFinished = true;
    }

    /// <summary>The configuration address: base + "update" + channel + "/" + version type + ".json?v=", all lower case.</summary>
    string ConfigAddress(string buildJob, string webKey, string cache)
    {
        var key = GameConst.tmpFlag ?? webKey;
        var urlFlag = buildJob.Length == 0 ? "" : "_android" + key;
        return (webConfigUrlTmp + "update" + urlFlag + "/" + getResourceVersionType() + ".json?v=" + cache).ToLowerInvariant();
    }

    static UpdaterConfig? ReadConfig(string? text, string source)
    {
        try
        {
            var config = UpdateFiles.ReadJson<UpdaterConfig>(text);
            config.RefuseUnsafeAddresses(source);
            return config;
        }
        catch (JsonException e)
        {
            GameLog.LogError("HotFix: the update configuration " + source + " is not valid: " + e.Message);
            return null;
        }
    }

    /// <summary>The package's bundle and list copied to the local root where it has none.</summary>
    void PutBuiltInCopies()
    {
        try { Directory.CreateDirectory(mLocalABRootPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("创建文件夹失败:" + mLocalABRootPath + "-------" + e.Message);
            return;
        }
        CopyBuiltIn(abName, localfile!);
        CopyBuiltIn("/files.txt", mLocalABRootPath + "/files.txt");
    }

    void CopyBuiltIn(string name, string target)
    {
        if (File.Exists(target)) return;
        var source = mStreamingAssetsPath + name;
        if (!File.Exists(source)) return;
        try { WriteABToLocal(target, File.ReadAllBytes(source)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("HotFix: " + name + " could not be copied from the package: " + e.Message);
        }
    }

    /// <summary>
    /// The downloaded bundle goes to a temporary file and replaces the local copy only when its digest is the one
    /// the server's list names; then the list replaces the local "files.txt". A mismatch keeps both local files.
    /// </summary>
    void InstallDownloadedBundle(byte[] bytes, string expectedDigest, string list)
    {
        var temp = localfile + ".download";
        try
        {
            File.WriteAllBytes(temp, bytes);
            var digest = Utils.GetFileMD5(temp);
            if (!string.Equals(digest, expectedDigest, StringComparison.OrdinalIgnoreCase))
            {
                GameLog.LogError($"HotFix: the downloaded code bundle's digest {digest} is not the listed {expectedDigest}; the local copy is kept");
                File.Delete(temp);
                return;
            }
            File.Move(temp, localfile!, overwrite: true);
            UpdateFiles.WriteTextAtomic(mLocalABRootPath + "/files.txt", list);
            GameLog.Log("remotefileConfig.text: " + expectedDigest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("HotFix: the downloaded code bundle could not be put in place: " + e.Message);
        }
    }

    /// <summary>Fetches the address until it answers without error, every 0.5 seconds; the error function may change the address.</summary>
    internal IEnumerator DownloadFile(string address, Func<string, string>? error)
    {
        while (true)
        {
            wwwDownLoad?.Dispose();
            wwwDownLoad = null;
            if (textTip.IsAlive()) textTip!.transform.localScale = Vector3.One;
            _request?.Dispose();
            _request = HttpRequest.Get(address);
            var op = _request.Send();
            yield return op;
            if (string.IsNullOrEmpty(op.error))
            {
                wwwDownLoad = op;
                yield break;
            }
            GameLog.LogWarning("HotFix: " + address + " failed: " + op.error);
            var text = op.error;
            op.Dispose();
            if (error is not null) address = error(text);
            yield return new WaitRealSeconds(0.5f);
        }
    }

    /// <summary>An outside update SDK is in charge when its marker is among the package's files.</summary>
    public void DetectExternalUpdater() => useExternalUpdater = File.Exists(mStreamingAssetsPath + "/" + ExternalUpdaterMarker);

    /// <summary>Moves a bundle and list that the outside update SDK left ("newbrevantandroid", "newfiles.txt") into place.</summary>
    public void MergeDll()
    {
        var newDll = mLocalABRootPath + "/newbrevantandroid";
        var newFile = mLocalABRootPath + "/newfiles.txt";
        GameLog.Log("尝试合并dll,newDll=" + newDll + ",newFile=" + newFile + ",dll是否存在=" + File.Exists(newDll) + "，txt是否存在=" + File.Exists(newFile));
        if (!File.Exists(newDll) || !File.Exists(newFile))
        {
            GameLog.Log("没有新的dll,不做dll合并");
            return;
        }
        try
        {
            File.Move(newDll, mLocalABRootPath + abName, overwrite: true);
            File.Move(newFile, mLocalABRootPath + "/files.txt", overwrite: true);
            GameLog.Log("vad---------dll合并完毕-------------------------");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("HotFix: the outside updater's bundle could not be merged: " + e.Message);
        }
    }

    /// <summary>Writes all bytes to the path, its folder made when missing, through a temporary file.</summary>
    internal void WriteABToLocal(string path, byte[] bytes) => UpdateFiles.WriteBytesAtomic(path, bytes);

    string? ReadBuiltInText(string name) => ReadFile(mStreamingAssetsPath + name);

    /// <summary>The whole text of a file; a missing one logs a warning, an unreadable one an error, both giving none.</summary>
    static string? ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            GameLog.LogWarning(string.Format("File {0} not exist!", path));
            return null;
        }
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError(string.Format("Load file {0} error!", path));
            return null;
        }
    }

    /// <summary>
    /// Counts whole seconds from its start (and again from each dismissal of the box) while the loader works; at
    /// every <see cref="maxWaitTime"/>-th count the time-out box comes up when it is not already on screen.
    /// </summary>
    public IEnumerator Timer()
    {
        countFrom = Time.realtimeSinceStartup;
        while (!isFinished)
        {
            yield return null;
            int count = 1 + (int)(Time.realtimeSinceStartup - countFrom);
            if (count == (int)timeNum) continue;
            timeNum = count;
            if (timeNum % maxWaitTime == 0 && isShowPrefab && !isPrefabHave)
                ShowMessageBox(() => App.Quit());
        }
        if (isPrefabHave) HideMessageBox();
    }

    /// <summary>The real time the seconds of <see cref="Timer"/> are counted from.</summary>
    static float countFrom;

    /// <summary>The time-out box: the left button hides it and starts the count again, the right one runs <paramref name="quit"/>.</summary>
    public static void ShowMessageBox(Action quit)
    {
        isPrefabHave = true;
        GameLog.Log("HotFix: time-out box shown");
        if (!uiPrefab.IsAlive()) return;
        var box = uiPrefab!.transform;
        box.localScale = Vector3.One;
        SetText(box, "Panel/ContentLabel", TimeoutText);
        SetText(box, "Panel/Grid/LButton/LLabel", RetryLabel);
        SetText(box, "Panel/Grid/RButton/RLabel", QuitLabel);
        if (box.Find("Panel/Grid/RButton")?.gameObject.GetComponent<UIButton>() is { } right) right.actionClick = quit;
        if (box.Find("Panel/Grid/LButton")?.gameObject.GetComponent<UIButton>() is { } left) left.actionClick = HideMessageBox;
    }

    static void HideMessageBox()
    {
        if (uiPrefab.IsAlive()) uiPrefab!.transform.localScale = Vector3.Zero;
        isPrefabHave = false;
        timeNum = 1;
        countFrom = Time.realtimeSinceStartup;
    }

    static void SetText(Transform root, string path, string text)
    {
        if (root.Find(path)?.gameObject.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>Finds this device's public address through the built-in "sdkInfo.json" and tells whether it is allowed to open the panel.</summary>
    public IEnumerator JudgeIsInside()
    {
        isWhiteIp = false;
        var file = mStreamingAssetsPath + "/sdkInfo.json";
        string? getipUrl = null;
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("getipUrl", out var url) && url.ValueKind == JsonValueKind.String)
                    getipUrl = url.GetString();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                GameLog.LogError("获取sdk配置文件失败:" + file + "-------" + e.Message);
            }
        }
        if (string.IsNullOrEmpty(getipUrl) || whiteList.Length == 0) yield break;
        if (!UpdateFiles.IsAllowedServer(getipUrl))
        {
            GameLog.LogError("HotFix: the address service of sdkInfo.json is neither HTTPS nor loopback; the panel stays closed");
            yield break;
        }
        using var request = HttpRequest.Get(getipUrl);
        var op = request.Send();
        yield return op;
        if (!string.IsNullOrEmpty(op.error))
        {
            GameLog.LogError("获取ip失败:" + getipUrl + "  " + op.error);
            op.Dispose();
            yield break;
        }
        var ip = op.text?.Trim() ?? "";
        op.Dispose();
        isWhiteIp = Array.IndexOf(whiteList, ip) >= 0;
        // The device's public address is personal data: the log says only whether it is allowed.
        Log.Info("self ip is " + (isWhiteIp ? "on the allow-list" : "not on the allow-list"));
    }

    /// <summary>The hidden channel panel: open for allowed devices only, it waits for the access code and then offers the channel flags.</summary>
    public IEnumerator TrySwitchTmpFlagStage(GameObject? unused)
    {
        yield return JudgeIsInside();
        if (!CheckCanSwitchFlag()) yield break;
        var panel = GameObject.Find(LogoRoot)?.transform.Find("CheatPanel");
        if (panel is null) yield break;
        panel.localScale = Vector3.One;
        cheatIndex = 0;
        string[] arrows = ["UpBtn", "DownBtn", "LeftBtn", "RightBtn"];
        for (int i = 0; i < arrows.Length; i++)
        {
            var key = (char)('1' + i);
            if (panel.Find("ButtonArea/" + arrows[i])?.gameObject.GetComponent<UIButton>() is { } button)
                button.actionClick = () => OnClickCheatBtn(key);
        }
        cheatEndTime = Time.time + 2f;
        while (isShowCheatFlagArea ? GameConst.tmpFlag is null : cheatEndTime >= Time.time)
            yield return null;
        yield return 0;
    }

    public void OnClickCheatBtn(char key)
    {
        var code = cheatPassword;
        if (cheatIndex >= code.Length) return;
        if (key != code[cheatIndex])
        {
            cheatIndex = 0;
            return;
        }
        cheatEndTime += 5f;
        cheatIndex++;
        if (cheatIndex < code.Length) return;
        cheatIndex = 0;
        ShowCheatFlagArea();
    }

    /// <summary>Shows one button per channel flag, once; choosing one stores it as the run's flag.</summary>
    public void ShowCheatFlagArea()
    {
        if (isShowCheatFlagArea) return;
        isShowCheatFlagArea = true;
        var area = GameObject.Find(LogoRoot)?.transform.Find("CheatPanel/FlagArea");
        if (area is null) return;
        area.localScale = Vector3.One;
        var template = area.Find("tmpBtn");
        if (template is null) return;
        foreach (var flag in flags)
        {
            var copy = EngineObject.Instantiate(template.gameObject, template.parent);
            copy.transform.localScale = Vector3.One;
            if (copy.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } label) label.text = flag;
            var chosen = flag;
            if (copy.GetComponent<UIButton>() is { } button)
                button.actionClick = () =>
                {
                    GameConst.tmpFlag = chosen;
                    foreach (var b in _flagButtons) EngineObject.Destroy(b);
                    _flagButtons.Clear();
                };
            _flagButtons.Add(copy);
        }
    }

    /// <summary>Forgets the run's loader and its static state (a fresh engine in each test).</summary>
    internal static void Reset()
    {
        instances = null;
        uiPrefab = null;
        isPrefabHave = false;
        isShowPrefab = false;
        timeNum = 1;
        countFrom = 0;
    }
}
