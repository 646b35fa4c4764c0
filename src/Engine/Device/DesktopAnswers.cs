using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// What a desktop answers when neither code nor the answers file does: a supported, non-emulated device on
/// Wi-Fi with a full battery, no notch, an initialised SDK on the internal test platform, and the machine's
/// own model, identifier, processor and free storage. Actions answer nothing.
/// </summary>
internal static class DesktopAnswers
{
    public const string TestPlatform = "9999";

    static readonly string[] Actions =
    [
        "initSDK", "checkNeedPermissionState", "customizeEvent", "onSubmitExtendData", "onDeleteAccount",
        "setAppScreenBrightness", "stopGpsLocate", "setGpsLocateType", "openGPS", "requestLocatePermission",
        "copyTextToClipboard", "savePng", "RestartApp", "InstallApk", "InitAddObserverNetWorkChange",
    ];

    public static IReadOnlyDictionary<string, Func<object?[], object?>> Create()
    {
        var answers = new Dictionary<string, Func<object?[], object?>>(StringComparer.Ordinal)
        {
            ["getIsSDKInit"] = _ => true,
            ["onGetPlatFormID"] = _ => TestPlatform,
            ["onGetPlatChannelID"] = _ => TestPlatform,
            ["onGetModelInfo"] = _ => App.system.deviceModel,
            ["onGetIMEIInfo"] = _ => App.system.deviceUniqueIdentifier,
            ["onGetCpuInfo"] = _ => ProcessorName(),
            ["onGetIpInfo"] = _ => "127.0.0.1",
            ["onGetAvailableInternalMemorySize"] = _ => FreeStorageBytes().ToString(CultureInfo.InvariantCulture),
            ["getSystemVersion"] = _ => "12",
            // 0 is "not known": the boot's memory test is then skipped rather than judged on a guess.
            ["getTotalMemory"] = _ => 0L,
            ["isSimulator"] = _ => 0,
            ["getNotchSize"] = _ => 0,
            ["getBatteryLevel"] = _ => 100,
            ["TryGetBrightness"] = _ => 128,
            ["getScreenBrightness"] = _ => 128,
            ["TrySetBrightness"] = _ => true,
            ["getWifiLevel"] = args => args is [int levels, ..] && levels > 0 ? levels - 1 : 0,
            ["getNetLevel"] = _ => 0,
            ["getNetWorkType"] = _ => NetworkType(),
            ["getOperatorName"] = _ => "",
            ["isGpsEnabled"] = _ => false,
            ["isLocatePermissionAccess"] = _ => false,
            ["startGpsLocate"] = _ => false,
        };
        foreach (var action in Actions) answers[action] = _ => null;
        return answers;
    }

    /// <summary>1 is Wi-Fi (a desktop's local network), 2 mobile data, 0 offline.</summary>
    static int NetworkType() => App.internetReachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => 1,
        NetworkReachability.ReachableViaCarrierDataNetwork => 2,
        _ => 0,
    };

    static long FreeStorageBytes()
    {
        try { return new DriveInfo(Path.GetFullPath(App.persistentDataPath)).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return 0; }
    }

    static string ProcessorName()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int colon and > 0)
                        return line[(colon + 1)..].Trim();
        }
        catch (IOException) { }
        return $"{RuntimeInformation.ProcessArchitecture} x{Environment.ProcessorCount}";
    }
}
