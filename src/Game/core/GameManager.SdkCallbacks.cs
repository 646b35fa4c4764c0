using System.Globalization;
using System.Text.Json;
using Engine;
using TQ.SceneEntry;
using TQ.Net;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The platform SDK's answers, called on this object by method name through the device receiver's allow-list;
/// they become the "SDK_*" bus messages for Lua. Login answers carry tokens, so their bodies are never logged.
/// </summary>
public partial class GameManager
{
    public const string SDK_LOGIN_SUCCESS = "SDK_LOGIN_SUCCESS";
    public const string SDK_LOGIN_FAIL = "SDK_LOGIN_FAIL";
    public const string SDK_LOGOUT_SUCCESS = "SDK_LOGOUT_SUCCESS";
    public const string SDK_RETURN_BACK = "SDK_RETURN_BACK";
    public const string SDK_CERTIFICATION_BACK = "SDK_CERTIFICATION_BACK";

    /// <summary>The answers the device may call on this object; nothing else of it is reachable from the device.</summary>
    public static readonly string[] SdkCallbackNames =
    [
        nameof(loginSuccess), nameof(OnSDKLogin), nameof(LoginSuccessDefault), nameof(LoginSuccessAlt),
        nameof(LoginSuccessP3), nameof(LoginSuccessP4), nameof(iosLoginSuccess), nameof(loginFail),
        nameof(OnSDKLogout), nameof(OnSDKLogoutP4), nameof(OnLogoutSuccessDefault), nameof(OnSDKBack),
        nameof(OnCertificationSuccessP4), nameof(InitIosSDKPlatFromID), nameof(InitIosSDKChannelID),
        nameof(OnSDKInitFinished), nameof(OnVoicePermissionCheck), nameof(OnQueryChannelFlag),
        nameof(paySuccess), nameof(payFail),
    ];

    public void loginSuccess(string? userData) => LoginSucceeded(userData);
    public void OnSDKLogin(string? userData) => LoginSucceeded(userData);
    public void LoginSuccessDefault(string? userData) => LoginSucceeded(userData);
    public void LoginSuccessAlt(string? userData) => LoginSucceeded(userData);

    public void LoginSuccessP3(string? userData)
    {
        LoginSucceeded(userData);
        isLoginClicked = false;
    }

    public void LoginSuccessP4(string? userData)
    {
        GameLog.Log(SecretText.Describe(userData));
        SendSdkMessage(SDK_LOGIN_SUCCESS, userData);
    }

    /// <summary>"user id|token": sent on as the JSON object of "uid" and "token"; an answer without "|" sends nothing.</summary>
    public void iosLoginSuccess(string? userData)
    {
        GameLog.Log("iosLoginSuccess-userData:" + SecretText.Describe(userData));
        var parts = (userData ?? "").Split('|');
        if (parts.Length < 2) return;
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["uid"] = parts[0], ["token"] = parts[1] });
        SendSdkMessage(SDK_LOGIN_SUCCESS, json);
    }

    public void loginFail() => SendSdkMessage(SDK_LOGIN_FAIL, null);

    public void OnSDKLogout(string? text)
    {
        isLoginClicked = false;
        SendSdkMessage(SDK_LOGOUT_SUCCESS, null);
    }

    public void OnSDKLogoutP4(string? text) => SendSdkMessage(SDK_LOGOUT_SUCCESS, null);

    public void OnLogoutSuccessDefault(string? text) => SendSdkMessage(SDK_LOGOUT_SUCCESS, null);

    public void OnSDKBack(string? text)
    {
        GameLog.Log("OnSDKBack:" + text);
        SendSdkMessage(SDK_RETURN_BACK, text);
    }

    public void OnCertificationSuccessP4(string? result)
    {
        GameLog.Log(result ?? "");
        SendSdkMessage(SDK_CERTIFICATION_BACK, result);
    }

    public void InitIosSDKPlatFromID(string? text)
    {
        if (ParseId(nameof(InitIosSDKPlatFromID), text ?? "") is not { } id) return;
        platFormID = id;
        PUtil.platformId = id;
        GameLog.Log("platFormID:" + id.ToString(CultureInfo.InvariantCulture));
    }

    public void InitIosSDKChannelID(string? text)
    {
        if (ParseId(nameof(InitIosSDKChannelID), text ?? "") is not { } id) return;
        platChannelID = id;
        PUtil.channelId = id;
        GameLog.Log("platChannelID:" + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The SDK is ready: the boot-scene entry (added when missing) starts its flow.</summary>
    public void OnSDKInitFinished() => EnsureInitSceneEntry().StartAfterSDKInit();

    public void OnQueryChannelFlag()
    {
        GameLog.Log("OnQueryChannelFlag called");
        PUtil.channelQueryFlag = DeviceInfo.OnSDKQueryChannelFlag();
    }

    public void paySuccess(string? text) { }

    public void payFail(string? text) { }

    /// <summary>The boot-scene entry of the manager object, added when it has none.</summary>
    public InitSceneEntry EnsureInitSceneEntry()
    {
        if (!initSceneEntry.IsAlive()) initSceneEntry = gameObject.GetComponent<InitSceneEntry>() ?? gameObject.AddComponent<InitSceneEntry>();
        return initSceneEntry!;
    }

    void LoginSucceeded(string? userData)
    {
        GameLog.Log("userData:" + SecretText.Describe(userData));
        SendSdkMessage(SDK_LOGIN_SUCCESS, userData);
    }

    void SendSdkMessage(string name, string? body) => facade?.SendMessageCommand(name, body);
}
