using Engine.Device;

namespace TQ.Net;

/// <summary>The device queries of the start-up state, answered by the Android activity.</summary>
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
}
