using System.Globalization;
using Engine;
using TQ.Const;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The kinds of failure an update step reports.</summary>
public enum UpdaterErrorType { ParseException, WebRequestError, FileException }

/// <summary>The messages an update step pushes to the boot screen.</summary>
public enum UpdaterMessage { LocalFileVerify, StartDownload, StartPatch, VerifyFault, NewPkgVersion, NewLuaVersion, NewResVersion }

/// <summary>The stages of the update steps that have a headline of their own.</summary>
public enum UpdaterStage { Initializing, PreLoading, PreLoadingFinished, Downloading, Applying }

/// <summary>What the update steps report to: stages, messages and errors. The base writes errors to the log.</summary>
public class UpdaterModel
{
    public UpdaterStage stage;

    public virtual void PushMessage(UpdaterMessage message, object? value) { }

    public virtual void ReportError(UpdaterErrorType kind, string file, string error) =>
        Log.Error(PUtil.Format("{0}: {1}\n{2}", kind, file, error));

    public virtual void ChangeStage(UpdaterStage stage) => this.stage = stage;
}

/// <summary>
/// The model of the boot screen: the headline, the detail line, the bar (0 to 1), the download speed and size
/// texts and the refresh flag. The update steps report to it; the boot screen reads it each frame. A total of 0
/// bytes reads as a full bar, never as an undefined one.
/// </summary>
public class UpdaterUIModel : UpdaterModel
{
    public const string StoreReviewHeadline = "连接服务器中...";
    public const string ShaderWarmUpHeadline = "即将开始你的征程，为了战士的荣耀";
    public const string DownloadHeadline = "资源更新中 已下载大小{0}/{1} 速度{2}/s 文件个数：{3}/{4}个";

    string _importentMessage = "";

    public InitSceneUIManager? initSceneUIManager;
    public string message = "";
    public float progress;
    public double downloadSpeed;
    public double averageSpeed;
    public bool updateFlag;
    public string updateTime = "";
    public string downloadTimeStr = "";
    public string downloadSpeedStr = "";
    public double totalSize;
    public double lastSize;
    public float lastTime;
    public float costTime;
    public float interval = 1;
    public bool showProcess;
    public int luaSizeInTotal = 4;
    public bool luaUpdaterAvailable;
    public bool resUpdaterAvailable;

    /// <summary>The clock of the speed measurement; tests step their own.</summary>
    public Func<float> clock = () => Time.realtimeSinceStartup;

    /// <summary>The headline; while the store review is on it always reads as the connecting text.</summary>
    public string importentMessage
    {
        get => PUtil.iosIsInShenHe ? StoreReviewHeadline : _importentMessage;
        set => _importentMessage = value ?? "";
    }

    static string Language(string key) => GameConst.LANGUAGES.TryGetValue(key, out var text) ? text : key;

    public override void ChangeStage(UpdaterStage stage)
    {
        base.ChangeStage(stage);
        lastSize = 0;
        message = "";
        switch (stage)
        {
            case UpdaterStage.PreLoadingFinished: importentMessage = Language("STAGE_PRELOADFINISHED"); break;
            case UpdaterStage.PreLoading: importentMessage = Language("STAGE_PRELOADING"); break;
            case UpdaterStage.Initializing: importentMessage = Language("STAGE_INITIALIZING"); break;
        }
    }

    public override void PushMessage(UpdaterMessage message, object? value)
    {
        switch (message)
        {
            case UpdaterMessage.LocalFileVerify: importentMessage = Filled("MSG_VERTIFY_LOCAL_FILE", value); break;
            case UpdaterMessage.StartDownload:
                if (float.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size >= 0)
                    totalSize = size;
                else GameLog.LogError($"UpdaterUIModel.PushMessage: the download size \"{value}\" is not a number");
                break;
            case UpdaterMessage.StartPatch: importentMessage = Filled("MSG_START_PATCH"); break;
            case UpdaterMessage.VerifyFault: importentMessage = Filled("MSG_VERIFY_FAULT", value); break;
        }
    }

