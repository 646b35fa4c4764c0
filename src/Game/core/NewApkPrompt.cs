using TQ.Net;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// What the new-package box shows and does: the notice with "点击下载"; off Wi-Fi a second text with the size and
/// "取消"/"下载"; a download starts once (its buttons hidden) and the box then shows its progress.
/// </summary>
public sealed class NewApkPrompt
{
    public const string Title = "提示";
    public const string Notice = "检测到全新版本, 请下载并安装新版本后再进行游戏";
    public const string DownloadNow = "点击下载";
    public const string MobileDataNotice = "检测到当前网络不是wifi\n是否继续下载(下载将消耗{0}MB流量)";
    public const string Cancel = "取消";
    public const string Download = "下载";

    readonly Func<ApkDownload> _start;

    public NewApkPrompt(Func<ApkDownload> start) => _start = start;

    public string title => Title;
    public string text { get; private set; } = Notice;
    public string[] buttons { get; private set; } = [DownloadNow];
    public ApkDownload? download { get; private set; }

    /// <summary>The download's text once one runs, else the prompt's.</summary>
    public string shownText => download is { statusText.Length: > 0 } d ? d.statusText : text;

    public void Press(string button)
    {
        switch (button)
        {
            case DownloadNow when DeviceInfo.GetNetWorkType() != 1:
                text = string.Format(MobileDataNotice, PUtil.apkSize);
                buttons = [Cancel, Download];
                break;
            case DownloadNow or Download:
                StartDownload();
                break;
            case Cancel:
                text = Notice;
                buttons = [DownloadNow];
                break;
        }
    }

    void StartDownload()
    {
        if (download is { isRunning: true }) return;
        buttons = [];
        download = _start();
    }
}
