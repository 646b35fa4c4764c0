using System.Collections;
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Device;
using Engine.Web;
using Platform.Sdk;
using TQ.Net;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The bridge to the platform SDKs: each operation calls a named method of the device activity with its arguments
/// in order; the platform id picks the SDK family (1; 3 and the test platform 9999; 4; every other id).
/// </summary>
public partial class GameManager
{
    /// <summary>The platform id, -1 until known.</summary>
    public static int platFormID = -1;

    /// <summary>The channel id, -1 until known.</summary>
    public static int platChannelID = -1;

    /// <summary>A login of platform 3 or 9999 was opened and not yet answered.</summary>
    public bool isLoginClicked;

    /// <summary>The activity of the run; a device whose activity cannot be reached fails the call, as the device would.</summary>
    static DeviceActivity Activity() =>
        DeviceActivity.current ?? throw new InvalidOperationException("the device activity cannot be reached");

    // ---- device and set-up queries ----

    /// <summary>Allows the SDK answers to reach this object, sets up the desktop development channel off the devices, and starts the SDK.</summary>
    public void initSDK()
    {
        DeviceReceiver.Allow(gameObject.name, SdkCallbackNames);
        var activity = Activity();
        if (!App.isMobilePlatform) DesktopSdkChannel.Install(activity, gameObject.name);
        activity.Call("initSDK");
    }

    /// <summary>Whether the SDK has finished its set-up; false when the activity cannot answer.</summary>
    public static bool getIsSDKInit()
    {
        try { return Activity().Call<bool>("getIsSDKInit"); }
        catch (Exception e)
        {
            GameLog.LogError("getIsSDKInit failed: " + e.Message);
            return false;
        }
    }

    public string getAndroidPlatFromID() => Activity().Call<string>("onGetPlatFormID");

    /// <summary>The platform id from the activity, stored as <see cref="platFormID"/>; an answer that is not a number keeps the id unknown.</summary>
    public int getPlatFormID()
    {
        if (ParseId("onGetPlatFormID", getAndroidPlatFromID()) is { } id) platFormID = id;
        return platFormID;
    }

    public string getAndroidPlatChannelID() => Activity().Call<string>("onGetPlatChannelID");

    public int getPlatChannelID()
    {
        if (ParseId("onGetPlatChannelID", getAndroidPlatChannelID()) is { } id) platChannelID = id;
        return platChannelID;
    }

    public string getModeInfo() => Activity().CallStatic<string>("onGetModelInfo");

    /// <summary>The device identifier; it is a secret of the player's device and never logged.</summary>
    public string getIMEIInfo() => Activity().CallStatic<string>("onGetIMEIInfo");

    public string getCpuType() => Activity().CallStatic<string>("onGetCpuInfo");

    public string getIPInfo() => Activity().CallStatic<string>("onGetIpInfo");

    /// <summary>Free internal storage in bytes; 0 for an empty answer, and 0 with an error for one that is not a number.</summary>
    public long GetAvailMemory()
    {
        var answer = Activity().CallStatic<string>("onGetAvailableInternalMemorySize");
        if (string.IsNullOrEmpty(answer)) return 0;
        if (long.TryParse(answer, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bytes)) return bytes;
        GameLog.LogError("Get Available Internal Memory Size Failed!");
        return 0;
    }

    public void CheckNeedPermissionState() => Activity().Call("checkNeedPermissionState");

    /// <summary>The activity's permission prompt; also its answer when the voice permission must be checked.</summary>
    public void OnVoicePermissionCheck() => CheckNeedPermissionState();

    public void customizeEvent(int eventId, string text) => Activity().Call("customizeEvent", eventId, text);

    public void OnSubmitExtendData(string dataType, string serverId, string serverName, string roleId, string roleName,
        string roleLevel, string money, string guildId, string guildName, string guildLevel, string guildLeader,
        string power, string professionId, string professionName, string sex, string professionRoleId,
        string professionRoleName, string vip, string roleGrade, string balance, string totalPaid, string totalOnline,
        string guildRoleId, string guildRoleName)
        => Activity().Call("onSubmitExtendData", dataType, serverId, serverName, roleId, roleName, roleLevel, money,
            guildId, guildName, guildLevel, guildLeader, power, professionId, professionName, sex, professionRoleId,
            professionRoleName, vip, roleGrade, balance, totalPaid, totalOnline, guildRoleId, guildRoleName);

    public void OnDeleteAccountByPlatform() => OnDeleteAccount();

    public void OnDeleteAccount() => Activity().Call("onDeleteAccount");

    /// <summary>Asks the platform information again while the channel is still unknown.</summary>
    public void ResetPlatformInfo()
    {
        if (PUtil.channelId == -1) ReadPlatformInfo();
    }

