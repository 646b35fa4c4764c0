using System.Collections;
using System.Text.Json;
using Engine;
using TQ.Const;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The first update step of the boot scene and the owner of every update path and address. In order: the built-in
/// package version record, the configuration server's base address from the built-in "/update.txt", a saved
/// "update_temp.json" (which skips the servers), else the resource folder from "vercfg.json" and the configuration
/// of that folder, a redirect when the configuration asks for one, and the copies into the shared state. Without a
/// configuration updating stays off and the boot goes on with the package's own files.
/// </summary>
public class UpdaterHandler : IUpdaterHandler
{
    public const string UpdateBaseFile = "/update.txt";
    public const string SavedConfigFile = "/update_temp.json";

    public bool enableUpdater;
    public PkgVersion pkgVer = new();
    public UpdaterConfig? config;
    public string pkgPatchURL = "";
    public string pkgPatchLuaURL = "";
    public string resPatchListURL = "";
    public string? serverListURL;
    public int serverListSwitch;

    string _pkgVerFile;
    readonly string _pkgVerBuildInFile;
    string _luaInfoFile;
    readonly string _luaInfoBuildInFile;
    readonly string _luaZipBuildInFile;
    readonly string _lua64ZipBuildInFile;
    readonly string _luaPatchTempPath;
    readonly string _lua64PatchTempPath;
    string _resInfoFile;
    readonly string _resInfoBuildInFile;
    readonly string _resPatchTempPath;
    readonly string _servListInfoFile;
    readonly string _servListInfoBuildInFile;
    readonly string _resFilesBuildInFile;

    public UpdaterHandler()
    {
        var builtIn = Utils.streamingAssetsUrl;
        var data = App.persistentDataPath;
        var temp = App.temporaryCachePath;
        _pkgVerBuildInFile = builtIn + "/version.json";
        _luaInfoBuildInFile = builtIn + "/lua_info.json";
        _luaZipBuildInFile = builtIn + "/lua.zip";
        _lua64ZipBuildInFile = builtIn + "/lua64.zip";
        _luaPatchTempPath = temp + "/patch/lua/";
        _lua64PatchTempPath = temp + "/patch/lua64/";
        _resInfoBuildInFile = builtIn + "/res_info.json";
        _resPatchTempPath = data + "/patch/res/";
        _servListInfoFile = data + "/server_list_info.json";
        _servListInfoBuildInFile = builtIn + "/server_list_info.json";
        _resFilesBuildInFile = builtIn + "/res_files.json";
        (_pkgVerFile, _luaInfoFile, _resInfoFile) = VersionFolderFiles();
    }

    bool IUpdaterHandler.enableUpdater => enableUpdater;

    public string pkgVerFile => _pkgVerFile;
    public string pkgVerBuildInFile => _pkgVerBuildInFile;
    public string luaInfoFile => _luaInfoFile;
    public string luaInfoBuildInFile => _luaInfoBuildInFile;
    public string luaZipBuildInFile => PUtil.isUse32ByteCode() ? _luaZipBuildInFile : _lua64ZipBuildInFile;
    public string luaPatchTempRoot => PUtil.isUse32ByteCode() ? _luaPatchTempPath : _lua64PatchTempPath;
    public string resInfoFile => _resInfoFile;
    public string resInfoBuildInFile => _resInfoBuildInFile;
    public string resPatchTempRoot => _resPatchTempPath;
    public string resDiffFileName => "diff_info.json";
    public string serverListFile => _servListInfoFile;
    public string serverListBuildInFile => _servListInfoBuildInFile;
    public string resFilesBuildInFile => _resFilesBuildInFile;

    static (string, string, string) VersionFolderFiles()
    {
        var folder = App.persistentDataPath + "/" + PUtil.getResourceVersionType();
        return (folder + "/version.json", folder + "/lua_info.json", folder + "/res_info.json");
    }

