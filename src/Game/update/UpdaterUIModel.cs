using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The model of the boot screen: what the updaters report, read by the screen each frame.</summary>
public class UpdaterUIModel
{
    public const string StoreReviewHeadline = "连接服务器中...";
    public const string ShaderWarmUpHeadline = "即将开始你的征程，为了战士的荣耀";

    string _importentMessage = "";

    public float refreshInterval = 1;
    public float progress;
    public string message = "";
    public bool showProcess;
    public bool updateFlag;
    public string downloadTimeStr = "";
    public string downloadSpeedStr = "";
    public long totalSize;
    public InitSceneUIManager? initSceneUIManager;
    public bool luaUpdaterAvailable;
    public bool resUpdaterAvailable;

    /// <summary>The headline; while the store review is on it always reads as the connecting text.</summary>
    public string importentMessage
    {
        get => PUtil.iosIsInShenHe ? StoreReviewHeadline : _importentMessage;
        set => _importentMessage = value ?? "";
    }

    /// <summary>The bar at cur of total with the text as headline; a total of 0 or less leaves the bar where it is.</summary>
    public void UpdateLoadingProgress(int cur, int total, string text)
    {
        showProcess = false;
        importentMessage = text;
        updateFlag = true;
        if (total > 0) progress = Math.Min(1f, (float)cur / total);
    }

    public void UpdateSVCProgress(float p)
    {
        importentMessage = ShaderWarmUpHeadline;
        progress = Math.Min(1f, p);
    }
}
