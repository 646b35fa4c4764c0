using System.Collections;
using System.Globalization;
using Engine;
using Engine.Web;
using TQ.Net;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The forced download of a new application package into "{persistent}/corvanth.apk": a HEAD request gives the
/// size, a GET with "Range" resumes a partial file of the same version (a new version starts over), the finished
/// file must have the announced size (and the configured digest, when there is one), and then it is handed to the
/// device to install. An answer that contradicts the HEAD (a page of another type or length, a range from another
/// byte) is refused and the partial file kept; a HEAD without a usable size fails without touching the file; a
/// transfer that receives nothing for <see cref="StallSeconds"/> fails; nothing is installed that is not complete.
/// </summary>
public sealed class ApkDownload
{
    public const string FileName = "corvanth.apk";
    public const string VersionSetting = "apkDownload_v";
    const double MiB = 1024 * 1024;

    /// <summary>The stall window of the download's transfers, as the updaters' own requests have.</summary>
    public const int StallSeconds = 5;

    readonly string _url;
    readonly string _version;
    readonly string _digest;

    public ApkDownload(string url, string version, string digest = "")
    {
        _url = url;
        _version = version;
        _digest = digest ?? "";
    }

    public static string localPath => App.persistentDataPath + "/" + FileName;

    public bool isRunning { get; private set; }
    public bool succeeded { get; private set; }
    public string? error { get; private set; }

    /// <summary>The box's text and bar while downloading.</summary>
    public string statusText { get; private set; } = "";
    public string barText { get; private set; } = "";
    public float progress { get; private set; }

    public IEnumerator Run()
    {
        isRunning = true;
        try
        {
            var path = localPath;
            if (StoredSettings.GetString(VersionSetting, "") != _version && File.Exists(path)) File.Delete(path);
            StoredSettings.SetString(VersionSetting, _version);
            StoredSettings.Save();

            long total;
            string? type;
            using (var head = HttpRequest.Head(_url))
            {
                head.stallTimeout = StallSeconds;
                var answer = head.Send();
                yield return answer;
                if (answer.error is not null || !long.TryParse(answer.GetResponseHeader("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out total))
                {
                    Fail("获取下载的文件大小失败", answer.error ?? "no Content-Length");
                    yield break;
                }
                if (total <= 0)
                {
                    Fail("获取下载的文件大小失败", "the server gives the package's size as 0");
                    yield break;
                }
                type = answer.GetResponseHeader("Content-Type");
            }

            long have = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (have > total)
            {
                // Longer than the package can be: not a partial download of it.
                File.Delete(path);
                have = 0;
            }
            if (have < total)
            {
                using var get = HttpRequest.GetToFile(_url, path, append: have > 0, fromByte: have);
                get.stallTimeout = StallSeconds;
                get.expectedLength = total;
                get.expectedContentType = type;
                var download = get.Send();
                while (!download.isDone)
                {
                    Show(Math.Min(total, have + download.downloadedBytes), total);
                    yield return null;
                }
                if (download.error is not null)
                {
                    Fail("下载失败", download.error);
                    yield break;
                }
            }

            long length = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (length != total)
            {
                Fail("下载失败", $"the package file holds {length} of {total} bytes");
                yield break;
            }
            if (_digest.Length > 0 && DigestOf(path) is var digest && !string.Equals(digest, _digest, StringComparison.OrdinalIgnoreCase))
            {
                // Complete but not the package: a resume would only extend the damage, so it starts over next time.
                TryDelete(path);
                Fail("下载失败", $"the package file's digest is {digest}, not {_digest}");
                yield break;
            }
            Show(total, total);
            GameLog.Log("强更下载成功, 拉起安装");
            statusText = "下载成功,正在安装(此过程不消耗流量)";
            succeeded = true;
            try { DeviceInfo.InstallApk(path); }
            catch (Exception e)
            {
                GameLog.LogError("安装失败: " + e.Message);
                succeeded = false;
                error = e.Message;
            }
        }
        finally
        {
            isRunning = false;
        }
    }

    static string DigestOf(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unreadable: " + e.Message; }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogError("删除安装包失败 " + e.Message); }
    }

    void Show(long have, long total)
    {
        progress = total > 0 ? (float)have / total : 1f;
        statusText = string.Format(CultureInfo.InvariantCulture, "新版本安装包下载中\n请勿关闭游戏...{0:N2}%", progress * 100);
        barText = string.Format(CultureInfo.InvariantCulture, "{0:N2}MB/{1:N2}MB", have / MiB, total / MiB);
    }

    void Fail(string text, string reason)
    {
        error = reason;
        GameLog.LogError(text + " " + reason);
    }
}
