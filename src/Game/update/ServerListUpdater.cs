using System.Collections;
using System.Globalization;
using System.Text.Json;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Fetches the list of game servers when the scripts ask and tells them the outcome on the bus, exactly one of
/// "SERVER_LIST_LOADED", "SERVER_LIST_DLOAD_ERR", "SERVER_LIST_DLOAD_EMPTY" or "SERVER_LIST_DLOAD_DISABLE" per fetch.
/// The boot prepares the persistent copy of the list from the built-in one. The device's public address is asked
/// of the address service once per run; it is in the allow-list only when it equals one of the list's addresses.
/// The player's account id goes into the request, never into the log.
/// </summary>
public class ServerListUpdater
{
    public const string Loaded = "SERVER_LIST_LOADED";
    public const string Failed = "SERVER_LIST_DLOAD_ERR";
    public const string Empty = "SERVER_LIST_DLOAD_EMPTY";
    public const string Disabled = "SERVER_LIST_DLOAD_DISABLE";
    public const string FileName = "server_list_info.json";
    public const string OverrideFileName = "temp_server_list_info.json";
    const float StallSeconds = 5f;

    /// <summary>The device's address when the address service cannot be reached: matches no allow-list.</summary>
    public const string FallbackIp = "0.0.0.0";

    static ServerListUpdater? _instance;

    public static ServerListUpdater instance => _instance ??= new ServerListUpdater();

    public static Dictionary<string, List<ServerList>>? servDict;
    public static string whiteAccounts = "";
    public static bool isWhiteIp;

