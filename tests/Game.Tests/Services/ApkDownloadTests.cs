using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Services;

[Collection(ServicesServerCollection.Name)]
public sealed class ApkDownloadTests : ServicesFixture
{
    readonly ServicesServer _server;
    readonly List<string> _installed = new();

    public ApkDownloadTests(ServicesServer server)
    {
        _server = server;
        Activity.Handle("InstallApk", args =>
        {
            _installed.Add((string)args[0]!);
            return null;
        });
        PUtil.apkVersion = "2.0.0";
    }

    ApkDownload Download(string path)
    {
        PUtil.apkDownloadUrl = _server.Url(path);
        var download = Manager.StartApkDownload();
        Engine.StepUntil(() => !download.isRunning, "package download");
        return download;
    }

    void Partial(int length, string storedVersion)
    {
        File.WriteAllBytes(ApkDownload.localPath, _server.Package[..length]);
        StoredSettings.SetString(ApkDownload.VersionSetting, storedVersion);
    }

    static string? RangeOf(DevServer.Http.RequestRecord r) =>
        r.Headers.FirstOrDefault(h => h.Key.Equals("Range", StringComparison.OrdinalIgnoreCase)).Value;

    [Theory]
    [InlineData(ServicesServer.PackagePath)]
    [InlineData(ServicesServer.IgnoresRangePath)]
    public void InterruptedDownload_ResumesWithRangeAndTheWholeFileIsInstalled(string path)
    {
        Partial(70_000, "2.0.0");

        var download = Download(path);

        Assert.True(download.succeeded, download.error);
        var get = _server.Requests(path).Last(r => r.Method == "GET");
        Assert.Equal("bytes=70000-", RangeOf(get));
        Assert.Equal(_server.Package, File.ReadAllBytes(ApkDownload.localPath));
        Assert.Equal([ApkDownload.localPath], _installed);
        Assert.Equal("下载成功,正在安装(此过程不消耗流量)", download.statusText);
        Assert.Equal("0.20MB/0.20MB", download.barText);
    }

    [Fact]
    public void ChangedPackageVersion_StartsTheDownloadOver()
    {
        File.WriteAllBytes(ApkDownload.localPath, new byte[70_000]);
        StoredSettings.SetString(ApkDownload.VersionSetting, "1.9.0");

        var download = Download(ServicesServer.PackagePath);

        Assert.True(download.succeeded, download.error);
        Assert.Null(RangeOf(_server.Requests(ServicesServer.PackagePath).Last(r => r.Method == "GET")));
        Assert.Equal(_server.Package, File.ReadAllBytes(ApkDownload.localPath));
        Assert.Equal("2.0.0", StoredSettings.GetString(ApkDownload.VersionSetting));
    }

    [Fact]
    public void CompleteLocalFile_IsInstalledWithoutANewRequest()
    {
        Partial(_server.Package.Length, "2.0.0");
        int before = _server.Requests(ServicesServer.PackagePath).Count(r => r.Method == "GET");

        var download = Download(ServicesServer.PackagePath);

        Assert.True(download.succeeded, download.error);
        Assert.Equal(before, _server.Requests(ServicesServer.PackagePath).Count(r => r.Method == "GET"));
        Assert.Single(_installed);
    }

    // Broken networks and lying servers: nothing is installed, and what was already downloaded stays a true
    // prefix of the package (or is gone), so the next attempt resumes on good bytes.
    [Theory]
    [InlineData(ServicesServer.PortalPath, 70_000, "type is text/html")]
    [InlineData(ServicesServer.PortalPath, 0, "type is text/html")]
    [InlineData(ServicesServer.ShiftedRangePath, 70_000, "starts at byte 0, not at byte 70000")]
    [InlineData(ServicesServer.EmptyHeadPath, 70_000, "size as 0")]
    [InlineData(ServicesServer.StallPath, 70_000, "stalled")]
    public void LyingOrStalledAnswer_InstallsNothing_AndKeepsTheGoodBytes(string path, int partial, string reason)
    {
        if (partial > 0) Partial(partial, "2.0.0");

        var download = Download(path);

        Assert.False(download.succeeded);
        Assert.Empty(_installed);
        Assert.Contains(reason, download.error);
        var kept = File.Exists(ApkDownload.localPath) ? File.ReadAllBytes(ApkDownload.localPath) : [];
        Assert.InRange(kept.Length, partial, _server.Package.Length - 1);
        Assert.Equal(_server.Package[..kept.Length], kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConfiguredDigest_IsCheckedBeforeInstalling(bool matches)
    {
        PUtil.apkMd5 = matches ? Convert.ToHexString(System.Security.Cryptography.MD5.HashData(_server.Package)) : new string('0', 32);
        try
        {
            var download = Download(ServicesServer.PackagePath);

            Assert.Equal(matches, download.succeeded);
            Assert.Equal(matches ? 1 : 0, _installed.Count);
            Assert.Equal(matches, File.Exists(ApkDownload.localPath));
            if (!matches) Assert.Contains("digest", download.error);
        }
        finally { PUtil.apkMd5 = ""; }
    }

    [Fact]
    public void PackageThatCannotBeSized_FailsWithoutInstalling()
    {
        var download = Download("/apk/missing.apk");

        Assert.False(download.succeeded);
        Assert.Empty(_installed);
        Assert.True(Log.Has(LogType.Error, "获取下载的文件大小失败"));
    }

    [Theory]
    [InlineData(1, new[] { NewApkPrompt.DownloadNow }, true)]
    [InlineData(2, new[] { NewApkPrompt.Cancel, NewApkPrompt.Download }, false)]
    public void PromptButton_DownloadsAtOnceOnWifiAndAsksFirstOnMobileData(int networkType, string[] buttonsAfter, bool started)
    {
        Activity.Handle("getNetWorkType", _ => networkType);
        PUtil.apkSize = 85;
        int downloads = 0;
        var prompt = new NewApkPrompt(() => { downloads++; return new ApkDownload("http://127.0.0.1:1/none", "2.0.0"); });
        Assert.Equal([NewApkPrompt.DownloadNow], prompt.buttons);

        prompt.Press(NewApkPrompt.DownloadNow);

        Assert.Equal(started ? 1 : 0, downloads);
        Assert.Equal(started ? [] : buttonsAfter, prompt.buttons);
        if (!started)
        {
            Assert.Equal("检测到当前网络不是wifi\n是否继续下载(下载将消耗85MB流量)", prompt.text);
            prompt.Press(NewApkPrompt.Cancel);
            Assert.Equal(NewApkPrompt.Notice, prompt.text);
            prompt.Press(NewApkPrompt.DownloadNow);
            prompt.Press(NewApkPrompt.Download);
            Assert.Equal(1, downloads);
            Assert.Empty(prompt.buttons);
        }
    }
}
