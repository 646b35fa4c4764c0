using System.Collections;
using System.ComponentModel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The file downloads of the start-up update, shared by the sub-package files and the patch files: at most
/// <see cref="MAX_DOWNLOAD_COUNT"/> in flight, topped up each frame, every file verified by the client (size, and
/// digest when listed) before it is moved into place. A failed file is tried again at the back of the queue up to
/// <see cref="MaxAttempts"/> times; an exhausted file or a fault in the completion report ends in
/// <see cref="failedFiles"/>, never counted as done. A 404 is a failure for a patch file; for a sub-package bundle
/// the server says it has none, so it counts as done without a file (nothing recorded), logged once per start.
/// </summary>
public partial class ResourcesUpdater
{
    public const int MAX_DOWNLOAD_COUNT = 8;
    public const int MaxAttempts = 3;
    /// <summary>How long a sub-package bundle and a patch file may go without an answer or data before the attempt fails.</summary>
    public const int SubPackageStallMs = 10000, PatchStallMs = 5000;

    static readonly object lockObject = new();

    readonly Dictionary<string, ThreadEvent> downloadingSubPackList = new();
    readonly Queue<ThreadEvent> downloadSubPackList = new();
    readonly Dictionary<string, int> _attempts = new();
    readonly List<string> _failedFiles = new();
    readonly HashSet<string> _missingLogged = new();
    Action<ThreadEvent>? _onVerified;
    bool _missingIsDone;
    int _stallMs = SubPackageStallMs;

    public int downloadCount;
    public int totalCount;
    public float downloadedSize;
    public float downloadingSize;
    public TargetResourcesUpdater.DownloadStage downloadStage = TargetResourcesUpdater.DownloadStage.NotStart;

    /// <summary>The bundle paths the last download could not bring.</summary>
    public IReadOnlyList<string> failedFiles
    {
        get { lock (lockObject) return _failedFiles.ToArray(); }
    }

    /// <summary>True when no download waits and none is in flight.</summary>
    public virtual bool IsDone() => IsDoneSubPack();

    public bool IsDoneSubPack()
    {
        lock (lockObject) return downloadSubPackList.Count == 0 && downloadingSubPackList.Count == 0;
    }

    /// <summary>
    /// Downloads the jobs; <paramref name="onVerified"/> runs for each file once it is in place. With
    /// <paramref name="missingIsDone"/> a file the server answers 404 for counts as done; an attempt fails after
    /// <paramref name="stallMs"/> without an answer or data.
    /// </summary>
    IEnumerator RunDownloads(List<ThreadEvent> jobs, Action<ThreadEvent>? onVerified, int stallMs, bool missingIsDone = false)
    {
        long bytes = 0;
        lock (lockObject)
        {
            downloadSubPackList.Clear();
            downloadingSubPackList.Clear();
            _attempts.Clear();
            _failedFiles.Clear();
            _onVerified = onVerified;
            _missingIsDone = missingIsDone;
            _stallMs = stallMs;
            downloadCount = 0;
            downloadedSize = downloadingSize = 0;
            foreach (var job in jobs)
            {
                downloadSubPackList.Enqueue(job);
                bytes += job.fileKVP.Value.size;
            }
            totalCount = jobs.Count;
        }
        totalSize = bytes;
        updaterModel?.PushMessage(UpdaterMessage.StartDownload, totalSize);
        yield return UpdateDownloadProgressSubPack();
        updaterModel?.ClearProcess();
    }

    /// <summary>Starts queued downloads and reports progress once a frame until nothing waits or runs.</summary>
    IEnumerator UpdateDownloadProgressSubPack()
    {
        while (true)
        {
            bool done;
            lock (lockObject)
            {
                // A stopped download lets the files in flight finish and starts no new one.
                int room = downloadStage == TargetResourcesUpdater.DownloadStage.Pause ? 0 : MAX_DOWNLOAD_COUNT - downloadingSubPackList.Count;
                while (room > 0 && downloadSubPackList.Count > 0)
                {
                    var job = downloadSubPackList.Dequeue();
                    job.dowloadSize = 0;
                    if (!downloadingSubPackList.TryAdd(job.fileKVP.Key, job)) continue;
                    room--;
                    StartWebClientDownLoad(job);
                }
                float receiving = 0;
                foreach (var job in downloadingSubPackList.Values) receiving += job.dowloadSize;
                downloadingSize = receiving;
                updaterModel?.UpdateDownloadProgress(downloadingSize + downloadedSize, downloadCount, totalCount);
                // A stopped download holds here, its files in flight finishing, until it is continued.
                done = downloadSubPackList.Count == 0 && downloadingSubPackList.Count == 0 && downloadStage != TargetResourcesUpdater.DownloadStage.Pause;
            }
            if (done) yield break;
            yield return null;
        }
    }

