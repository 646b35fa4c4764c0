using System.Globalization;
using Engine;
using Engine.Device;
using TQ.Net;
using TQ.SceneEntry;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The calls to the platform SDK that the wake-up, the boot flow, focus and quit make.</summary>
public partial class GameManager
{
    public static int platFormID = -1;
    public static int platChannelID = -1;

    /// <summary>A platform login was opened and not yet answered.</summary>
    public bool isLoginClicked;

    /// <summary>
    /// The platform and channel ids: asked of the activity while unknown, else the known ones. An id that is not
    /// a number is logged and stays unknown (-1), so the wake goes on.
    /// </summary>
    public void ReadPlatformInfo()
    {
        if (platFormID == -1)
        {
            PUtil.platformId = AskId("onGetPlatFormID");
            PUtil.channelId = AskId("onGetPlatChannelID");
        }
        else
        {
            PUtil.platformId = platFormID;
            PUtil.channelId = platChannelID;
        }
    }

    static int AskId(string method)
    {
        var text = AskActivity(method);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return id;
        GameLog.LogError($"the device activity's \"{method}\" answer is not a number; the id stays unknown");
        return -1;
    }

    /// <summary>Whether the platform SDK reports itself initialised; false when the activity cannot answer.</summary>
    public static bool getIsSDKInit()
    {
        var activity = DeviceActivity.current;
        if (activity is null) return false;
        try { return activity.Call<bool>("getIsSDKInit"); }
        catch (Exception e)
        {
            GameLog.LogWarning("getIsSDKInit failed: " + e.Message);
            return false;
        }
    }

    public void initSDK() => CallActivity("initSDK");

    /// <summary>The SDK's answer that it is ready: the boot-scene entry (added when missing) starts the boot flow.</summary>
    public void OnSDKInitFinished()
    {
        GameLog.Log("OnSDKInitFinished");
        if (!initSceneEntry.IsAlive())
            initSceneEntry = gameObject.GetComponent<InitSceneEntry>() ?? gameObject.AddComponent<InitSceneEntry>();
        initSceneEntry.StartAfterSDKInit();
    }

    public void OnQueryChannelFlag()
    {
        GameLog.Log("OnQueryChannelFlag");
        PUtil.channelQueryFlag = DeviceInfo.OnSDKQueryChannelFlag();
    }

    /// <summary>Opens the platform's login for the channel text, reporting tracking step 20 first.</summary>
    public void OnLoginByPlatform(string channel)
    {
        UpLoadPlayerInfo(2, 20);
        if (platFormID is 3 or 9999) isLoginClicked = true;
        CallActivity(platFormID == 1 ? "onLogin" : "SDKLogin", channel);
    }

    public void OnLogoutByPlatform()
    {
        switch (platFormID)
        {
            case 1: CallActivity("onClusterSdkLogout"); break;
            case 3 or 9999: isLoginClicked = false; CallActivity("SDKLogout"); break;
            case 4: CallActivity("SDKLogout"); break;
            default: CallActivity("onChannelLogout"); break;
        }
    }

    /// <summary>An action call to the activity; one that cannot be reached or fails is logged and the caller goes on.</summary>
    static void CallActivity(string method, params object?[] args)
    {
        var activity = DeviceActivity.current;
        if (activity is null) return;
        try { activity.Call(method, args); }
        catch (Exception e) { GameLog.LogError($"the device activity failed on \"{method}\": {e.Message}"); }
    }
}
