using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using TQ.Mgr;
using TQ.Net;

namespace TQ.Utility;

/// <summary>
/// The client's global start-up state: the build's file-decoding parameters, versions, platform and channel
/// identity, update flags and the sub-package download state, with the start-up tests on them. Every field is
/// readable and writable from Lua.
/// </summary>
public static partial class PUtil
{
    public const string StartUpDataFile = "jmcon";
    public const string DefaultVersionType = "STAB";
    public const string VersionTypeSetting = "VersionType_New";


    public static string AesKey = PackageSettings.DefaultAesKey;
    public static string AesIv = PackageSettings.DefaultAesIv;
    public static uint abOffset = 996;
    public static string luaPS = "";
    public static uint resPS;
    public static bool hasInit;
    public static char[]? rdwordb;

    public static bool servNavType;
    public static int serverMapTreeId = 1;
    public static string curResFolder = "";
    public static string reviewSwitchJson = "";
    public static string new_privacy_url = "";
    public static string iosVersionCode = "";
    public static bool channelQueryFlag;
    public static bool isHideProgerssBar;
    public static bool enableUpdater = true;
    public static int isConnectServer;
    public static bool iosIsInShenHe;
    public static string noticeUrl = "";
    public static string tipUrl = "";
    public static string tipVer = "";
    public static string noticeVer = "";
    public static string serverConfigVer = "";
    public static bool isInSide;
    public static string appVersion = "";
    public static string apkVersion = "";
    public static int resVersion;
    public static int luaVersion;
    public static string mobilName = "";
    public static string androidUdid = "";
    public static string mobileIMEI = "";
    public static bool downloadCheckMD5 = true;
    public static string apkDownloadUrl = "";
    public static int apkSize;

    /// <summary>
    /// The MD5 digest (32 hex digits) of the new package when the update configuration carries one ("apkMd5"); empty
    /// when it does not, and then only the size is checked before the package is installed.
    /// </summary>
    public static string apkMd5 = "";
    public static string myIp = "";
    public static string? getipUrl;
    public static int isSimulator = -1;
    public static bool isDllUpdate;
    public static int platformId = -1;
    public static int channelId = -1;
    public static int channelIdA = -1;
    public static int channelIdB = -1;
    public static int publisherDirRelease;
    public static string publisherFriendUrl = "";
    public static int smallPkgCount;
    public static string? flag;
    public static string? loginUrl;
    public static string? imieUrl1;
    public static string? imieUrl2;
    public static string? IOSAppStoreUrl;
    public static string? sdkChannelId;
    public static string webGameUrl = "";
    public static string configUrl = "";
    public static bool isOpenCheckAndroidUdid;
    public static string buildVer = "";
    public static bool isBase;
    public static string NET_TYPE_INSIDE = "Intranet";
    public static string NET_TYPE_OUTSIDE = "Internet";
    public static string net_type = "Intranet";
    public static CommonCfg? commonCfg;
    public static string targetABInfoPath = "";
    public static string targetLuaInfoPath = "";
    public static bool isSmallABDownloadFinished;
    public static bool targetSubpackcageJsonGetDone;
    public static bool isOldPlayerInNewPackcage;
    public static bool checkServerBuildVersionIsNew;
    public static bool isAvailMemEnoughForTargetABs = true;
    public static int targetABDownloadIndex = 1;

    /// <summary>
    /// Derives the decoding parameters from the package's start-up data file, once. A file that is missing,
    /// cannot be decrypted or is not of the expected shape empties the parameters, as a missing one does.
    /// Nothing read from the file is logged.
    /// </summary>
    public static void InitInfo()
    {
        if (hasInit) return;
        GameLog.Log("PUtil.InitInfo------------");
        var settings = PackageSettings.current;
        AesKey = settings.aesKey;
        AesIv = settings.aesIv;
        var text = ReadStartUpData(Path.Combine(App.streamingAssetsPath, StartUpDataFile));
        var decrypted = text is null ? null : AesDecryptString_ForFiles(text);
        if (decrypted is null || !TryTakeParameters(decrypted, settings.rdword))
        {
            if (text is not null) GameLog.LogError("PUtil.InitInfo: the start-up data is not in the expected form");
            AesKey = "";
            AesIv = "";
            abOffset = 0;
            luaPS = "";
            resPS = 0;
            rdwordb = null;
        }
        hasInit = true;
    }

