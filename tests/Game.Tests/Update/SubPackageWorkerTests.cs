using System.Diagnostics;
using System.Text;
using DevServer.Http;
using Engine;
using Platform.Lua;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

public sealed class BundleServer() : TestServer("sub-bundles");

/// <summary>The background sub-package download as the scripts start it, against a dev server.</summary>
public sealed class SubPackageWorkerTests : Game.Tests.Core.FrameworkFixture, IClassFixture<BundleServer>
{
    readonly BundleServer _server;
    readonly TargetResourcesUpdater _updater = new();
    readonly CapturedLog _log = new();
    readonly LuaState _lua = new();
    readonly string _folder = "/" + Guid.NewGuid().ToString("N") + "/";

    public SubPackageWorkerTests(BundleServer server)
    {
        _server = server;
        TQ.Core.Facade.instance ??= new TQ.AppFacade();
        App.AddManager(typeof(AsyncRequestManager), null);
        ResetProgress();
        Routines.RunToEnd(_updater.Init(), 0);
        Routines.RunToEnd(_updater.otherResourcesSaveInfo.InitLocalInfoDic(true), 0);
        Routines.RunToEnd(_updater.commonResourcesSaveInfo.InitLocalInfoDic(true), 0);
        TargetResourcesUpdater.Instance = _updater;
        PUtil.targetABInfoPath = _server.Url(_folder);
        LuaExports.Register(_lua);
    }

    public override void Dispose()
    {
        TargetResourcesUpdater.Reset();
        _lua.Dispose();
        _log.Dispose();
        ResetProgress();
        base.Dispose();
    }

    static void ResetProgress()
    {
        PUtil.ResetStartUpState();
        PUtil.targetSubpackcageJsonGetDone = PUtil.isSmallABDownloadFinished = false;
        PUtil.targetABDownloadIndex = 1;
        StoredSettings.SetInt(TargetResourcesUpdater.MaxIndexSetting, 0);
    }

    static byte[] Bytes(string name, int size)
    {
        var bytes = new byte[size];
        var seed = Encoding.ASCII.GetBytes(name);
        for (int i = 0; i < size; i++) bytes[i] = seed[i % seed.Length];
        return bytes;
    }

    /// <summary>Serves N lists, each naming its files with their real sizes, and the files themselves.</summary>
    void ServePackages(params (string path, int size)[][] packages)
    {
        PUtil.smallPkgCount = packages.Length;
        for (int k = 0; k < packages.Length; k++)
        {
            var entries = packages[k].Select(f => $"\"{f.path}\":{{\"md5\":\"m{f.path}|{k + 1}\",\"size\":{f.size}}}");
            _server.Serve(_folder + $"res_files_{k + 1}.json", Encoding.UTF8.GetBytes("{" + string.Join(",", entries) + "}"));
            foreach (var (path, size) in packages[k]) _server.Serve(_folder + "SmallBundles/" + path, Bytes(path, size));
        }
    }

    void StartFromLua() => _lua.DoString("TargetResourcesUpdater.Instance:StartSmallBundlesDownload()");

    string[] FileRequestsInOrder() => File.Exists(_server.LogPath)
        ? RequestLog.Read(_server.LogPath).Where(r => r.Path.StartsWith(_folder + "SmallBundles/", StringComparison.Ordinal))
            .Select(r => r.Path[(_folder.Length + "SmallBundles/".Length)..]).ToArray()
        : [];

    [Fact]
    public void SubPackages_DownloadInOrder_TheStoredIndexAdvances_AndTheWorkerEndsAfterTheLast()
    {
        ServePackages([("a1.bundle", 300), ("a2.bundle", 10)], [("b1.bundle", 20)], [("c1.bundle", 30), ("c2.bundle", 5)]);
        _updater.forceFullSpeed = true;
        var storedSeen = new List<int>();
        StartFromLua();
        Engine.StepUntil(() => PUtil.isSmallABDownloadFinished, "the last sub-package", () =>
        {
            int stored = StoredSettings.GetInt(TargetResourcesUpdater.MaxIndexSetting, 0);
            if (storedSeen.Count == 0 || storedSeen[^1] != stored) storedSeen.Add(stored);
        });

        Assert.Equal(["a1.bundle", "a2.bundle", "b1.bundle", "c1.bundle", "c2.bundle"], FileRequestsInOrder());
        Assert.Equal([0, 1, 2, 3], storedSeen);
        Assert.Equal(4, PUtil.targetABDownloadIndex);
        Assert.Equal(Bytes("c2.bundle", 5), File.ReadAllBytes(_updater.sourceFolderPath + "c2.bundle"));
        Assert.True(_updater.otherResourcesSaveInfo.JudgeResFileInDic("b1.bundle", "mb1.bundle|2"));

        StartFromLua();
        Assert.True(_log.Has(LogType.Info, "TargetResourcesUpdater StartSmallBundlesDownload 已下载完成"));
        Assert.Equal(TargetResourcesUpdater.DownloadStage.NotStart, _updater.downloadStage);
    }

