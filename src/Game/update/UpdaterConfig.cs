namespace TQ.Mgr;

/// <summary>
/// The update configuration record, read from JSON by member name (missing members keep these defaults): whether
/// updating is allowed, the versions the server announces and every address the later steps use.
/// </summary>
public class UpdaterConfig
{
    public bool isRC;
    public bool enableUpdater;
    public string? serverListURL;
    public string serverListURL2 = "";
    public int serverListSwitch = 1;
    public string? noticeUrl;
    public bool isInside;
    public string appVersion = "";
    public int resVersion;
    public int luaVersion;
    public string noticeVer = "";
    public string tipUrl = "";
    public string tipVer = "";
    public bool isOpenCheckAndroidUdid;
    public string configUrl = "";
    public string webGameUrl = "";
    public string redirectUrl = "";
    public int smallPkgCount;
    public string androidMainUrl = "";
    public string loginUrl = "";
    public string getipUrl = "";
    public int channelAId = -1;
    public int channelBId = -1;
    public bool servNavType;
    public string channelATribeUrl = "";
    public int serverMapTreeId = 1;
    public int publisherPayTest;
    public int publisherDirRelease;
    public string publisherFriendUrl = "";
    public string new_privacy_url = "";
    public string reviewSwitchJson = "";
    public bool isHideProgerssBar;
    public string IOSAppStoreUrl = "";
    public string apkDownloadUrl = "";
    public string apkVersion = "";
    public int apkSize;

    /// <summary>
    /// Empties every address that is neither HTTPS nor plain HTTP to this machine, naming the member in the log
    /// (never the address): an unsigned configuration must not send the client to an arbitrary plain-HTTP server.
    /// </summary>
    public void RefuseUnsafeAddresses(string source)
    {
        serverListURL = Checked(serverListURL, nameof(serverListURL), source);
        serverListURL2 = Checked(serverListURL2, nameof(serverListURL2), source) ?? "";
        noticeUrl = Checked(noticeUrl, nameof(noticeUrl), source);
        tipUrl = Checked(tipUrl, nameof(tipUrl), source) ?? "";
        configUrl = Checked(configUrl, nameof(configUrl), source) ?? "";
        webGameUrl = Checked(webGameUrl, nameof(webGameUrl), source) ?? "";
        redirectUrl = Checked(redirectUrl, nameof(redirectUrl), source) ?? "";
        androidMainUrl = Checked(androidMainUrl, nameof(androidMainUrl), source) ?? "";
        loginUrl = Checked(loginUrl, nameof(loginUrl), source) ?? "";
        getipUrl = Checked(getipUrl, nameof(getipUrl), source) ?? "";
        channelATribeUrl = Checked(channelATribeUrl, nameof(channelATribeUrl), source) ?? "";
        publisherFriendUrl = Checked(publisherFriendUrl, nameof(publisherFriendUrl), source) ?? "";
        new_privacy_url = Checked(new_privacy_url, nameof(new_privacy_url), source) ?? "";
        IOSAppStoreUrl = Checked(IOSAppStoreUrl, nameof(IOSAppStoreUrl), source) ?? "";
        apkDownloadUrl = Checked(apkDownloadUrl, nameof(apkDownloadUrl), source) ?? "";
    }

    static string? Checked(string? address, string member, string source)
    {
        if (string.IsNullOrEmpty(address) || UpdateFiles.IsAllowedServer(address)) return address;
        TQ.Utility.GameLog.LogError($"update configuration {source}: \"{member}\" refused: it is neither HTTPS nor a loopback address");
        return "";
    }
}