    /// <summary>The stored remote resource folder ("VersionType_New"), else the one "vercfg.json" chose.</summary>
    static string RemoteFolder()
    {
        var folder = StoredSettings.GetString(PUtil.VersionTypeSetting, PUtil.curResFolder);
        if (folder.Length == 0) folder = PUtil.curResFolder;
        Log.Info("---getResourceVersionType_Remote----=" + folder + ",default_folder=" + PUtil.curResFolder);
        return folder;
    }

    /// <summary>The package record's address on the server; none while there is no configuration.</summary>
    public string? pkgVerURL => config is null ? null : config.androidMainUrl + RemoteFolder() + "/_new_brevant.json";

    public string GetLuaPatchFileURL(LuaVersion ver) => PUtil.Format("{0}/{1}.lua.zip", pkgPatchURL, ver.buildVer);
    public string GetResPatchFileURL(ResVersion ver) => PUtil.Format("{0}/{1}.res.zip", pkgPatchURL, ver.buildVer);
    public string GetPatchFileURL(ResVersion ver, string file) => PUtil.Format("{0}/res_{1}/{2}", pkgPatchURL, ver.buildVer, file);
    public string GetTargetPatchFileURL(string file) => PUtil.Format("{0}/{1}/{2}", pkgPatchURL, "SmallBundles", file);

    /// <summary>The configuration step; see the class summary. Every server answer is waited for until it succeeds.</summary>
    public virtual IEnumerator Initialize(InitSceneUIManager? uiManager)
    {
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("UpdaterHandler: no asynchronous request manager; updating stays off");
            yield break;
        }
        LoadBuildInPkgInfo();
        PUtil.flag = pkgVer.flag;
        PUtil.buildVer = string.IsNullOrEmpty(pkgVer.buildVer) ? App.version : pkgVer.buildVer;

        var baseFile = Utils.streamingAssetsUrl + UpdateBaseFile;
        var baseText = UpdateFiles.ReadLocal(baseFile, out var baseError);
        if (baseText is null) GameLog.LogError(baseFile + "\n" + baseError);
        var baseUrl = string.IsNullOrWhiteSpace(baseText) ? null : PackageSettings.OnCurrentServer(baseText.Trim());
        if (baseUrl is null)
        {
            GameLog.Log("UpdaterHandler: no update configuration; the package's own files are used");
            yield break;
        }
        if (!UpdateFiles.IsAllowedServer(baseUrl))
        {
            GameLog.LogError(baseFile + "\nthe configuration server is neither HTTPS nor a loopback address; updating stays off");
            yield break;
        }

        var saved = App.persistentDataPath + SavedConfigFile;
        if (File.Exists(saved))
        {
            config = ReadConfig(PUtil.LoadStringFromFile(saved), saved);
            if (config is not null) CopyConfig(config);
        }
        else
        {
            var cache = UpdateFiles.CacheText();
            string configUrl;
            if (string.IsNullOrEmpty(pkgVer.buildJob))
            {
                configUrl = (baseUrl + "update.json?v=" + cache).ToLowerInvariant();
            }
            else
            {
                var channel = "android" + (GameConst.tmpFlag ?? pkgVer.flag);
                var folderUrl = (baseUrl + "update_" + channel + "/vercfg.json?v=" + cache).ToLowerInvariant();
                GameLog.Log(PUtil.Format("2.serCfgUrl={0}", folderUrl));
                yield return manager.StartRequest(ForceText(folderUrl, text => ReadResourceFolder(text, folderUrl)));
                if (StoredSettings.GetString(PUtil.VersionTypeSetting, "").Length == 0)
                {
                    Log.Info("setResourceVersionType：" + PUtil.curResFolder);
                    PUtil.setResourceVersionType(PUtil.curResFolder);
                    StoredSettings.Save();
                    yield return new WaitSeconds(0.5f);
                }
                (_pkgVerFile, _luaInfoFile, _resInfoFile) = VersionFolderFiles();
                configUrl = (baseUrl + "update_" + channel + "/" + RemoteFolder() + ".json?v=" + cache).ToLowerInvariant();
                GameLog.Log(PUtil.Format("2.1.updateUrl:{0}", configUrl));
            }
            yield return manager.StartRequest(ForceText(configUrl, text =>
            {
                config = ReadConfig(text, configUrl);
                if (config is not null) CopyConfig(config);
            }));
        }
        if (config is null)
        {
            GameLog.LogError("UpdaterHandler: the update configuration could not be read; updating stays off");
            yield break;
        }

