using System.Globalization;
using Engine;
using Engine.Device;

namespace TQ.Net;

/// <summary>
/// The bridge to the Android activity for device facts and device actions. Each query has a try form (true when
/// the activity answered, the fallback in its out value otherwise) and a plain form (the answer or the fallback);
/// without an activity nothing is called. A failure of the activity's own call passes to the caller.
/// </summary>
public static class DeviceInfo
{
    /// <summary>The installation's own package id, for the details page when no other package is named.</summary>
    public static string applicationIdentifier => App.identifier;

    static bool TryCall<T>(string method, out T value, T fallback, params object?[] args)
    {
        var activity = DeviceActivity.current;
        if (activity is null)
        {
            value = fallback;
            return false;
        }
        value = activity.Call<T>(method, args);
        return true;
    }

    static bool TryCallStatic<T>(string method, out T value, T fallback)
    {
        var activity = DeviceActivity.current;
        if (activity is null)
        {
            value = fallback;
            return false;
        }
        value = activity.CallStatic<T>(method);
        return true;
    }

    static void Call(string method, params object?[] args) => DeviceActivity.current?.Call(method, args);

    public static bool TryGetNotchSize(out int size)
    {
        if (!TryCall("getNotchSize", out size, 0)) return false;
        Log.Info("调用了安卓的getNotchSize，size=" + size);
        return true;
    }

    public static int GetNotchSize()
    {
        TryCall("getNotchSize", out int size, 0);
        return size;
    }

    /// <summary>The battery level from 0 to 1; the activity answers a percentage.</summary>
    public static bool TryGetBatteryLife(out float level)
    {
        level = -1f;
        if (!TryCall("getBatteryLevel", out int percent, 0)) return false;
        level = percent / 100f;
        return true;
    }

    public static float GetBatteryLife()
    {
        TryGetBatteryLife(out var level);
        return level;
    }

    /// <summary>True only when the activity answered a brightness other than −1.</summary>
    public static bool TryGetBrightness(out int brightness)
        => TryCall("TryGetBrightness", out brightness, -1) && brightness != -1;

    public static int GetBrightness()
    {
        TryCall("TryGetBrightness", out int brightness, -1);
        return brightness;
    }

    public static bool TryGetWifiLevel(int numLevels, out int level) => TryCall("getWifiLevel", out level, -1, numLevels);

    public static int GetWifiLevel(int numLevels)
    {
        TryGetWifiLevel(numLevels, out var level);
        return level;
    }

    public static bool TryGetNetLevel(int numLevels, out int level) => TryCall("getNetLevel", out level, -1, numLevels);

    public static int GetNetLevel(int numLevels)
    {
        TryGetNetLevel(numLevels, out var level);
        return level;
    }

    public static bool TryGetNetType(out int type) => TryCall("getNetWorkType", out type, -1);

    /// <summary>1 means Wi-Fi; 0 (not −1, as the try form gives) when the activity cannot be reached.</summary>
    public static int GetNetWorkType() => TryGetNetType(out var type) ? type : 0;

    public static bool TryGetNetName(out string name) => TryCall("getOperatorName", out name, "");

    public static string GetNewWorkName()
    {
        TryGetNetName(out var name);
        return name;
    }

    public static bool TryGetCpuName(out string cpuName) => TryCallStatic("onGetCpuInfo", out cpuName, "");

    public static string GetCpuName()
    {
        TryGetCpuName(out var name);
        return name;
    }

    public static bool IsGpsEnabled()
    {
        TryCall("isGpsEnabled", out bool on, false);
        return on;
    }

    public static bool IsLocatePermissionAccess()
    {
        TryCall("isLocatePermissionAccess", out bool granted, false);
        return granted;
    }

    /// <summary>1 when the device is an emulator; 0 when the activity cannot be reached.</summary>
    public static int IsSimulator()
    {
        TryCall("isSimulator", out int answer, 0);
        return answer;
    }

    /// <summary>The system version cut before its second full stop: "10.2.1" is 10.2, "11" is 11; 0 when unknown.</summary>
    public static float GetSystemVersion()
    {
        TryCall("getSystemVersion", out string text, "");
        return ParseSystemVersion(text);
    }