    [Fact]
    public void AStopDuringATransfer_LetsItFinish_AndTheNextStartResumesAtTheNextFile()
    {
        ServePackages([("slow.bundle", 256 * 1024), ("next.bundle", 10)]);
        _updater.needSpeed = 128;
        StartFromLua();
        Engine.StepUntil(() => _updater.targetDownloadingSize > 0, "the first transfer under way");
        StartFromLua();
        _lua.DoString("TargetResourcesUpdater.Instance:StopSmallBundleDownload()");

        Engine.StepUntil(() => _updater.IsFileDownload("slow.bundle"), "the stopped transfer to finish");
        var settled = DateTime.UtcNow.AddMilliseconds(300);
        Engine.StepUntil(() => DateTime.UtcNow > settled, "a pause");
        Assert.Equal(["slow.bundle"], FileRequestsInOrder());
        Assert.True(_log.Has(LogType.Info, "TargetResourcesUpdater StartSmallBundlesDownload 重复开启下载"));
        Assert.True(_log.Has(LogType.Info, "停止分包下载-------------999"));

        StartFromLua();
        Engine.StepUntil(() => PUtil.isSmallABDownloadFinished, "the rest");
        Assert.Equal(["slow.bundle", "next.bundle"], FileRequestsInOrder());
    }

    [Fact]
    public void AnAnswerOfTheWrongLength_IsFetchedAgain_AndOnlyTheRightOneIsRecorded()
    {
        PUtil.smallPkgCount = 1;
        _server.Serve(_folder + "res_files_1.json", """{"w.bundle":{"md5":"w","size":8}}"""u8.ToArray());
        int asked = 0;
        _server.Host.Routes.Map(_folder + "SmallBundles/w.bundle",
            _ => new Response(200, "OK", Interlocked.Increment(ref asked) == 1 ? "short"u8.ToArray() : "eight by"u8.ToArray()));
        _updater.forceFullSpeed = true;
        StartFromLua();
        Engine.StepUntil(() => PUtil.isSmallABDownloadFinished, "the sub-package");

        Assert.Equal(2, asked);
        Assert.Equal("eight by", File.ReadAllText(_updater.sourceFolderPath + "w.bundle"));
        Assert.True(_log.Has(LogType.Info, "TargetResourcesUpdater DownLoadFail:"));
    }