    /// <summary>The platform and channel ids: asked of the activity while unknown, else the known ones, copied into the start-up state.</summary>
    public void ReadPlatformInfo()
    {
        if (platFormID == -1)
        {
            PUtil.platformId = getPlatFormID();
            PUtil.channelId = getPlatChannelID();
        }
        else
        {
            PUtil.platformId = platFormID;
            PUtil.channelId = platChannelID;
        }
    }

    public int GetAreaId() => (PUtil.sdkChannelId ?? "").Trim() switch
    {
        "1" => 990,
        "2" => 991,
        _ => 992,
    };

    public void CopyTextToClipboard(string text) => DeviceInfo.CopyTextToClipboard(text);

    // ---- login, logout, agreement ----

    /// <summary>
    /// The platform login. With the channel "Auto" a newer package is offered first, and an updated main code asks
    /// for the restart instead of a login.
    /// </summary>
    public void OnLoginByPlatform(string channel)
    {
        UpLoadPlayerInfo(2, 20);
        if (channel == "Auto")
        {
            if (checkNewApk()) return;
            if (PUtil.isDllUpdate)
            {
                StartRoutine(IFixManager.IfixRestart());
                return;
            }
        }
        switch (platFormID)
        {
            case 1: OnLogin(channel); break;
            case 3 or 9999: OnLoginP3(channel); break;
            case 4: OnLoginP4(channel); break;
            default: OnLoginDefault(channel); break;
        }
    }

    public void OnLogoutByPlatform()
    {
        switch (platFormID)
        {
            case 1: OnLogout(); break;
            case 3 or 9999: OnLogoutP3(); break;
            case 4: OnLogoutP4(); break;
            default: OnLogoutDefault(); break;
        }
    }

    public void OnLogin(string channel) => Activity().Call("onLogin", channel);

    public void OnLogout() => Activity().Call("onClusterSdkLogout");

    public void OnLoginP3(string channel)
    {
        isLoginClicked = true;
        Activity().Call("SDKLogin", channel);
    }

    public void OnLogoutP3()
    {
        isLoginClicked = false;
        Activity().Call("SDKLogout");
    }

    public void OnLoginP4(string channel) => Activity().Call("SDKLogin", channel);

    public void OnLogoutP4() => Activity().Call("SDKLogout");

    public void OnLoginDefault(string channel) => Activity().Call("SDKLogin", channel);

    public void OnLogoutDefault() => Activity().Call("onChannelLogout");

    public void OnAgreementDefault() => Activity().Call("SDKAgreement");

    public void OnExitDefault() => Activity().Call("onChannelExit");

    // ---- role reports ----