    /// <summary>The language text filled with the values; a text that is not a valid format is shown as it is.</summary>
    static string Filled(string key, params object?[] values)
    {
        var format = Language(key);
        try { return PUtil.Format(format, values); }
        catch (FormatException)
        {
            GameLog.LogError($"UpdaterUIModel: the text \"{key}\" is not a valid format");
            return format;
        }
    }

    public override void ReportError(UpdaterErrorType kind, string file, string error)
    {
        base.ReportError(kind, file, error);
        message = "";
        updateTime = "";
        importentMessage = PUtil.Format("<color=red>{0}({1}):{2}</color>\n", kind, file, error);
    }

    public void Reset()
    {
        progress = 0;
        downloadSpeed = 0;
        lastSize = 0;
    }

    /// <summary>The byte progress of a download, its speed every <see cref="interval"/> seconds and the headline with sizes and file counts.</summary>
    public void UpdateDownloadProgress(double downloaded, int done, int total)
    {
        showProcess = true;
        downloaded = Math.Min(downloaded, totalSize);
        float now = clock();
        if (lastSize == 0)
        {
            downloadSpeed = averageSpeed = 0;
            lastSize = downloaded;
            lastTime = now;
        }
        else if (now - lastTime >= interval)
        {
            float elapsed = now - lastTime;
            downloadSpeed = (downloaded - lastSize) / 1024;
            averageSpeed = downloadSpeed / elapsed;
            costTime = elapsed;
            lastSize = downloaded;
            lastTime = now;
        }
        updateFlag = true;
        if (downloaded >= totalSize) downloadSpeed = averageSpeed = 0;
        downloadSpeedStr = SpeedText(averageSpeed);
        progress = Share(downloaded, totalSize);
        importentMessage = PUtil.Format(DownloadHeadline, SizeText(downloaded), SizeText(totalSize), downloadSpeedStr, done, total);
    }

    /// <summary>Whole MB above 1048576 bytes, else whole KB.</summary>
    public static string SizeText(double bytes) =>
        bytes > 1048576 ? Math.Floor(bytes / 1048576).ToString(CultureInfo.InvariantCulture) + "MB"
        : Math.Floor(bytes / 1024).ToString(CultureInfo.InvariantCulture) + "KB";

    /// <summary>Whole KB per second, whole MB from 1024 KB per second on; "0" without speed.</summary>
    public static string SpeedText(double kbPerSecond)
    {
        if (!(kbPerSecond > 0)) return "0";
        return kbPerSecond >= 1024 ? Math.Floor(kbPerSecond / 1024).ToString(CultureInfo.InvariantCulture) + "MB"
            : Math.Floor(kbPerSecond).ToString(CultureInfo.InvariantCulture) + "KB";
    }

    /// <summary>min(1, part / whole); an empty whole counts as done, so an empty download shows a full bar.</summary>
    static float Share(double part, double whole) => whole > 0 ? (float)Math.Min(1, part / whole) : 1f;

    /// <summary>The bar at cur of total with the text as headline; a total of 0 or less leaves the bar where it is.</summary>
    public void UpdateLoadingProgress(int cur, int total, string text)
    {
        showProcess = false;
        importentMessage = text;
        updateFlag = true;
        if (total > 0) progress = Math.Min(1f, (float)cur / total);
    }

    public void ClearProcess()
    {
        updateFlag = false;
        downloadTimeStr = "";
    }

    public void UpdateProgress(float value) => progress = Math.Min(1f, value);

    /// <summary>The apply's bar: the share of the patch's files applied (an empty patch shows a full bar).</summary>
    public void UpdateApplyProgress(int applied, int total)
    {
        updateFlag = false;
        message = "";
        progress = Share(applied, total);
    }

    public void UpdateSVCProgress(float p)
    {
        importentMessage = ShaderWarmUpHeadline;
        progress = Math.Min(1f, p);
    }
}