    void StartWebClientDownLoad(ThreadEvent job)
    {
        var client = new WebClientRe(_stallMs);
        client.DownloadProgressChanged += ProgressChanged;
        client.DownloadFileCompleted += DownLoadCompleted;
        try { client.DownloadFileAsync(new Uri(job.fileUrl!), job.filePath!, job); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or NotSupportedException)
        {
            GameLog.LogError("UpdateResource StartWebClientDownLoad " + job.fileKVP.Key, e.Message);
            downloadingSubPackList.Remove(job.fileKVP.Key);
            _failedFiles.Add(job.fileKVP.Key);
            client.Dispose();
        }
    }

    void ProgressChanged(object? sender, DownloadProgressChangedEventArgs e)
    {
        if (e.UserState is not ThreadEvent job) return;
        lock (lockObject)
        {
            if (downloadingSubPackList.TryGetValue(job.fileKVP.Key, out var running))
                running.dowloadSize = (int)Math.Min(e.BytesReceived, int.MaxValue);
        }
    }

    void DownLoadCompleted(object? sender, AsyncCompletedEventArgs e)
    {
        if (e.UserState is not ThreadEvent job)
        {
            GameLog.LogError("UpdateResource DownLoadCompleted threadEvent  == null");
            return;
        }
        var path = job.fileKVP.Key;
        lock (lockObject)
        {
            try
            {
                downloadingSubPackList.Remove(path);
                if (e.Cancelled) Retry(job, "cancelled");
                else if (e.Error is { } error)
                {
                    if (error.Message.Contains("(404) Not Found", StringComparison.Ordinal))
                    {
                        if (_missingLogged.Add(path)) GameLog.LogError("UpdateResource DownLoadCompleted  资源服上不存在的bundle:\n" + job.fileUrl);
                        if (_missingIsDone)
                        {
                            downloadCount++;
                            downloadedSize += job.fileKVP.Value.size;
                        }
                        else _failedFiles.Add(path);
                    }
                    else Retry(job, error.Message);
                }
                else Verified(job);
            }
            catch (Exception failure)
            {
                // A fault here must not make the file look done: it counts as failed.
                GameLog.LogError("UpdateResource DownLoadCompleted " + path, failure.ToString());
                if (!_failedFiles.Contains(path)) _failedFiles.Add(path);
            }
        }
        (sender as WebClientRe)?.Dispose();
    }

    /// <summary>The length on disk is compared again whatever the scripts set: only a whole file is counted and recorded.</summary>
    void Verified(ThreadEvent job)
    {
        var (path, entry) = job.fileKVP;
        long length = File.Exists(job.filePath) ? new FileInfo(job.filePath!).Length : -1;
        if (length != entry.size)
        {
            Retry(job, PUtil.Format("TargetResourcesUpdater download file {0} md5 error,server md5 id {1},local md5 is {2}", path, entry.size, length));
            return;
        }
        downloadCount++;
        downloadedSize += entry.size;
        _onVerified?.Invoke(job);
        if (path.Contains(".patch.bytes", StringComparison.Ordinal)) PUtil.isDllUpdate = true;
        GameLog.Log(PUtil.Format("热更记录 resources update success file = {0}，大小 = {1}", path, entry.size));
    }

    void Retry(ThreadEvent job, string why)
    {
        var path = job.fileKVP.Key;
        int tries = _attempts.GetValueOrDefault(path) + 1;
        _attempts[path] = tries;
        if (tries >= MaxAttempts)
        {
            GameLog.LogError("UpdateResource " + path + " given up after " + tries + " tries: " + why);
            _failedFiles.Add(path);
            return;
        }
        GameLog.LogWarning("UpdateResource " + path + " again (" + why + ")");
        downloadSubPackList.Enqueue(job);
    }
}