    /// <summary>Seconds from 1970-01-01 00:00 to the device's local clock, rounded, as decimal text.</summary>
    public static string GetTimeStamp() =>
        Math.Round((DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds).ToString("0", CultureInfo.InvariantCulture);

    public void OnCreateRoleByPlatForm(string serverName, string roleName, string serverId, string roleId, string roleType, string sex)
    {
        var ts = GetTimeStamp();
        switch (platFormID)
        {
            case 1: OnUploadRoleInfo(serverName, roleName); break;
            case 3: Activity().Call("SDKCreateRole", roleId, serverId, roleId, roleName, roleType, serverName, "1", "0", "", "0", ts, ts); break;
            case 4: CreateRoleP4(roleId, serverId, roleId, roleName, roleType, serverName, "1", "0", "", "0", ts, ts); break;
            case 9999: SDKCreateRole(roleId, serverId, roleId, roleName, serverName, "1", "0", "", "0", "0", GameSeconds()); break;
        }
    }

    public void OnRoleLevelUpByPlatForm(string serverName, string roleName, string roleType, string level, string serverId,
        string roleId, string money, string sex)
    {
        switch (platFormID)
        {
            case 1: OnRoleLevelUp(); break;
            case 3 or 9999: SDKPlayerInfo(roleId, serverId, roleId, roleName, serverName, level, money, "", "0", "0", "-1"); break;
            case 4:
                var ts = GetTimeStamp();
                PlayerInfoP4(roleId, serverId, roleId, roleName, roleType, serverName, level, money, "", "0", ts, ts);
                break;
        }
    }

    public void OnSetServiceParams(string userId, string serverId, string roleName, string roleId, string roleType,
        string serverName, string level, string money, string vip, string guild)
    {
        var ts = GetTimeStamp();
        switch (platFormID)
        {
            case 3:
                Activity().Call("SDKLoginGame", roleId, serverId, roleId, roleName, roleType, serverName, level, money, guild, vip, ts, ts);
                Activity().Call("SDKPlayerInfo", roleId, serverId, roleId, roleName, roleType, serverName, level, money, guild, vip, ts, ts);
                break;
            case 4:
                LoginGameP4(roleId, serverId, roleId, roleName, roleType, serverName, level, money, guild, vip, ts, ts);
                PlayerInfoP4(roleId, serverId, roleId, roleName, roleType, serverName, level, money, guild, vip, ts, ts);
                break;
            case 9999:
                SDKLoginGame(roleId, serverId, roleId, roleName, serverName, level, money, guild, vip, "0", "-1");
                SDKPlayerInfo(roleId, serverId, roleId, roleName, serverName, level, money, guild, vip, "0", "-1");
                break;
        }
    }

    public void onSetDataWhenRoleExit(string userId, string serverId, string roleName, string roleId, string roleType,
        string serverName, string level, string money, string vip, string guild)
    {
        if (platFormID != 4) return;
        var ts = GetTimeStamp();
        RoleExitP4(roleId, serverId, roleId, roleName, roleType, serverName, level, money, guild, vip, ts, ts);
    }

    public void CertificationByPlatForm()
    {
        if (platFormID != 4) return;
        GameLog.Log("OnSDKCertification");
        Activity().Call("SDKCertification");
    }

    public void OnvalidUserCount(string serverId, string userType)
    {
        if (platFormID != 4) return;
        if (ParseWhole("validUserCount", "user type", userType) is { } type) Activity().Call("validUserCount", serverId, type);
    }

    public void SDKRegister(string gameUserId) => Activity().Call("SDKRegister", gameUserId);

    public void SDKCreateRole(string userId, string serverId, string roleId, string roleName, string serverName, string rank,
        string balance, string guild, string vip, string createTime, string levelUpTime)
        => Activity().Call("SDKCreateRole", userId, serverId, roleId, roleName, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void SDKLoginGame(string userId, string serverId, string roleId, string roleName, string serverName, string rank,
        string balance, string guild, string vip, string createTime, string levelUpTime)
        => Activity().Call("SDKLoginGame", userId, serverId, roleId, roleName, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void SDKPlayerInfo(string userId, string serverId, string roleId, string roleName, string serverName, string rank,
        string balance, string guild, string vip, string createTime, string levelUpTime)
        => Activity().Call("SDKPlayerInfo", userId, serverId, roleId, roleName, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void CreateRoleP4(string userId, string serverId, string roleId, string roleName, string roleType, string serverName,
        string rank, string balance, string guild, string vip, string createTime, string levelUpTime)
        => RoleRecordP4("CreateRoleP4", "SDKCreateRole", userId, serverId, roleId, roleName, roleType, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void LoginGameP4(string userId, string serverId, string roleId, string roleName, string roleType, string serverName,
        string rank, string balance, string guild, string vip, string createTime, string levelUpTime)
        => RoleRecordP4("LoginGameP4", "SDKLoginGame", userId, serverId, roleId, roleName, roleType, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void PlayerInfoP4(string userId, string serverId, string roleId, string roleName, string roleType, string serverName,
        string rank, string balance, string guild, string vip, string createTime, string levelUpTime)
        => RoleRecordP4("PlayerInfoP4", "SDKPlayerInfo", userId, serverId, roleId, roleName, roleType, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void RoleExitP4(string userId, string serverId, string roleId, string roleName, string roleType, string serverName,
        string rank, string balance, string guild, string vip, string createTime, string levelUpTime)
        => RoleRecordP4("RoleExitP4", "playerExit", userId, serverId, roleId, roleName, roleType, serverName, rank, balance, guild, vip, createTime, levelUpTime);

    public void OnUploadRoleInfo(string serverName, string roleName) => Activity().Call("onUploadRoleInfo", serverName, roleName);

    void RoleRecordP4(string operation, string method, string userId, string serverId, string roleId, string roleName,
        string roleType, string serverName, string rank, string balance, string guild, string vip, string createTime, string levelUpTime)
    {
        GameLog.Log(operation + " roleId=" + roleId + ",roletype=" + roleType + ",roleName=" + roleName);
        Activity().Call(method, userId, serverId, roleId, roleName, roleType, serverName, rank, balance, guild, vip, createTime, levelUpTime);
    }

    string GameSeconds() => Math.Floor(GameTime).ToString("0", CultureInfo.InvariantCulture);

    // ---- purchase ----

    public void OnPayByPlatform(string amount, string productId, string productName, string productDesc, string orderId,
        string roleId, string roleName, string serverId, string serverName, string userId, string vip, string roleLevel,
        string serverUrl, string port, string callbackUrl, string itemFlag, string urlParams, string zoneId, string extension)
    {
        GameLog.Log("platFormID     " + platFormID);
        switch (platFormID)
        {
            case 1: OnPay(amount, productId, productName, orderId, roleId, roleName, serverId, serverName, callbackUrl, extension); break;
            case 3 or 9999: OnPayDialogP3(amount, userId, roleName, productId, roleId, serverId, orderId, callbackUrl, urlParams, extension); break;
            case 4: OnPayP4(amount, extension + "?cpOrderId=" + orderId, productId, productName); break;
            default: OnPayDefault(productId, orderId, callbackUrl, amount, serverId, roleId, roleName, roleLevel, vip, productName, serverName); break;
        }
    }

    /// <summary>Platform 1 takes the amount in hundredths as a whole number; an amount that is not a number buys nothing.</summary>
    public void OnPay(string amount, string productId, string productName, string orderId, string roleId, string roleName,
        string serverId, string serverName, string callbackUrl, string extension)
    {
        if (!decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var value))
        {
            GameLog.LogError($"OnPay: the amount \"{amount}\" is not a number; no purchase is asked for");
            return;
        }
        var hundredths = decimal.Round(value * 100).ToString("0", CultureInfo.InvariantCulture);
        Activity().Call("onPay", hundredths, productId, productName, orderId, roleId, roleName, serverId, serverName, callbackUrl, extension);
    }

    public void OnPayDialogP3(string amount, string channelUserId, string gameUserName, string productId, string gameUserId,
        string serverId, string orderId, string callbackUrl, string extraA, string extraB)
        => Activity().Call("SDKPay", amount, channelUserId, gameUserName, productId, gameUserId, serverId, orderId, callbackUrl, extraA, extraB);

    public void OnPayP4(string amount, string extension, string productId, string productName)
    {
        GameLog.Log(amount + "---" + extension + "---" + productId + "---" + productName);
        Activity().Call("SDKPayByProduct", amount, extension, productId, productName);
    }

    /// <summary>The default family takes four of the values as whole numbers; one that is not a number buys nothing.</summary>
    public void OnPayDefault(string productId, string orderId, string callbackUrl, string amount, string serverId,
        string roleId, string roleName, string roleLevel, string vip, string productName, string serverName)
    {
        if (ParseWhole("SDKPayOrder", "amount", amount) is not { } a || ParseWhole("SDKPayOrder", "server id", serverId) is not { } s
            || ParseWhole("SDKPayOrder", "role level", roleLevel) is not { } level || ParseWhole("SDKPayOrder", "VIP", vip) is not { } v)
            return;
        Activity().Call("SDKPayOrder", productId, orderId, callbackUrl, a, s, roleId, roleName, level, v, productName, serverName);
    }

    // ---- entry points a method patch can fill ----

    public void ReportEvent(string eventName, string parameter) { }
    public void OpenUrl(string url, int screenType, bool fullScreen, bool encodeUrl, string extraJson, bool inBrowser) { }
    public void OpenCreditUrl() { }
    public void InviteFriend(string userId, string title, string description) { }
    public void ShareImage(int type, string userId, string picture, string title, string description) { }
    public void ShareLink(string userId, string link) { }
    public void ShareCard(string link, string imagePath, string title, string description) { }
    public void JoinQueueServer(int zoneId, bool queue) { }
    public void ExitQueueServer() { }
    public void OnRoleLevelUp() { }

    /// <summary>Fetches a picture over HTTPS and hands its texture (null on failure) to <paramref name="callback"/>.</summary>
    public void LoadRemotePicture(string url, Action<Texture2D?>? callback) => StartRoutine(LoadRemotePictureRoutine(url, callback));

    IEnumerator LoadRemotePictureRoutine(string url, Action<Texture2D?>? callback)
    {
        if (!Engine.Web.SafeAddress.IsHttpsOrLoopback(url))
        {
            GameLog.LogError($"LoadRemotePicture: \"{url}\" refused: pictures are fetched over HTTPS");
            callback?.Invoke(null);
            yield break;
        }
        using var request = HttpRequest.GetTexture(url);
        var operation = request.Send();
        yield return operation;
        if (operation.error is not null) GameLog.LogError($"LoadRemotePicture: {url}: {operation.error}");
        callback?.Invoke(operation.error is null ? operation.texture : null);
    }

    static int? ParseId(string method, string answer)
    {
        if (int.TryParse(answer, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return id;
        GameLog.LogError($"{method}: the activity answered \"{answer}\", not a number; the id stays unknown");
        return null;
    }

    static int? ParseWhole(string method, string what, string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        GameLog.LogError($"{method}: the {what} \"{text}\" is not a whole number; nothing is sent");
        return null;
    }
}
