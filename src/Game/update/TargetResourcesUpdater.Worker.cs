using System.Collections;
using System.ComponentModel;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The moving half of the downloader: a routine on the main thread walks the current sub-package's missing files
/// in list order, and a worker thread starts one transfer at a time from the job queue. A finished file is
/// recorded only when its size (and digest, checked by <see cref="WebClientRe"/>) match the list; a failed,
/// cancelled or mismatched transfer is queued again after a pause that doubles from <see cref="FirstRetryDelay"/> up
/// to <see cref="LastRetryDelay"/>, and after <see cref="MaxTransferAttempts"/> attempts the file is given up: the
/// walk finishes the sub-package without it, does not move on to the next one, and the next start fetches it again.
/// A job that cannot be started is set aside for the re-download pass so the walk never waits on it for ever. The
/// speed limiter counts every byte received, by failed transfers too, and sleeps only the transfer's own thread,
/// never the main thread.
/// </summary>
public partial class TargetResourcesUpdater
{
    public const int WorkerPollMs = 16;
    public const int TransferTimeoutMs = 20000;
    public const int ReDownloadTimeoutMs = 10000;
    const double SamplePeriodSeconds = 0.5;
    const int MaxSleepMs = 500;
    public const int MaxTransferAttempts = 10;
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1), LastRetryDelay = TimeSpan.FromMinutes(5);

    /// <summary>The clock of the retry pauses; tests step their own.</summary>
    public Func<DateTime> clock = () => DateTime.UtcNow;

    /// <summary>The pause before attempt <paramref name="failed"/> + 1: 1 s, 2 s, 4 s ... at most 5 min.</summary>
    public static TimeSpan RetryDelay(int failed) =>
        TimeSpan.FromTicks(Math.Min(LastRetryDelay.Ticks, FirstRetryDelay.Ticks << Math.Clamp(failed - 1, 0, 20)));

    // The queue and its lock belong to the downloader of the run, not to the process, so they go with it.
    readonly Queue<ThreadEvent> events = new();
    readonly object lockObject = new();
    EventHandler<DownloadProgressChangedEventArgs>? _progressChangedEventHandler;

    /// <summary>The progress handler of the transfer in flight; set while one is in flight.</summary>
    EventHandler<DownloadProgressChangedEventArgs>? progressChangedEventHandler
    {
        get => Volatile.Read(ref _progressChangedEventHandler);
        set => Volatile.Write(ref _progressChangedEventHandler, value);
    }

    /// <summary>KB per second the background download may use; <see cref="forceFullSpeed"/> lifts the limit.</summary>
    public int needSpeed = 512;
    public bool forceFullSpeed;
    public float receiveByte;
    public float lastReceiveByte;
    public long lastReceiveTick;
    public readonly List<float> downLoadTicks = new();
    public readonly List<float> downLoadBytes = new();
    public readonly List<string> curDownloadFileList = new();

    /// <summary>Files to fetch again after the last sub-package (filled by the scripts and by jobs that could not start).</summary>
    public Dictionary<string, ResFilesInfo> downloadFailList = new();
    public readonly Dictionary<string, bool> failDownloadStateDic = new();
    public int downloadFailListCount;
    public readonly Dictionary<string, bool> downloadFileTipDic = new();
    public Routine? failReDownloadRoutine;

    /// <summary>Paths whose job could not be started: the walk goes past them; the re-download pass takes them.</summary>
    readonly HashSet<string> _setAside = new();

    /// <summary>Failed attempts per path in this walk, and the paths given up after the last of them.</summary>
    readonly Dictionary<string, int> _failedAttempts = new();
    readonly HashSet<string> _givenUp = new();

    // What the limiter counts: every byte received by the run's transfers, finished or failed, and the last
    // report of each transfer in flight, so a restarted or failed transfer's bytes still weigh.
    readonly Dictionary<object, long> _reported = new(ReferenceEqualityComparer.Instance);
    static readonly object NoSender = new();
    double _limiterBytes;
    readonly object _limiterLock = new();
    Thread? _worker;
    volatile bool _workerEnding;

    public void StartSmallBundlesDownload()
    {
        GameLog.Log(PUtil.Format("targetSubpackcageJsonGetDone={0}, serverJsonInfoDic.Count={1}, PUtil.smallPkgCount={2}",
            PUtil.targetSubpackcageJsonGetDone, serverJsonInfoDic.Count, PUtil.smallPkgCount));
        bool ready = PUtil.targetSubpackcageJsonGetDone || !PUtil.enableUpdater || serverJsonInfoDic.Count == PUtil.smallPkgCount;
        if (!ready)
        {
            RequestSubPackageLists();
            return;
        }
        if (PUtil.smallPkgCount < PUtil.targetABDownloadIndex)
        {
            Log.Info("TargetResourcesUpdater StartSmallBundlesDownload 已下载完成");
            return;
        }
        if (downloadStage == DownloadStage.Downloading)
        {
            Log.Info("TargetResourcesUpdater StartSmallBundlesDownload 重复开启下载");
            return;
        }
        if (_worker is null)
        {
            _workerEnding = false;
            _worker = new Thread(OnUpdate) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sub-package download" };
            lock (_limiterLock)
            {
                receiveByte = lastReceiveByte = 0;
                lastReceiveTick = DateTime.Now.Ticks;
                downLoadTicks.Clear();
                downLoadBytes.Clear();
            }
            _worker.Start();
        }
        afterDownload ??= OnDownloadFinished;
        downloadStage = DownloadStage.Downloading;
        // A routine that was stopped is still waiting for its file and resumes there.
        if (targetRoutine is { IsDone: false }) return;
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("TargetResourcesUpdater", "no request manager to run the sub-package download");
            downloadStage = DownloadStage.NotStart;
            return;
        }
        targetRoutine = manager.StartRoutine(StartDownLoadFile());
    }

    /// <summary>Pauses the walk: the transfer in flight completes and is recorded; no new job starts until the next start.</summary>
    public void StopSmallBundleDownload()
    {
        if (downloadStage == DownloadStage.Downloading && _worker is not null) downloadStage = DownloadStage.NotStart;
        Log.Info("停止分包下载-------------999");
    }

    public void RestartDownload()
    {
        StopSmallBundleDownload();
        Stop();
        clearSmallBundlesChche();
        try { StartSmallBundlesDownload(); }
        catch (Exception e) { Log.Info(e.Message); }
    }

    /// <summary>Ends the worker thread after its current poll; a transfer in flight completes on its own.</summary>
    public void OnDestroy()
    {
        if (_worker is { } worker)
        {
            _workerEnding = true;
            _worker = null;
            if (worker != Thread.CurrentThread) worker.Join(1000);
        }
        Log.Info("关闭下载线程-------------999");
    }

    /// <summary>The game manager is going: nothing downloads from now on.</summary>
    public void Shutdown()
    {
        clearTargetRoutine();
        downloadStage = DownloadStage.NotStart;
        OnDestroy();
    }

    public void AddEvent(ThreadEvent job)
    {
        lock (lockObject) events.Enqueue(job);
    }

    public void Stop()
    {
        lock (lockObject) events.Clear();
    }

    public void EnqueueThreadEvent(string path, ResFilesInfo entry)
    {
        var destination = GetTargetSourceFolderABPath(path, entry.md5);
        if (destination is null)
        {
            SetAside(path, entry, "a path outside its folder");
            return;
        }
        AddEvent(new ThreadEvent { fileUrl = GetTargetABPath(path), filePath = destination, fileKVP = new(path, entry) });
    }

    public void ReTryDownload(string path, ResFilesInfo entry) => EnqueueThreadEvent(path, entry);

    /// <summary>A failed attempt: queued again after its pause, or given up after the last attempt.</summary>
    void RetryLater(ThreadEvent job, string why)
    {
        var (path, entry) = job.fileKVP;
        int failed;
        lock (_givenUp) failed = _failedAttempts[path] = _failedAttempts.GetValueOrDefault(path) + 1;
        if (failed >= MaxTransferAttempts)
        {
            GameLog.LogError("TargetResourcesUpdater", $"{path} given up after {failed} attempts ({why}); it is fetched again at the next start");
            lock (_givenUp) _givenUp.Add(path);
            return;
        }
        var delay = RetryDelay(failed);
        // The pause runs from the failure, read before it is told: whoever acts on the line finds the retry's time set.
        var due = clock() + delay;
        Log.Info($"TargetResourcesUpdater {path} again in {delay.TotalSeconds:0} s (attempt {failed} of {MaxTransferAttempts} failed)");
        var destination = GetTargetSourceFolderABPath(path, entry.md5);
        if (destination is null)
        {
            SetAside(path, entry, "a path outside its folder");
            return;
        }
        AddEvent(new ThreadEvent { fileUrl = GetTargetABPath(path), filePath = destination, fileKVP = new(path, entry), notBefore = due });
    }

    bool IsGivenUp(string path)
    {
        lock (_givenUp) return _givenUp.Contains(path);
    }

    void ForgetTransfer(object? sender)
    {
        lock (_limiterLock) _reported.Remove(sender ?? NoSender);
    }

    public bool IsFileDownload(string path)
    {
        lock (curDownloadFileList) return curDownloadFileList.Contains(path);
    }

    bool IsSetAside(string path)
    {
        lock (_setAside) return _setAside.Contains(path);
    }

    void SetAside(string path, ResFilesInfo entry, string reason)
    {
        GameLog.LogError("TargetResourcesUpdater", path + " set aside for the re-download pass: " + reason);
        lock (_setAside) _setAside.Add(path);
        lock (downloadFailList) downloadFailList[path] = entry;
    }

    public void OnDownloadFinished()
    {
        if (targetRoutine is null) return;
        downloadStage = DownloadStage.NotStart;
        targetRoutine.Stop();
        targetRoutine = null;
    }

    public void clearSmallBundlesChche()
    {
        GameLog.Log("clearSmallBundlesChche");
        PUtil.targetSubpackcageJsonGetDone = false;
        serverJsonInfoDic.Clear();
        packcageTotalSizeDic.Clear();
        packcageDownloadSizeDic.Clear();
        if (targetRoutine is null) return;
        GameLog.Log("clear targetCoroutine");
        targetRoutine.Stop();
        targetRoutine = null;
    }

    public void clearTargetRoutine()
    {
        if (targetRoutine is null) return;
        targetRoutine.Stop();
        targetRoutine = null;
    }

    IEnumerator StartDownLoadFile()
    {
        yield return WaitEndOfFrame.Instance;
        if (PUtil.targetABDownloadIndex != 1) DoSetBaseInfo();
        lock (_limiterLock)
        {
            receiveByte = lastReceiveByte = 0;
            lastReceiveTick = DateTime.Now.Ticks;
            downLoadTicks.Clear();
            downLoadBytes.Clear();
        }
        lock (_givenUp)
        {
            _failedAttempts.Clear();
            _givenUp.Clear();
        }
        foreach (var (path, entry) in realDiffInfo.ToArray())
        {
            EnqueueThreadEvent(path, entry);
            while (!IsFileDownload(path) && !IsSetAside(path) && !IsGivenUp(path)) yield return WaitEndOfFrame.Instance;
        }
        yield return WaitEndOfFrame.Instance;
        if (downloadFailList.Count > 0)
            GameLog.Log("TargetResourcesUpdater 分包下载失败Total Download Fail Count: " + downloadFailList.Count + " Current Index: " + PUtil.targetABDownloadIndex);
        yield return WaitEndOfFrame.Instance;

        lock (curDownloadFileList) curDownloadFileList.Clear();
        realDiffInfo.Clear();
        targetDownloadSize = targetDownloadingSize = curMaxDownloadSize = 0;
        SavaLocalInfoJson();
        int n = PUtil.smallPkgCount;
        string[] givenUp;
        lock (_givenUp) givenUp = _givenUp.ToArray();
        if (givenUp.Length > 0)
        {
            // The sub-package is not complete: the index stays, so the next start plans it again and fetches only these.
            GameLog.LogError("TargetResourcesUpdater", $"sub-package {PUtil.targetABDownloadIndex} stops with {givenUp.Length} file(s) given up ({string.Join(", ", givenUp)}); the next start fetches them");
            Stop();
            OnDestroy();
            downloadStage = DownloadStage.NotStart;
            afterDownload = null;
            targetRoutine = null;
            yield break;
        }
        if (PUtil.targetABDownloadIndex < n)
        {
            int stored = StoredSettings.GetInt(MaxIndexSetting, 0);
            if (PUtil.targetABDownloadIndex > Math.Min(n, stored)) StoredSettings.SetInt(MaxIndexSetting, PUtil.targetABDownloadIndex);
            PUtil.targetABDownloadIndex++;
            DoSetBaseInfo();
        }
        else
        {
            Stop();
            OnDestroy();
            packcageTotalSizeDic.Clear();
            packcageDownloadSizeDic.Clear();
            serverJsonInfoDic.Clear();
            StoredSettings.SetInt(MaxIndexSetting, PUtil.targetABDownloadIndex);
            PUtil.targetABDownloadIndex++;
            PUtil.isSmallABDownloadFinished = true;
            if (failReDownloadRoutine is null or { IsDone: true } && FrameworkFacade.asyncManager is { } manager)
                failReDownloadRoutine = manager.StartRoutine(StartDownloadFailedABs());
        }
        downloadStage = DownloadStage.NotStart;
        if (afterDownload is { } after)
        {
            afterDownload = null;
            after();
        }
        int next = PUtil.targetABDownloadIndex;
        Log.Info("TargetResourcesUpdater subpacket download finish " + next);
        if (next <= n + 1) AppFacade.gameManager?.UpLoadPlayerInfo(2, 103 + next);
        if (next <= n) StartSmallBundlesDownload();
    }

    void OnUpdate()
    {
        Thread.Sleep(100);
        while (!_workerEnding)
        {
            if (downloadStage == DownloadStage.Downloading)
            {
                lock (lockObject)
                {
                    if (events.Count > 0 && progressChangedEventHandler is null && events.Peek().notBefore <= clock())
                    {
                        var job = events.Dequeue();
                        Log.Info("1.队列事件总数 events：" + events.Count + " evParams.filePath:" + job.filePath);
                        try { DownloadOneFile(job); }
                        catch (Exception e)
                        {
                            progressChangedEventHandler = null;
                            Log.Error("TargetResourcesUpdater OnUpdate" + e.Message);
                            SetAside(job.fileKVP.Key, job.fileKVP.Value, "its transfer could not start");
                        }
                    }
                }
            }
            Thread.Sleep(WorkerPollMs);
        }
    }

    void DownloadOneFile(ThreadEvent job)
    {
        if (Path.GetDirectoryName(job.filePath) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var client = new WebClientRe(TransferTimeoutMs);
        Log.Info("2.下载一个文件 new WebClientRe，evParams.filePath：" + job.filePath);
        var handler = new EventHandler<DownloadProgressChangedEventArgs>(ProgressChanged);
        progressChangedEventHandler = handler;
        client.DownloadProgressChanged += handler;
        client.DownloadFileCompleted += OneFileDownLoadCompleted;
        // Counted before the start: the first progress reports may come before this method returns.
        curMaxDownloadSize += job.fileKVP.Value.size;
        try { client.DownloadFileAsync(new Uri(job.fileUrl ?? ""), job.filePath ?? "", job); }
        catch
        {
            curMaxDownloadSize -= job.fileKVP.Value.size;
            client.Dispose();
            throw;
        }
    }

    public void OneFileDownLoadCompleted(object? sender, AsyncCompletedEventArgs e)
    {
        try
        {
            targetDownloadingSize = 0;
            if (sender is WebClientRe client)
            {
                if (progressChangedEventHandler is { } handler) client.DownloadProgressChanged -= handler;
                client.Dispose();
            }
            progressChangedEventHandler = null;
            if (e.UserState is not ThreadEvent job)
            {
                GameLog.Log("TargetResourcesUpdater OneFileDownLoadCompleted parems == null");
                return;
            }
            var (path, entry) = job.fileKVP;
            if (e.Error is { } error && !e.Cancelled)
            {
                Log.Info("TargetResourcesUpdater DownLoadFail:\n" + job.fileUrl + "\n" + error);
                RetryLater(job, error.Message);
                return;
            }
            if (e.Cancelled)
            {
                // Only an ending worker cancels; the file goes back to the queue for the next start.
                GameLog.Log("TargetResourcesUpdater DownLoadCancelled " + job.fileUrl);
                RetryLater(job, "cancelled");
                return;
            }
            // The size is checked whatever the scripts set downloadCheckMD5 to: nothing unverified is recorded.
            long actual = File.Exists(job.filePath) ? new FileInfo(job.filePath).Length : 0;
            if (actual == entry.size)
            {
                targetDownloadSize += entry.size;
                lock (curDownloadFileList) curDownloadFileList.Add(path);
                WriteTmpDownLoadFileInfo(path, entry);
            }
            else
            {
                Log.Info(string.Format("TargetResourcesUpdater download file {0} md5 error,server md5 id {1},local md5 is {2}", path, entry.size, actual));
                RetryLater(job, "a size of " + actual + " bytes");
            }
        }
        catch (Exception ex) { GameLog.Log("TargetResourcesUpdater OneFileDownLoadCompleted " + ex); }
        finally { ForgetTransfer(sender); }
    }

    /// <summary>
    /// The speed limiter, a sliding window over the last samples of every byte received (by transfers that later
    /// fail too, so a file that keeps breaking off cannot pull faster than the limit): when the bytes of the window exceed
    /// <see cref="needSpeed"/> KB per second of its time, the transfer's thread sleeps until they do not (at most
    /// 500 ms at a time), and a sample is recorded; a sample is also recorded every half-second, and none counts for
    /// more than a half-second, so an idle spell never buys a burst. The main thread is never slept (head pictures
    /// report their progress there): it only records the sample.
    /// </summary>
    public void ProgressChanged(object? sender, DownloadProgressChangedEventArgs e)
    {
        targetDownloadingSize = e.BytesReceived;
        int wait;
        lock (_limiterLock)
        {
            var key = sender ?? NoSender;
            long before = _reported.GetValueOrDefault(key);
            _limiterBytes += e.BytesReceived >= before ? e.BytesReceived - before : e.BytesReceived;
            _reported[key] = e.BytesReceived;
            if (forceFullSpeed) return;
            float a = (float)(_limiterBytes / BytesPerMegabyte);
            if (lastReceiveByte <= 0) lastReceiveByte = a;
            double window = (DateTime.Now.Ticks - lastReceiveTick) / 10000000.0, bytes = a - lastReceiveByte;
            bool periodOver = window >= SamplePeriodSeconds;
            foreach (var t in downLoadTicks) window += t;
            foreach (var b in downLoadBytes) bytes += b;
            double rate = Math.Max(1, needSpeed) / 1024.0;
            double over = bytes - rate * window;
            if (over <= 0 && !periodOver) return;
            wait = over > 0 && !MainThread.IsMainThread ? (int)Math.Min(MaxSleepMs, over / rate * 1000) : 0;
        }
        if (wait > 0)
        {
            GameLog.Log(PUtil.Format("XXXXX分包下载,速度太快了，线程睡眠{0}毫秒", wait));
            Thread.Sleep(wait);
        }
        lock (_limiterLock)
        {
            float a = (float)(_limiterBytes / BytesPerMegabyte);
            long now = DateTime.Now.Ticks;
            downLoadTicks.Add((float)Math.Min(SamplePeriodSeconds, (now - lastReceiveTick) / 10000000.0));
            downLoadBytes.Add(a - lastReceiveByte);
            lastReceiveTick = now;
            lastReceiveByte = a;
            while (downLoadTicks.Count >= 20) downLoadTicks.RemoveAt(0);
            while (downLoadBytes.Count >= 20) downLoadBytes.RemoveAt(0);
        }
    }

    /// <summary>
    /// After the last sub-package: fetches what the scripts (or jobs that could not start) left in
    /// <see cref="downloadFailList"/>, pausing after a failure as the walk does; a file that fails
    /// <see cref="MaxTransferAttempts"/> times leaves the list for this run.
    /// </summary>
    IEnumerator StartDownloadFailedABs()
    {
        var failures = new Dictionary<string, int>();
        while (true)
        {
            KeyValuePair<string, ResFilesInfo>[] pending;
            lock (downloadFailList) pending = downloadFailList.ToArray();
            if (pending.Length == 0) yield break;
            failDownloadStateDic.Clear();
            if (downloadFailListCount != pending.Length)
            {
                GameLog.Log("TargetResourcesUpdater Subpackge Failed ABs ReDownload Start Count:" + pending.Length);
                downloadFailListCount = pending.Length;
            }
            foreach (var (path, entry) in pending)
            {
                var destination = GetTargetSourceFolderABPath(path, entry.md5);
                if (destination is null)
                {
                    // Never fetchable: it leaves the list instead of being asked for again and again.
                    failDownloadStateDic[path] = true;
                    continue;
                }
                if (Path.GetDirectoryName(destination) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
                var client = new WebClientRe(ReDownloadTimeoutMs);
                var job = new ThreadEvent { fileUrl = GetTargetABPath(path), filePath = destination, fileKVP = new(path, entry) };
                client.DownloadFileCompleted += DownLoadFailABCompleted;
                bool started = true;
                try { client.DownloadFileAsync(new Uri(job.fileUrl), destination, job); }
                catch (UriFormatException e)
                {
                    // An address that cannot be formed never will be: it leaves the list.
                    GameLog.Log("TargetResourcesUpdater DownLoadFailABCompleted " + e);
                    failDownloadStateDic[path] = true;
                    started = false;
                }
                if (downloadFileTipDic.TryAdd(path, true)) GameLog.Log("TargetResourcesUpdater ReDownload: " + path);
                if (!started) continue;
                while (!failDownloadStateDic.ContainsKey(path)) yield return WaitEndOfFrame.Instance;
                if (failDownloadStateDic[path])
                {
                    yield return new WaitSeconds(1f);
                    continue;
                }
                int failed = failures[path] = failures.GetValueOrDefault(path) + 1;
                if (failed >= MaxTransferAttempts)
                {
                    GameLog.LogError("TargetResourcesUpdater", $"{path} given up by the re-download pass after {failed} attempts; it is fetched again at the next start");
                    failDownloadStateDic[path] = true;
                    continue;
                }
                yield return new WaitRealSeconds((float)RetryDelay(failed).TotalSeconds);
            }
            lock (downloadFailList)
            {
                foreach (var (path, ok) in failDownloadStateDic)
                    if (ok) downloadFailList.Remove(path);
            }
            lock (_setAside) _setAside.Clear();
            yield return null;
        }
    }

    public void DownLoadFailABCompleted(object? sender, AsyncCompletedEventArgs e)
    {
        try
        {
            targetDownloadingSize = 0;
            if (e.UserState is null)
            {
                GameLog.Log("TargetResourcesUpdater DownLoadFailABCompleted e.UserState == null");
                return;
            }
            if (e.UserState is not ThreadEvent job)
            {
                GameLog.Log("TargetResourcesUpdater DownLoadFailABCompleted parems == null");
                return;
            }
            var (path, entry) = job.fileKVP;
            failDownloadStateDic[path] = false;
            if (e.Cancelled) GameLog.Log("TargetResourcesUpdater DownLoadCancelled " + job.fileUrl);
            else if (e.Error is { } error) GameLog.Log("TargetResourcesUpdater DownLoadFailABCompleted 下载失败" + job.fileUrl + " error " + error);
            else
            {
                // The client has already matched the listed size and digest; the size on disk is checked again here.
                long actual = File.Exists(job.filePath) ? new FileInfo(job.filePath).Length : 0;
                if (actual == entry.size)
                {
                    failDownloadStateDic[path] = true;
                    WriteTmpDownLoadFileInfo(path, entry);
                }
                else GameLog.Log(string.Format("TargetResourcesUpdater download file {0} md5 error,server md5 id {1},local md5 is {2}", path, entry.size, actual));
            }
        }
        catch (Exception ex) { GameLog.Log("TargetResourcesUpdater DownLoadFailABCompleted " + ex); }
        finally
        {
            ForgetTransfer(sender);
            (sender as IDisposable)?.Dispose();
        }
    }
}