    public string getIPUrl = "";
    public UpdaterHandler? updaterHandler;

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString };

    /// <summary>Empties the list and copies the built-in list to the persistent folder when it is not there yet.</summary>
    public IEnumerator Initialize()
    {
        servDict = new();
        if (updaterHandler is not { } handler || File.Exists(handler.serverListFile)) yield break;
        // The package is a folder here: the built-in copy is read at once, without a frame's wait.
        if (UpdateFiles.ReadLocal(handler.serverListBuildInFile, out var error) is { } text)
            Engine.Files.AtomicFile.WriteAllText(handler.serverListFile, text);
        else GameLog.LogError(handler.serverListBuildInFile + error);
    }

    /// <summary>The scripts want the list: the shipped one on the intranet, the list server's otherwise.</summary>
    public void StartDownloadList()
    {
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("ServerListUpdater.StartDownloadList: no asynchronous request manager");
            return;
        }
        manager.StartRoutine(PUtil.isInSide ? DownloadInsideList() : DownloadServerList());
    }

    static void Send(string message) => AppFacade.instance?.SendMessageCommand(message);

    IEnumerator DownloadInsideList()
    {
        if (!PUtil.isInSide) yield break;
        var path = Utils.streamingAssetsUrl + "/" + FileName;
        using var loader = new BuildInFileLoader(path);
        if (FrameworkFacade.asyncManager is { } manager) yield return manager.StartRequest(loader);
        if (loader.state != BuildInFileLoader.RequestState.Success || loader.text is not { } text)
        {
            GameLog.LogError(path + "\n" + loader.error);
            Send(Failed);
            yield break;
        }
        try { servDict = ParseGroups(text); }
        catch (JsonException e)
        {
            GameLog.LogError(path + "\n" + e.Message);
            Send(Failed);
            yield break;
        }
        Send(Loaded);
    }

    IEnumerator DownloadServerList()
    {
        var url = updaterHandler?.serverListURL ?? "";
        GameLog.Log("开始 DownloadServerList,updaterHandler.serverListURL:" + url + " PUtil.isInSide:" + PUtil.isInSide);
        if (!PUtil.isInSide)
        {
            AppFacade.gameManager?.ResetPlatformInfo();
            GameLog.Log("外网 DownloadServerList-->>>" + url);
        }
        if (PUtil.myIp.Length == 0) yield return AskMyIp();

        var listUrl = AddParam2ServerListUrl(url);
        if (!UpdateFiles.IsAllowedServer(listUrl))
        {
            GameLog.LogError("ServerListUpdater", "the list address is not HTTPS or loopback; not fetched");
            Send(Failed);
            yield break;
        }
        var request = new WebRequest(listUrl, StallSeconds);
        try
        {
            if (FrameworkFacade.asyncManager is not { } manager) yield break;
            yield return manager.StartRequest(request);
            if (request.state != WebRequest.RequestState.Success)
            {
                Send(Failed);
                AppFacade.gameManager?.UpLoadPlayerInfo(2, 23);
                GameLog.Log("DownloadServerList 获取服务器列表失败 " + request.error);
                yield break;
            }
            ReadAnswer(request.text ?? "", url);
        }
        finally { request.Dispose(); }
    }

    /// <summary>
    /// The device's public address from the address service; when it fails the fallback is taken and the fetch
    /// goes on, so the list's own outcome is the one message the scripts get.
    /// </summary>
    IEnumerator AskMyIp()
    {
        getIPUrl = PUtil.getipUrl ?? "";
        GameLog.Log("getIPUrl-->>> " + getIPUrl);
        if (!UpdateFiles.IsAllowedServer(getIPUrl))
        {
            GameLog.Log("DownloadServerList 获取ip地址失败 no usable address service");
            PUtil.myIp = FallbackIp;
            yield break;
        }
        var request = new WebRequest(getIPUrl, StallSeconds);
        try
        {
            if (FrameworkFacade.asyncManager is not { } manager) yield break;
            yield return manager.StartRequest(request);
            if (request.state == WebRequest.RequestState.Success) PUtil.myIp = (request.text ?? "").Trim();
            else
            {
                GameLog.Log("DownloadServerList 获取ip地址失败 " + request.error);
                PUtil.myIp = FallbackIp;
            }
        }
        finally { request.Dispose(); }
    }

    void ReadAnswer(string text, string url)
    {
        servDict ??= new();
        servDict.Clear();
        try
        {
            var overrideFile = Engine.App.persistentDataPath + "/" + OverrideFileName;
            var builtInOverride = Engine.App.streamingAssetsPath + "/" + OverrideFileName;
            if (File.Exists(overrideFile)) servDict = ParseGroups(File.ReadAllText(overrideFile));
            else if (File.Exists(builtInOverride)) servDict = ParseGroups(File.ReadAllText(builtInOverride));
            else if (PUtil.isInSide) servDict = ParseGroups(text);
            else if (text.Replace("[", "").Replace("]", "").Trim().Length > 0)
            {
                var answer = JsonSerializer.Deserialize<OutServerInfo>(text, Options) ?? new OutServerInfo();
                if (answer.whiteip.Length > 0) isWhiteIp = IsListed(answer.whiteip, PUtil.myIp);
                if (answer.notices.Length > 0) PUtil.noticeUrl = answer.notices;
                if (answer.serverlist is { Count: > 0 } groups) servDict = groups;
                if (servDict is not { Count: > 0 })
                {
                    Send(Disabled);
                    return;
                }
                if (answer.white_account.Length > 0) whiteAccounts = answer.white_account;
            }
        }
        catch (JsonException e)
        {
            // The answer holds the allow-lists: only where it came from and why it failed are logged.
            GameLog.LogError(PUtil.Format("{0}\n{1}", WithoutQuery(url), e.Message));
            Send(Failed);
            return;
        }
        if (servDict is not { Count: > 0 })
        {
            Send(Empty);
            return;
        }
        if (updaterHandler is { } handler) Engine.Files.AtomicFile.WriteAllText(handler.serverListFile, text);
        Send(Loaded);
    }

    static Dictionary<string, List<ServerList>> ParseGroups(string text)
        => JsonSerializer.Deserialize<Dictionary<string, List<ServerList>>>(text, Options) ?? new();

    /// <summary>Whether <paramref name="address"/> is one of the addresses of the allow-list text, compared whole.</summary>
    public static bool IsListed(string allowList, string address)
    {
        address = address.Trim();
        if (address.Length == 0) return false;
        foreach (var item in allowList.Split([',', ';', '|', ' ', '\t', '\r', '\n', '"', '[', ']'], StringSplitOptions.RemoveEmptyEntries))
            if (string.Equals(item, address, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static string WithoutQuery(string url) => url.Split('?')[0];

    /// <summary>The list address with the player's and the channel's parameters, by the configured mode.</summary>
    public string AddParam2ServerListUrl(string url)
    {
        var listUrl = updaterHandler?.serverListURL ?? url;
        int platform = AppFacade.gameManager?.getPlatFormID() ?? -1;
        GameLog.Log("localSDKID" + platform);
        if (SpecifiedChannelSuffix(platform) is { } suffix)
        {
            var specified = listUrl.Replace(".json", suffix + ".json");
            GameLog.Log("Specified DownloadServerList = " + specified);
            return specified;
        }
        var time = UpdateFiles.CacheText(DateTime.Now);
        var openId = Uri.EscapeDataString(GameManager.openId ?? "");
        string result = (updaterHandler?.serverListSwitch ?? 1) switch
        {
            0 => listUrl.Replace(".json", PUtil.channelId.ToString(CultureInfo.InvariantCulture) + ".json"),
            2 => string.Format(CultureInfo.InvariantCulture, "{0}?openid={1}&areaid={2}&platid={3}&v={4}", url, openId, AppFacade.gameManager?.GetAreaId() ?? 0, 1, time),
            _ => string.Format(CultureInfo.InvariantCulture, "{0}?openid={1}&pid={2}&v={3}", url, openId, PUtil.channelId, time),
        };
        GameLog.Log("Total DownloadServerList = " + WithoutQuery(result));
        return result;
    }

    /// <summary>
    /// The suffix of the first "specifiedChannel" item of the version configuration whose id is the login
    /// platform's; a configuration that is not JSON or an id that is not a number leaves the rule out.
    /// </summary>
    static string? SpecifiedChannelSuffix(int platform)
    {
        if (PUtil.tipVer.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(PUtil.tipVer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("specifiedChannel", out var channels)
                || channels.ValueKind != JsonValueKind.String) return null;
            var text = channels.GetString() ?? "";
            GameLog.Log("specifiedChannel" + text);
            foreach (var item in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = item.Split('=', 2);
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
                {
                    GameLog.LogWarning("ServerListUpdater: specifiedChannel item \"" + item + "\" is not id=suffix; skipped");
                    continue;
                }
                GameLog.Log("specifiedSDKID" + id + "localSDKID" + platform);
                if (id == platform) return parts[1];
            }
        }
        catch (JsonException e) { GameLog.LogWarning("ServerListUpdater: the version configuration is not JSON (" + e.Message + "); no specified channel"); }
        return null;
    }

    /// <summary>Forgets the list and the address of the run (a fresh engine in each test).</summary>
    internal static void Reset()
    {
        _instance = null;
        servDict = null;
        whiteAccounts = "";
        isWhiteIp = false;
    }
}
