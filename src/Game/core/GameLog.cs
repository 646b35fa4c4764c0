using System.Collections;
using Engine;

namespace TQ.Utility;

/// <summary>
/// The program's logging facade: forwards to the engine log while enabled, and reports errors, assertions and
/// exceptions to a collector endpoint as an HTTP form, skipping repeats of the last 8 and stopping at 100 a run.
/// </summary>
public static class GameLog
{
    public const string msgformat = "\r\n\r\n{0}\r\n{1}\r\nVersion:{2}\r\n{3}\r\n{4}\r\n---------------------------------------------------";
    public const string ReportField = "error_info";
    public const string ReportContentType = "application/x-www-form-urlencoded;charset=utf-8";
    public const int ReportTimeoutSeconds = 5;

    static bool _enabled = true;
    static bool _sendToCollector;
    static bool _writingOwnNotice;
    static string? _refusedUrl;

    public static string playerInfo = "Unknown player";
    public static string collectorUrl = "";
    public static string systemInfo = "";
    public static LogGameObject? logGameObject;
    public static readonly List<string> lastMsg = new();
    public static int idx;
    public static int listMax = 8;
    public static int MaxNum = 100;

    /// <summary>Posts the reports; tests replace it with a fake.</summary>
    public static IErrorReportSender? reportSender = new WebErrorReportSender();

    public static bool enabled
    {
        get => _enabled;
        set
        {
            // The notice is an error line by design, but it is about the log itself, so it is never reported.
            _writingOwnNotice = true;
            try { Engine.Log.Error("GameLog.enabled===" + (value ? "True" : "False")); }
            finally { _writingOwnNotice = false; }
            _enabled = value;
        }
    }

    public static bool sendToCollector
    {
        get => _sendToCollector;
        set
        {
            if (_sendToCollector == value) return;
            _sendToCollector = value;
            if (value)
            {
                Engine.Log.MessageReceived += SendLogToCollector;
                var s = App.system;
                systemInfo = string.Format("{0} # {1} # {2}", s.deviceModel, s.deviceName, s.operatingSystem);
            }
            else
            {
                Engine.Log.MessageReceived -= SendLogToCollector;
                systemInfo = "";
            }
        }
    }

    public static void InitLog(bool open, bool upmsg, string upurl)
    {
        sendToCollector = upmsg;
        enabled = open;
        collectorUrl = upurl;
        if (upmsg) Engine.Log.Info("开启日志上报");
        if (!logGameObject.IsAlive())
        {
            var go = new GameObject("logObj");
            logGameObject = go.AddComponent<LogGameObject>();
            EngineObject.KeepAcrossScenes(go);
        }
    }

    public static void Log(string msg) { if (_enabled) Engine.Log.Info(msg); }
    public static void LogError(string msg) { if (_enabled) Engine.Log.Error(msg); }
    public static void LogWarning(string msg) { if (_enabled) Engine.Log.Warning(msg); }
    public static void LogException(Exception exc) { if (_enabled) Engine.Log.Exception(exc); }

    public static void Log(string tag, string msg) { if (_enabled) Engine.Log.Info(Tagged(tag, msg)); }
    public static void LogError(string tag, string msg) { if (_enabled) Engine.Log.Error(Tagged(tag, msg)); }
    public static void LogWarning(string tag, string msg) { if (_enabled) Engine.Log.Warning(Tagged(tag, msg)); }

    static string Tagged(string tag, string msg) => $"{tag}: {msg}";

    /// <summary>
    /// The report of one engine log message, when it qualifies; see the class summary. A message logged on another
    /// thread is handed to the main thread, which owns the repeat list and the upload routines.
    /// </summary>
    public static void SendLogToCollector(string condition, string stackTrace, LogType type)
    {
        if (_writingOwnNotice || string.IsNullOrEmpty(collectorUrl)) return;
        if (type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => SendLogToCollector(condition, stackTrace, type));
            return;
        }
        if (lastMsg.Contains(condition)) return;
        if (idx >= MaxNum) return;
        if (!CollectorAddressAllowed(collectorUrl)) return;
        if (lastMsg.Count < listMax) lastMsg.Add(condition);
        else lastMsg[idx % listMax] = condition;
        idx++;
        var text = string.Format(msgformat, systemInfo, playerInfo, App.version, condition, stackTrace);
        var host = logGameObject;
        if (reportSender is null || !host.IsAlive() || !host.isActiveAndEnabled) return;
        host.StartRoutine(Upload(reportSender, collectorUrl, text));
    }

    static IEnumerator Upload(IErrorReportSender sender, string url, string text)
    {
        var upload = sender.PostForm(url, ReportField, text, ReportContentType, ReportTimeoutSeconds);
        yield return upload;
        Engine.Log.Info(upload.error is null ? "错误日志上传 success" : "错误日志上传 " + upload.error);
    }

    /// <summary>Reports carry device and player details, so they travel only over HTTPS, or to this machine.</summary>
    static bool CollectorAddressAllowed(string url)
    {
        bool allowed = Engine.Web.SafeAddress.IsHttpsOrLoopback(url);
        if (!allowed && _refusedUrl != url)
        {
            _refusedUrl = url;
            Engine.Log.Warning("error reports are not sent: the collector address must use HTTPS");
        }
        return allowed;
    }

    /// <summary>Back to the start-of-run state: nothing reported yet, forwarding on, upload off.</summary>
    internal static void Reset()
    {
        sendToCollector = false;
        _enabled = true;
        collectorUrl = "";
        playerInfo = "Unknown player";
        lastMsg.Clear();
        idx = 0;
        logGameObject = null;
        reportSender = new WebErrorReportSender();
        _refusedUrl = null;
    }
}