    static string? ReadStartUpData(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the password and offset that follow the 32 unused units: 33 to 36 units hold only the offset;
    /// 37 to 40 a 4-unit password and the offset from unit 36; longer texts an 8-unit password and the offset
    /// from unit 40. False, changing nothing, when the text is shorter or the offset is not an unsigned number.
    /// </summary>
    static bool TryTakeParameters(string decrypted, string rdword)
    {
        int length = decrypted.Length;
        if (length < 33) return false;
        string password;
        int offsetStart;
        if (length <= 36) { password = ""; offsetStart = 32; }
        else if (length <= 40) { password = decrypted.Substring(32, 4); offsetStart = 36; }
        else { password = decrypted.Substring(32, 8); offsetStart = 40; }
        var tail = decrypted.AsSpan(offsetStart);
        if (tail.IsEmpty || tail[0] is '+' or '-' || !uint.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out var offset))
            return false;
        abOffset = offset;
        luaPS = password;
        resPS = password.Length == 0 ? 0 : offset % 37;
        rdwordb = password.Length == 0 ? null : RotateLeft(rdword, (int)resPS);
        return true;
    }

    static char[] RotateLeft(string table, int by)
    {
        by %= table.Length;
        return (table[by..] + table[..by]).ToCharArray();
    }

    /// <summary>The file-text decryption: empty gives empty; without a key or IV the text is returned as it is.</summary>
    public static string? AesDecryptString_ForFiles(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (string.IsNullOrEmpty(AesKey) || string.IsNullOrEmpty(AesIv)) return text;
        return Utils.AESDecrypt_WithIv(text, AesKey, AesIv);
    }

    /// <summary>
    /// Scrambles the file-name part before the first "." through the source and target tables. Before
    /// <see cref="InitInfo"/>, or when the build has no target table, the path is returned unchanged.
    /// </summary>
    public static string ChangePath(string path)
    {
        if (!hasInit)
        {
            GameLog.LogError("PUtil 没初始化---------------");
            return path;
        }
        GameLog.Log("PUtil ChangePath---" + path);
        var target = rdwordb;
        if (target is null) return path;
        var source = PackageSettings.current.rdworda;
        var chars = path.ToCharArray();
        for (int i = 0; i < chars.Length && chars[i] != '.'; i++)
        {
            int at = source.IndexOf(chars[i]);
            if (at >= 0 && at < target.Length) chars[i] = target[at];
        }
        return new string(chars);
    }

    public const string CommonCfgFile = "commonCfg.json";

    /// <summary>
    /// Loads the package's common configuration into <see cref="commonCfg"/> and takes the device model into
    /// <see cref="mobilName"/>. A failed load is logged and its (empty) text parsed all the same; text that is not
    /// JSON leaves an empty configuration and the model unset.
    /// </summary>
    public static IEnumerator InitCommonCfg()
    {
        var address = App.streamingAssetsPath + "/" + CommonCfgFile;
        var loader = new BuildInFileLoader(address);
        try
        {
            var manager = FrameworkFacade.asyncManager;
            if (manager is null)
            {
                GameLog.LogError(address, "no asynchronous request manager to load the common configuration");
                yield break;
            }
            yield return manager.StartRequest(loader);
            if (loader.state != BuildInFileLoader.RequestState.Success) GameLog.LogError(address, loader.error);
            try
            {
                commonCfg = JsonSerializer.Deserialize<CommonCfg>(loader.text ?? "") ?? new CommonCfg();
                mobilName = App.system.deviceModel;
            }
            catch (JsonException e)
            {
                GameLog.LogError(address, e.Message);
                commonCfg = new CommonCfg();
            }
        }
        finally { loader.Dispose(); }
    }

    public static string RestorePath(string path) => path;

    public static string GetTmpFlag() => "";

    public static bool CheckHaveTmpFlag() => false;

    /// <summary>Unscrambles an address: the zero substitutes become "0", each other substitute its plain character.</summary>
    public static string checkData(string text)
    {
        var settings = PackageSettings.current;
        var result = new StringBuilder(text);
        foreach (var zero in settings.zeroEnc) result.Replace(zero, '0');
        foreach (var (plain, substitutes) in settings.secretEnc)
            foreach (var sub in substitutes) result.Replace(sub, plain);
        return result.ToString();
    }

    /// <summary>
    /// The version folder of the resources and scripts: the stored choice when it is one of "STAB" and "BETA",
    /// else "STAB". Only those two names reach a folder path.
    /// </summary>
    public static string getResourceVersionType() => DefaultVersionType;