    [Fact]
    public void AFileThatNeverArrivesWhole_IsTriedAgainAfterPausesThatDouble_ThenGivenUp_AndTheSubPackageIsLeftForTheNextStart()
    {
        PUtil.smallPkgCount = 2;
        _server.Serve(_folder + "res_files_1.json", """{"w.bundle":{"md5":"w","size":8}}"""u8.ToArray());
        _server.Serve(_folder + "res_files_2.json", """{"x.bundle":{"md5":"x","size":1}}"""u8.ToArray());
        int asked = 0;
        _server.Host.Routes.Map(_folder + "SmallBundles/w.bundle", _ => { Interlocked.Increment(ref asked); return new Response(200, "OK", "short"u8.ToArray()); });
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        _updater.clock = () => now;
        _updater.forceFullSpeed = true;
        StartFromLua();

        for (int failed = 1; failed < TargetResourcesUpdater.MaxTransferAttempts; failed++)
        {
            int expected = failed;
            Engine.StepUntil(() => Volatile.Read(ref asked) == expected && _log.Has(LogType.Info, $"(attempt {expected} of"), $"attempt {expected}");
            var pause = TargetResourcesUpdater.RetryDelay(failed);
            now += pause - TimeSpan.FromMilliseconds(1);
            var settle = DateTime.UtcNow.AddMilliseconds(60);
            Engine.StepUntil(() => DateTime.UtcNow > settle, "a moment before the pause ends");
            Assert.Equal(expected, Volatile.Read(ref asked));
            now += TimeSpan.FromMilliseconds(1);
        }
        Engine.StepUntil(() => _log.Has(LogType.Error, "w.bundle given up after 10 attempts"), "the last attempt");
        Engine.StepUntil(() => _updater.downloadStage == TargetResourcesUpdater.DownloadStage.NotStart, "the walk to stop");
        now += TimeSpan.FromDays(1);
        var after = DateTime.UtcNow.AddMilliseconds(200);
        Engine.StepUntil(() => DateTime.UtcNow > after, "a while after giving up");

        Assert.Equal(TargetResourcesUpdater.MaxTransferAttempts, asked);
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128, 256, 300], Enumerable.Range(1, 10).Select(f => (int)TargetResourcesUpdater.RetryDelay(f).TotalSeconds));
        Assert.Equal(1, PUtil.targetABDownloadIndex);
        Assert.Equal(0, StoredSettings.GetInt(TargetResourcesUpdater.MaxIndexSetting, 0));
        Assert.DoesNotContain("x.bundle", FileRequestsInOrder());
    }

    [Fact]
    public void TheLimiter_CountsTheBytesOfATransferThatFailed()
    {
        _updater.needSpeed = 1;
        _updater.lastReceiveTick = DateTime.Now.Ticks;
        object first = new(), second = new();
        _updater.ProgressChanged(first, new DownloadProgressChangedEventArgs(1, 4, null));
        _updater.ProgressChanged(first, new DownloadProgressChangedEventArgs(2 * 1024 * 1024, 4 * 1024 * 1024, null));
        _updater.OneFileDownLoadCompleted(first, new System.ComponentModel.AsyncCompletedEventArgs(new IOException("cut off"), false, null));
        _updater.ProgressChanged(second, new DownloadProgressChangedEventArgs(1024 * 1024, 4 * 1024 * 1024, null));

        // 2 MB of the cut-off transfer and 1 MB of the next one, though the bar shows only the second.
        Assert.Equal(3f, _updater.downLoadBytes.Sum(), 0.01f);
    }

    [Fact]
    public void APathOutsideItsFolder_IsSetAside_AndTheWalkGoesOn()
    {
        PUtil.smallPkgCount = 1;
        _server.Serve(_folder + "res_files_1.json", """{"../../escape.bundle":{"md5":"e","size":3},"ok.bundle":{"md5":"o","size":3}}"""u8.ToArray());
        _server.Serve(_folder + "SmallBundles/ok.bundle", "abc"u8.ToArray());
        _updater.forceFullSpeed = true;
        StartFromLua();
        Engine.StepUntil(() => PUtil.isSmallABDownloadFinished, "the sub-package");

        Assert.Equal(["ok.bundle"], FileRequestsInOrder());
        Assert.False(File.Exists(Path.Combine(_updater.sourceFolderPath, "../../escape.bundle")));
    }

    [Fact]
    public void TheReDownloadPass_RecordsAFileOnlyWhenItsSizeMatches_AndKeepsTheOtherInItsList()
    {
        ServePackages([("p.bundle", 4)]);
        _server.Serve(_folder + "SmallBundles/good.bundle", "good"u8.ToArray());
        _server.Serve(_folder + "SmallBundles/bad.bundle", "bad!"u8.ToArray());
        _updater.downloadFailList["good.bundle"] = new("g", 4);
        _updater.downloadFailList["bad.bundle"] = new("b", 9);
        _updater.forceFullSpeed = true;
        StartFromLua();
        Engine.StepUntil(() => !_updater.downloadFailList.ContainsKey("good.bundle"), "the good file's re-download");
        Engine.StepUntil(() => _updater.failDownloadStateDic.ContainsKey("bad.bundle"), "the bad file's re-download");

        Assert.True(_updater.otherResourcesSaveInfo.JudgeResFileInDic("good.bundle", "g"));
        Assert.False(_updater.otherResourcesSaveInfo.ContainsFile("bad.bundle"));
        Assert.True(_updater.downloadFailList.ContainsKey("bad.bundle"));
        Assert.False(File.Exists(_updater.sourceFolderPath + "bad.bundle"));
    }

    [Fact]
    public void TheLimiter_HoldsTheConfiguredSpeed_OverFiveMegabytes()
    {
        const int size = 5 * 1024 * 1024;
        ServePackages([("big.bundle", size)]);
        _updater.needSpeed = 2048;
        var clock = Stopwatch.StartNew();
        StartFromLua();
        Engine.StepUntil(() => _updater.targetDownloadingSize > 0, "the transfer under way");
        clock.Restart();
        Engine.StepUntil(() => PUtil.isSmallABDownloadFinished, "the transfer", seconds: 90);
        double kbPerSecond = size / 1024.0 / clock.Elapsed.TotalSeconds;

        Assert.InRange(kbPerSecond, 2048 * 0.9, 2048 * 1.1);
        Assert.InRange(_updater.downLoadBytes.Count, 1, 19);
    }

    [Fact]
    public void OnTheMainThread_TheLimiterNeverSleeps_ButRecordsTheSample()
    {
        _updater.needSpeed = 1;
        _updater.curMaxDownloadSize = 10 * 1024 * 1024;
        _updater.lastReceiveTick = DateTime.Now.Ticks;
        var clock = Stopwatch.StartNew();
        _updater.ProgressChanged(null, new DownloadProgressChangedEventArgs(1, 1, null));
        _updater.ProgressChanged(null, new DownloadProgressChangedEventArgs(5 * 1024 * 1024, 5 * 1024 * 1024, null));

        Assert.True(clock.ElapsedMilliseconds < 200, clock.ElapsedMilliseconds + " ms on the main thread");
        Assert.Single(_updater.downLoadBytes);
    }
}