    internal static float ParseSystemVersion(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        int first = text.IndexOf('.');
        int second = first < 0 ? -1 : text.IndexOf('.', first + 1);
        var head = second < 0 ? text : text[..second];
        return float.TryParse(head, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    public static int getScreenBrightness()
    {
        TryCall("getScreenBrightness", out int answer, 0);
        return answer;
    }

    /// <summary>The publisher SDK's permission state; 0 when the activity cannot be reached.</summary>
    public static int checkNeedPermissionState()
    {
        TryCall("checkNeedPermissionState", out int answer, 0);
        return answer;
    }

    public static bool TrySetBrightness(int brightness)
    {
        TryCall("TrySetBrightness", out bool done, false, brightness);
        return done;
    }

    public static void SetBrightness(int value) => TrySetBrightness(value);

    public static void setAppScreenBrightness(int birghtessValue) => Call("setAppScreenBrightness", birghtessValue);

    public static bool StartLocation(long minTime, long minDistance)
    {
        TryCall("startGpsLocate", out bool started, false, minTime, minDistance);
        return started;
    }

    public static void StopLocation() => Call("stopGpsLocate");

    public static void SetLocateType(int type) => Call("setGpsLocateType", type);

    /// <summary>Opens the device's location settings; the prompt texts belong to the device's own dialog.</summary>
    public static void OpenGps(string tipTitle, string tipContent, string cancelTitle, string confirmTitle) => Call("openGPS");

    public static void RequestLocatePermission() => Call("requestLocatePermission");

    public static void requestNeedPermission() => Call("requestNeedPermission");

    public static void CopyTextToClipboard(string text) => Call("copyTextToClipboard", text);

    public static void OpenAppDetailIntent(string? pkgName)
        => Call("gotoAppDetailIntent", string.IsNullOrEmpty(pkgName) ? applicationIdentifier : pkgName);

    /// <summary>Saves a picture to the gallery; the activity takes the name first, then the path.</summary>
    public static void SaveScreenShootToLocal(string picPath, string picName)
        => DeviceActivity.current?.CallStatic("savePng", picName, picPath);

    /// <summary>Asks the activity to restart the application; its failure reaches the caller.</summary>
    public static void RestartApp()
    {
        var activity = DeviceActivity.current ?? throw new InvalidOperationException("the device activity cannot be reached");
        activity.Call("RestartApp");
    }

    /// <summary>
    /// Asks the device to install a package file. The desktop installs nothing: the activity only records the
    /// request, since the file comes from an address nothing has verified. Its failure reaches the caller.
    /// </summary>
    public static void InstallApk(string apkPath)
    {
        Log.Info("installapk,path=" + apkPath);
        var activity = DeviceActivity.current ?? throw new InvalidOperationException("the device activity cannot be reached");
        activity.Call("InstallApk", apkPath);
    }

    public static void InitAddObserverNetWork() => DeviceActivity.current?.CallStatic("InitAddObserverNetWorkChange");

    public static string GetDeviceVersion() => "Android";

    /// <summary>Whether the screen has rounded corners, as the game manager's 0/1 field holds it; never.</summary>
    public static int GetIsRoundedrectangle() => 0;

    /// <summary>
    /// The device's total memory in bytes as the activity reports it; 0 (which the boot's memory test reads as
    /// "not known") without an activity or an answer.
    /// </summary>
    public static long GetTotalMemory()
    {
        TryCall("getTotalMemory", out long bytes, 0L);
        return bytes;
    }

    public static bool IsAppInstalled(string channel) => false;

    public static string GetAsmRequestJsonData() => "";

    public static bool OnSDKGetPingGuoKan() => false;

    public static bool OnSDKGetIsSDKInit() => false;

    public static void OnSDKLogin() { }

    public static void OnSDKLogout() { }

    public static void onDeleteAccount() { }

    public static void OnSDKCustomizeEvent(string eventId, string customizeEvent) { }

    public static void OnQudaoZhifu(string productId, string orderId, string extentData, string amount, string serverId,
        string roleId, string roleName, string roleLevel, string vip, string productName, string serverName, string appExtends)
        => Log.Info("OnQudaoZhifu_Rezezuz        ");

    /// <summary>The channel-flag query has no platform answer; it reports no flag.</summary>
    public static bool OnSDKQueryChannelFlag() => false;
}