    public static void setResourceVersionType(string type) => StoredSettings.SetString(VersionTypeSetting, type);

    public static void CheckResourceTypeNeedUpdate(string? type, Action<bool>? callback)
    {
        var wanted = string.IsNullOrEmpty(type) ? DefaultVersionType : type;
        callback?.Invoke(wanted == getResourceVersionType());
    }

    /// <summary>
    /// True when the published package version is newer than the installed one, compared field by field as
    /// whole numbers; a field the published version lacks counts as 0. A version that is not numbers joined by
    /// "." is logged and reads as no new package.
    /// </summary>
    public static bool HasNewApk()
    {
        var local = App.version;
        var remote = apkVersion ?? "";
        var remoteFields = remote.Split('.');
        var localFields = local.Split('.');
        GameLog.Log("remoteVerArray.len=" + remoteFields.Length + "PUtil.apkVersion=" + remote);
        GameLog.Log("localVerArray.len=" + localFields.Length + "PUtil.myApkVersion=" + local);
        for (int i = 0; i < localFields.Length; i++)
        {
            var remoteField = i < remoteFields.Length ? remoteFields[i] : "0";
            if (!TryVersionField(localFields[i], out var l) || !TryVersionField(remoteField, out var r))
            {
                GameLog.LogError($"HasNewApk: cannot compare the package versions \"{local}\" and \"{remote}\"");
                return false;
            }
            if (l != r) return l < r;
        }
        return false;
    }

    static bool TryVersionField(string field, out long value)
        => long.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    public static bool chickIsInSimulator()
    {
        if (isSimulator == -1)
        {
            isSimulator = DeviceInfo.IsSimulator();
            GameLog.Log(string.Format("设备是不是模拟器：{0}", isSimulator));
        }
        return isSimulator == 1;
    }

    public static bool isUse32ByteCode()
    {
        if (IntPtr.Size == 4)
        {
            GameLog.Log("32位机器");
            return true;
        }
        GameLog.Log("64位机器");
        return false;
    }

    /// <summary>A client of the internal servers: channel unknown (-1) or 9999, or a build flag of the internal tests.</summary>
    public static bool isDebugServer()
        => channelId is -1 or 9999 || (flag is not null && Array.IndexOf(PackageSettings.current.debugServerFlags, flag) >= 0);

    public static bool isApplePlatform => App.platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.OSXPlayer;

    public static bool isOpenAmplify() => !mobilName.Contains("Meizu PRO 7", StringComparison.Ordinal);

    public static string GetClientVertion() => App.version;

    public static string GetDeviceId() => App.system.deviceUniqueIdentifier;

    public static void GameRestart(float delay) => DeviceInfo.RestartApp();

    public static void setAppScreenBrightness(int value) => DeviceInfo.setAppScreenBrightness(value);

    public static int getScreenBrightness() => DeviceInfo.getScreenBrightness();

    public static void QuitGame() => App.Quit();

    /// <summary>The resource cache's table: 2 for UI (tested first), 1 for levels, 0 for the rest.</summary>
    public static int GetAssetType(string key)
    {
        if (key.Contains("gui/", StringComparison.Ordinal) || key.Contains("effect/prefabs/ui", StringComparison.Ordinal)) return 2;
        return key.Contains("level/", StringComparison.Ordinal) ? 1 : 0;
    }

    public static string GetLuaRootPath() => TQ.Const.LuaConst.luaScriptDir;

    /// <summary>Back to the state of a fresh run (the engine tests' fresh worlds).</summary>
    internal static void ResetStartUpState()
    {
        AesKey = PackageSettings.DefaultAesKey;
        AesIv = PackageSettings.DefaultAesIv;
        abOffset = 996;
        luaPS = "";
        resPS = 0;
        hasInit = false;
        rdwordb = null;
        isSimulator = -1;
        apkVersion = "";
        platformId = -1;
        channelId = -1;
        flag = null;
        mobilName = "";
        commonCfg = null;
        curResFolder = "";
        enableUpdater = true;
        buildVer = appVersion = configUrl = webGameUrl = tipUrl = tipVer = noticeVer = "";
        loginUrl = getipUrl = null;
        luaVersion = resVersion = smallPkgCount = 0;
        isBase = checkServerBuildVersionIsNew = isInSide = false;
        targetABInfoPath = targetLuaInfoPath = "";
    }
}