        GameLog.Log(PUtil.Format("3.是否重定向，Application.version:{0},config.appVersion：{1}，config.redirectUrl：{2} ", App.version, config.appVersion, config.redirectUrl));
        if (config.appVersion.Length > 0 && config.appVersion == App.version && config.redirectUrl.Length > 0)
        {
            var redirect = config.redirectUrl + "?v=" + UpdateFiles.CacheText();
            GameLog.Log("RedirectUrl Start ---" + redirect);
            yield return manager.StartRequest(ForceText(redirect, text =>
            {
                if (ReadConfig(text, redirect) is not { } redirected) return;
                config = redirected;
                CopyConfig(redirected);
                enableUpdater = PUtil.enableUpdater = redirected.enableUpdater;
                serverListURL = redirected.serverListURL;
            }));
        }

        PVersion.InitServerPkgVersion(PUtil.appVersion);
        PVersion.InitServerLuaVersion(PUtil.luaVersion);
        PVersion.InitServerResVersion(PUtil.resVersion);
        CopyFinal(config);
        GameLog.Log(PUtil.Format("4.enableUpdater:{0},serverListURL：{1},appVersion {2},LuaVersion {3},resVersion {4} ", enableUpdater, config.serverListURL, PUtil.appVersion, PUtil.luaVersion, PUtil.resVersion));
        GameLog.Log(PUtil.Format("4.1.loginUrl:{0},getipUrl：{1} ", PUtil.loginUrl, PUtil.getipUrl));
    }

    /// <summary>Reads the built-in package version record into <see cref="pkgVer"/>: bad JSON leaves an empty record, a failed read keeps the old one.</summary>
    public void LoadBuildInPkgInfo()
    {
        var text = UpdateFiles.ReadLocal(_pkgVerBuildInFile, out var error);
        if (text is null)
        {
            GameLog.LogError(_pkgVerBuildInFile, error);
            return;
        }
        try
        {
            pkgVer = UpdateFiles.ReadJson<PkgVersion>(text);
            GameLog.Log("1.LoadBuildInPkgInfo pkgVerBuildInFile :" + _pkgVerBuildInFile + " pkgVer.patchPath:" + pkgVer.patchPath);
        }
        catch (JsonException e)
        {
            GameLog.LogError(_pkgVerBuildInFile, e.Message);
            pkgVer = new PkgVersion();
        }
    }

    /// <summary>A request repeated until a loader of the address succeeds; its text then goes to <paramref name="take"/>.</summary>
    static ForceSuccessRequest ForceText(string address, Action<string?> take)
    {
        var request = new ForceSuccessRequest();
        request.Init(
            () => new BuildInFileLoader(address),
            r => ((BuildInFileLoader)r).state == BuildInFileLoader.RequestState.Success,
            r => take(((BuildInFileLoader)r).text),
            r => ((BuildInFileLoader)r).Dispose());
        return request;
    }

    /// <summary>"default_folder", then the folder of the last "version_folder" rule naming this application's version.</summary>
    static void ReadResourceFolder(string? text, string address)
    {
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            var root = doc.RootElement;
            if (root.TryGetProperty("default_folder", out var folder) && folder.ValueKind == JsonValueKind.String)
                PUtil.curResFolder = folder.GetString()!;
            if (root.TryGetProperty("version_folder", out var rules) && rules.ValueKind == JsonValueKind.String)
            {
                foreach (var rule in rules.GetString()!.Split('|'))
                {
                    var parts = rule.Split('=');
                    if (parts.Length < 2) continue;
                    if (parts[0] == App.version) PUtil.curResFolder = parts[1];
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            GameLog.LogError(address + "\n" + e.Message);
        }
    }

    static UpdaterConfig? ReadConfig(string? text, string source)
    {
        try
        {
            var read = UpdateFiles.ReadJson<UpdaterConfig>(text);
            read.RefuseUnsafeAddresses(source);
            return read;
        }
        catch (JsonException e)
        {
            GameLog.LogError(source + "\n" + e.Message);
            return null;
        }
    }

    /// <summary>The values every configuration, also a redirected one, hands to the shared state at once.</summary>
    static void CopyConfig(UpdaterConfig c)
    {
        PUtil.isInSide = c.isInside;
        PUtil.appVersion = c.appVersion;
        PUtil.luaVersion = c.luaVersion;
        PUtil.resVersion = c.resVersion;
        PUtil.tipUrl = c.tipUrl;
        PUtil.tipVer = c.tipVer;
        PUtil.noticeVer = c.noticeVer;
        PUtil.isOpenCheckAndroidUdid = c.isOpenCheckAndroidUdid;
        PUtil.configUrl = c.configUrl;
        PUtil.webGameUrl = c.webGameUrl;
        PUtil.smallPkgCount = c.smallPkgCount;
        PUtil.loginUrl = c.loginUrl;
        PUtil.getipUrl = c.getipUrl;
        PUtil.channelIdA = c.channelAId;
        PUtil.channelIdB = c.channelBId;
        PUtil.publisherDirRelease = c.publisherDirRelease;
        PUtil.serverMapTreeId = c.serverMapTreeId;
        PUtil.publisherFriendUrl = c.publisherFriendUrl;
    }

    void CopyFinal(UpdaterConfig c)
    {
        enableUpdater = PUtil.enableUpdater = c.enableUpdater;
        serverListSwitch = c.serverListSwitch;
        serverListURL = c.serverListSwitch == 1 ? c.serverListURL : c.serverListURL2;
        PUtil.servNavType = c.servNavType;
        PUtil.new_privacy_url = c.new_privacy_url;
        PUtil.reviewSwitchJson = c.reviewSwitchJson;
        PUtil.isHideProgerssBar = c.isHideProgerssBar;
        PUtil.apkDownloadUrl = c.apkDownloadUrl;
        PUtil.apkVersion = c.apkVersion;
        PUtil.apkSize = c.apkSize;
    }

    /// <summary>The patch addresses of the current build: the server's build version, else the local, else the package's.</summary>
    public void InitPackageVersion()
    {
        if (config is null)
        {
            GameLog.LogWarning("UpdaterHandler: no update configuration; no patch addresses");
            return;
        }
        var build = FirstNonEmpty(PVersion.serverBuildVer, PVersion.localBuildVer, PVersion.pkgBuildVer);
        var folder = RemoteFolder();
        pkgPatchURL = config.androidMainUrl + folder + "/" + build + "/patchinfo/";
        pkgPatchLuaURL = config.androidMainUrl + folder + "/" + build + "/patchlua/";
        GameLog.Log("6.开始升级pkgPatchURL:" + pkgPatchURL + " pkgPatchLuaURL:" + pkgPatchLuaURL);
        resPatchListURL = pkgPatchURL + "patch_list.json";
        PUtil.targetABInfoPath = pkgPatchURL;
        PUtil.targetLuaInfoPath = pkgPatchLuaURL;
    }

    static string FirstNonEmpty(params string?[] values)
    {
        foreach (var v in values) if (!string.IsNullOrEmpty(v)) return v;
        return "";
    }
}
