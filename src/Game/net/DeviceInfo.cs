using System.Globalization;
using Engine.Device;

namespace TQ.Net;

/// <summary>The device queries of the start-up state and the boot, answered by the Android activity.</summary>
public static class DeviceInfo
{
    /// <summary>1 when the device is an emulator; 0 when the activity cannot be reached.</summary>
    public static int IsSimulator() => DeviceActivity.current?.Call<int>("isSimulator") ?? 0;

    /// <summary>Asks the activity to restart the application; its failure reaches the caller.</summary>
    public static void RestartApp()
    {
        var activity = DeviceActivity.current ?? throw new InvalidOperationException("the device activity cannot be reached");
        activity.Call("RestartApp");
    }

    public static void setAppScreenBrightness(int value) => DeviceActivity.current?.Call("setAppScreenBrightness", value);

    public static int getScreenBrightness() => DeviceActivity.current?.Call<int>("getScreenBrightness") ?? 0;

    public static void CopyTextToClipboard(string text) => DeviceActivity.current?.Call("copyTextToClipboard", text);

    /// <summary>1 means Wi-Fi; 0 when the activity cannot be reached.</summary>
    public static int GetNetWorkType() => DeviceActivity.current?.Call<int>("getNetWorkType") ?? 0;

    /// <summary>Asks the device to install the package file; its failure reaches the caller.</summary>
    public static void InstallApk(string path)
    {
        var activity = DeviceActivity.current ?? throw new InvalidOperationException("the device activity cannot be reached");
        activity.Call("InstallApk", path);
    }

    /// <summary>The activity's "getSystemVersion" text as a number; 0 when the activity cannot answer or the text is no number.</summary>
    public static float GetSystemVersion()
    {
        var text = DeviceActivity.current?.Call<string>("getSystemVersion") ?? "";
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    /// <summary>The device's total memory in bytes as the activity reports it; 0 when not known.</summary>
    public static long GetTotalMemory() => DeviceActivity.current?.Call<long>("getTotalMemory") ?? 0;

    public static void InitAddObserverNetWork() => DeviceActivity.current?.Call("InitAddObserverNetWorkChange");

    public static int GetNotchSize() => DeviceActivity.current?.Call<int>("getNotchSize") ?? 0;

    public static int GetIsRoundedrectangle() => 0;

    /// <summary>The channel-flag query has no platform answer; it reports no flag.</summary>
    public static bool OnSDKQueryChannelFlag() => false;
}
