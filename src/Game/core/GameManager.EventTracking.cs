using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Web;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Start-up event tracking: numbered funnel steps reported once per installation as GET requests to the
/// tracking address; a step that fails four times is saved and posted again when the next run starts.
/// </summary>
public partial class GameManager
{
    public const string EventTrackingSetting = "event_tracking_{0}_{1}";
    public const string SavedTrackingSetting = "save_event_tracking";
    public const int TrackingAttempts = 4;
    public const int TrackingTimeoutSeconds = 10;
    public const float TrackingRetrySeconds = 1f;

    static string? _refusedTrackingUrl;

    int _platform;
    string _loginname = "";
    int _rolenum;
    int _serverid;
    int _channelId;

    /// <summary>One saved tracking step whose requests all failed; kept as JSON so no value can change another.</summary>
    public sealed record SavedTracking(string url, int flag, int type, int platform, int channel, string uname, int serverid);

    public void SetUpLoadSomeInfo(int platform, string loginName, int roleNum, int serverId, int channelId)
    {
        _platform = platform;
        _loginname = loginName ?? "";
        _rolenum = roleNum;
        _serverid = serverId;
        _channelId = channelId;
    }

    readonly Queue<(int flag, int type)> _trackingQueue = new();
    bool _trackingSending;

    /// <summary>
    /// Reports step <paramref name="type"/> unless it already succeeded once on this installation; flag 1 is never
    /// reported. Steps go out one at a time in the order they were reported, so the funnel reads in order.
    /// </summary>
    public void UpLoadPlayerInfo(int flag, int type)
    {
        var done = StoredSettings.GetInt(string.Format(EventTrackingSetting, flag, type), -1);
        if (flag == 1 || done > 0 || _trackingQueue.Contains((flag, type))) return;
        if (GetIMIE2().Length == 0) return;
        _trackingQueue.Enqueue((flag, type));
        if (_trackingSending) return;
        _trackingSending = true;
        StartRoutine(SendQueuedTracking());
    }

    IEnumerator SendQueuedTracking()
    {
        try
        {
            while (_trackingQueue.TryPeek(out var step))
            {
                yield return StartUpload(GetIMIE2(), step.flag, step.type, 1);
                _trackingQueue.Dequeue();
            }
        }
        finally { _trackingSending = false; }
    }

    /// <summary>The tracking address of the package settings; empty when there is none or it is not HTTPS (or loopback).</summary>
    public string GetIMIE2()
    {
        var address = PackageSettings.current.trackingUrl;
        if (address.Length == 0) return "";
        if (IsAllowedReportAddress(address)) return address;
        if (_refusedTrackingUrl != address)
        {
            _refusedTrackingUrl = address;
            GameLog.LogWarning("event tracking is off: the tracking address must use HTTPS");
        }
        return "";
    }

    public string GetIMIE1() => "";

    /// <summary>Identity and device data leave the machine only over HTTPS, or to this machine.</summary>
    public static bool IsAllowedReportAddress(string url) => Engine.Web.SafeAddress.IsHttpsOrLoopback(url);

    /// <summary>The tracking GET for one step; every value is URL-escaped, so a login name cannot add parameters.</summary>
    public string TrackingRequestUrl(string address, int type)
    {
        static string E(object v) => Uri.EscapeDataString(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        int oper = _platform == 0 ? PUtil.channelId : _platform;
        return $"{address}&operId={E(oper)}&platformID={E(_channelId)}&buriedId={E(type)}&signUp={E(App.identifier)}" +
               $"&Version={E(App.version)}&userId={E(_loginname)}&serverid={E(_serverid)}";
    }

    /// <summary>
    /// Sends step <paramref name="type"/>, retrying up to four requests in all with the same address; after the
    /// last failure the step is saved for the next run.
    /// </summary>
    public IEnumerator StartUpload(string address, int flag, int type, int count)
    {
        if (flag == 1 || address.Length == 0) yield break;
        var url = TrackingRequestUrl(address, type);
        for (int attempt = count; attempt <= TrackingAttempts; attempt++)
        {
            using var request = HttpRequest.Get(url);
            request.timeout = TrackingTimeoutSeconds;
            var operation = request.Send();
            yield return operation;
            if (operation.error is null)
            {
                StoredSettings.SetInt(string.Format(EventTrackingSetting, flag, type), 1);
                yield break;
            }
            GameLog.LogWarning($"event tracking step {type} failed (attempt {attempt}): {operation.error}");
            if (attempt < TrackingAttempts) yield return new WaitRealSeconds(TrackingRetrySeconds);
        }
        // The last requested address carries the step's number and identity, so a late arrival names its step.
        SaveFailedTracking(new SavedTracking(url, flag, type, platChannelID, -1, _loginname, _serverid));
    }

    static List<SavedTracking> ReadSavedTracking()
    {
        var text = StoredSettings.GetString(SavedTrackingSetting, "");
        if (text.Length == 0) return new();
        try { return JsonSerializer.Deserialize<List<SavedTracking>>(text) ?? new(); }
        catch (JsonException)
        {
            GameLog.LogError("the saved tracking steps are not readable; they are dropped");
            StoredSettings.DeleteKey(SavedTrackingSetting);
            return new();
        }
    }

    static void WriteSavedTracking(List<SavedTracking> entries)
    {
        if (entries.Count == 0) StoredSettings.DeleteKey(SavedTrackingSetting);
        else StoredSettings.SetString(SavedTrackingSetting, JsonSerializer.Serialize(entries));
    }

    static void SaveFailedTracking(SavedTracking entry)
    {
        var entries = ReadSavedTracking();
        entries.Add(entry);
        WriteSavedTracking(entries);
    }

    /// <summary>
    /// Posts each saved step as a form to the address it last requested, with its flag and step number, one at a time; a step that succeeds is marked done and leaves the
    /// store, a failing one stays for the next run.
    /// </summary>
    public IEnumerator ReUploadEventTravking()
    {
        var entries = ReadSavedTracking();
        var remaining = new List<SavedTracking>();
        foreach (var entry in entries)
        {
            if (!IsAllowedReportAddress(entry.url))
            {
                GameLog.LogWarning("a saved tracking step with an address that is not HTTPS is dropped");
                continue;
            }
            var fields = new Dictionary<string, string>
            {
                ["flag"] = entry.flag.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["buriedId"] = entry.type.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["platform"] = entry.platform.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["channel"] = entry.channel.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["uname"] = entry.uname,
                ["serverid"] = entry.serverid.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["bag"] = App.identifier,
                ["edition"] = App.version,
            };
            using var request = HttpRequest.PostForm(entry.url, fields);
            request.timeout = TrackingTimeoutSeconds;
            var operation = request.Send();
            yield return operation;
            if (operation.error is null) StoredSettings.SetInt(string.Format(EventTrackingSetting, entry.flag, entry.type), 1);
            else
            {
                GameLog.LogWarning($"saved tracking step {entry.type} failed again: {operation.error}");
                remaining.Add(entry);
            }
        }
        if (entries.Count > 0) WriteSavedTracking(remaining);
    }

    /// <summary>Chat reports are not sent by this client.</summary>
    public void UpLoadPlayerChatInfo(int type, string serverName, string userId, string roleId, string roleName, string content, string receiverId, string receiverName) { }

    public IEnumerator StartChatUpload(int type, string serverName, string userId, string roleId, string roleName, string content, string receiverId, string receiverName)
    {
        yield return null;
    }
}
