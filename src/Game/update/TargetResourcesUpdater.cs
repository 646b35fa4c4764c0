using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Files;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The background sub-package downloader, one per run: its four ledgers (the version folder, the common folder,
/// the package's built-in list and the temporary folder), the common-resource list, the N sub-package lists and
/// the choice of what the current sub-package still lacks, the folder each file belongs in, and the progress
/// figures. Bundle paths from the server's lists become file paths only inside their folder.
/// </summary>
public partial class TargetResourcesUpdater
{
    /// <summary>The stages of the background sub-package download.</summary>
    public enum DownloadStage { NotStart = 1, Downloading = 2, Pause = 3, Applying = 4 }

    public const string MaxIndexSetting = "TargetPackcgeMaxIndex";
    const string ListNameFormat = "res_files_{0}.json";

    /// <summary>Re-requests each list may make before it is given up for this run.</summary>
    public const int ListRetries = 10;

    static TargetResourcesUpdater? _instance;

    /// <summary>The downloader of the run, made on first read.</summary>
    public static TargetResourcesUpdater Instance
    {
        get => _instance ??= new TargetResourcesUpdater();
        internal set
        {
            if (_instance != value) _instance?.Shutdown();
            _instance = value;
        }
    }

    public Action? afterDownload;
    public float targetTotalSize;
    public float targetDownloadSize;
    public float targetDownloadingSize;
    public Routine? targetRoutine;
    int _downloadStage = (int)DownloadStage.NotStart;

    /// <summary>The stage, read and written with full fences: the worker thread reads it too.</summary>
    public DownloadStage downloadStage
    {
        get => (DownloadStage)Volatile.Read(ref _downloadStage);
        set => Interlocked.Exchange(ref _downloadStage, (int)value);
    }

    public OtherResourcesSaveInfo otherResourcesSaveInfo = new();
    public SAResourcesSaveInfo saResourcesSaveInfo = new();
    public CommonResourcesSaveInfo commonResourcesSaveInfo = new();
    public TmpResourcesSaveInfo tmpResourcesSaveInfo = new();
    public Dictionary<string, ResFilesInfo> commonResInfo = new();
    public Dictionary<string, ResFilesInfo> realDiffInfo = new();
    public Dictionary<string, float> packcageTotalSizeDic = new();
    public Dictionary<string, float> packcageDownloadSizeDic = new();
    public Dictionary<string, Dictionary<string, ResFilesInfo>> serverJsonInfoDic = new();
    public readonly StringBuilder stringBuilder = new();
    public string sourceFolderPath = "";
    public string commonFolderPath = "";
    public bool isInit;
    public float curMaxDownloadSize;
    public readonly string[] splitTag = ["|"];

    /// <summary>Re-requests left per list; each list has its own, so one bad list cannot starve the others.</summary>
    readonly Dictionary<string, int> _retriesLeft = new();

    /// <summary>Makes the version and common folders (the common one first) once their paths are known.</summary>
    public virtual IEnumerator Init()
    {
        if (sourceFolderPath.Length == 0)
            sourceFolderPath = string.Format("{0}/{1}/{2}", App.persistentDataPath, PUtil.getResourceVersionType(), "bundles/");
        if (commonFolderPath.Length == 0) commonFolderPath = string.Format("{0}/{1}/{2}", App.persistentDataPath, "Common", "bundles/");
        Directory.CreateDirectory(commonFolderPath);
        Directory.CreateDirectory(sourceFolderPath);
        yield return 0;
    }

    /// <summary>Loads the common-resource list and the four ledgers, once per run.</summary>
    public IEnumerator InitTargetResourcesUpdate()
    {
        if (isInit) yield break;
        isInit = true;
        yield return InitCommonResFile();
        yield return otherResourcesSaveInfo.InitLocalInfoDic(true);
        yield return saResourcesSaveInfo.InitLocalInfoDic(true);
        yield return commonResourcesSaveInfo.InitLocalInfoDic(true);
        yield return tmpResourcesSaveInfo.InitLocalInfoDic(true);
    }

    /// <summary>
    /// The common-resource list: the persistent copy, else the built-in one (copied to the persistent folder);
    /// digests lose what follows "|". A list that does not parse is logged and leaves no file common.
    /// </summary>
    public IEnumerator InitCommonResFile()
    {
        var persistent = App.persistentDataPath + "/Common/res_files_diff_info.json";
        if (File.Exists(persistent)) commonResInfo = ParseList(File.ReadAllText(persistent), persistent) ?? commonResInfo;
        else if (BuiltInFile.Read("res_files_diff_info.json") is { } shipped)
        {
            AtomicFile.WriteAllText(persistent, shipped);
            commonResInfo = ParseList(shipped, persistent) ?? commonResInfo;
        }
        else if (!PackageIsFolder)
        {
            var address = Utils.streamingAssetsUrl + "/res_files_diff_info.json";
            using var loader = new BuildInFileLoader(address);
            if (FrameworkFacade.asyncManager is { } manager) yield return manager.StartRequest(loader);
            if (loader.state == BuildInFileLoader.RequestState.Success && loader.text is { } text)
            {
                AtomicFile.WriteAllText(persistent, text);
                commonResInfo = ParseList(text, address) ?? commonResInfo;
            }
        }
        foreach (var entry in commonResInfo.Values) entry.md5 = FirstPart(entry.md5);
    }

    /// <summary>The package's files are a folder here (no archive to read through a transfer).</summary>
    static bool PackageIsFolder => Directory.Exists(App.streamingAssetsPath);

    static Dictionary<string, ResFilesInfo>? ParseList(string text, string where)
    {
        try { return LedgerJson.Read(text); }
        catch (JsonException e)
        {
            GameLog.LogError(where, "not a file list: " + e.Message);
            return null;
        }
    }

    string? FirstPart(string? digest)
        => digest?.Split(splitTag, StringSplitOptions.RemoveEmptyEntries) is [var first, ..] ? first : digest;

    /// <summary>Whether the file is on the device with that digest; a ledger entry with another digest is forgotten (in memory).</summary>
    public bool JudgeResourcesHadAndClearNull(string path, string? md5)
    {
        return HeldOrForgotten(otherResourcesSaveInfo, path, md5)
            || HeldOrForgotten(commonResourcesSaveInfo, path, md5)
            || saResourcesSaveInfo.JudgeResFileInDic(path, md5);
    }

    /// <summary>True when the ledger holds the path with that digest; an entry with another digest is forgotten.</summary>
    static bool HeldOrForgotten(ResourcesSaveInfo ledger, string path, string? md5)
    {
        if (!ledger.ContainsFile(path)) return false;
        if (ledger.JudgeResFileInDic(path, md5)) return true;
        ledger.RemoveLocalInfo(path);
        return false;
    }

    /// <summary>Whether the file belongs in the common folder: listed there with that digest, and not shipped with another.</summary>
    public bool JudgeIsCommonResources(string path, string? md5)
    {
        if (!commonResInfo.TryGetValue(path, out var common) || !string.Equals(common.md5, md5, StringComparison.Ordinal)) return false;
        if (saResourcesSaveInfo.ContainsFile(path)) return saResourcesSaveInfo.JudgeResFileInDic(path, md5);
        return true;
    }

    /// <summary>
    /// Where a downloaded file goes: the common or the version folder, followed by the path. A path that would leave
    /// its folder (".." steps, an absolute path) is refused with a log line, and none is returned.
    /// </summary>
    public string? GetTargetSourceFolderABPath(string path, string? md5)
    {
        var folder = JudgeIsCommonResources(path, md5) ? commonFolderPath : sourceFolderPath;
        return FolderPath.Resolve(folder, path, nameof(GetTargetSourceFolderABPath)) is null ? null : folder + path;
    }

    /// <summary>The address of a sub-package file.</summary>
    public string GetTargetABPath(string path)
    {
        lock (stringBuilder)
        {
            stringBuilder.Clear();
            return stringBuilder.Append(PUtil.targetABInfoPath).Append("SmallBundles/").Append(path).Append("?v=").Append(PVersion.serverResVer).ToString();
        }
    }

    public void WriteTmpDownLoadFileInfo(string path, ResFilesInfo info)
    {
        if (JudgeIsCommonResources(path, info.md5)) commonResourcesSaveInfo.WriteTmpInfo(path, info);
        else otherResourcesSaveInfo.WriteTmpInfo(path, info);
    }

    public void SavaLocalInfoJson()
    {
        otherResourcesSaveInfo.SavaLocalInfoJson();
        commonResourcesSaveInfo.SavaLocalInfoJson();
    }

    /// <summary>
    /// The changed files the foreground update must patch now: entries of sub-packages the player does not hold yet
    /// are left to the background download (their digest text kept); the others lose their sub-package suffix, and
    /// those already present drop out.
    /// </summary>
    public Dictionary<string, ResFilesInfo> ClearAndGetDifFile(Dictionary<string, ResFilesInfo> dic)
    {
        int held = StoredSettings.GetInt(MaxIndexSetting, 0);
        var result = new Dictionary<string, ResFilesInfo>();
        foreach (var (path, entry) in dic)
        {
            var parts = entry.md5?.Split(splitTag, StringSplitOptions.RemoveEmptyEntries) ?? [];
            if (parts.Length >= 2)
            {
                if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int package))
                    GameLog.LogWarning("TargetResourcesUpdater ClearAndGetDifFile: " + path + " names no sub-package (" + parts[1] + "); patched now");
                else if (package > held) continue;
            }
            if (parts.Length > 0) entry.md5 = parts[0];
            if (!JudgeResourcesHadAndClearNull(path, entry.md5)) result[path] = entry;
        }
        GameLog.Log("TargetResourcesUpdater ClearAndGetDifFile subIndex:" + held + " dic.count:" + result.Count);
        return result;
    }

    /// <summary>Records one sub-package list with its total size and the size already present; a list seen before is ignored.</summary>
    public void InitBaseSubData(string text, string jsonName)
    {
        if (serverJsonInfoDic.ContainsKey(jsonName)) return;
        var list = LedgerJson.Read(text);
        serverJsonInfoDic[jsonName] = list;
        packcageTotalSizeDic[jsonName] = GetDownloadSize(list);
        int present = 0;
        long presentBytes = 0;
        foreach (var (path, entry) in list)
        {
            if (!JudgeResourcesHadAndClearNull(path, entry.md5)) continue;
            present++;
            presentBytes += entry.size;
        }
        packcageDownloadSizeDic[jsonName] = presentBytes;
        GameLog.Log("targetResourceUpdate jsonName:" + jsonName + " realLocalDic.counr:" + present + " serverJsonInfoDic[jsonName].count" + list.Count);
    }

    public int GetDownloadSize(Dictionary<string, ResFilesInfo> dic)
    {
        long total = 0;
        foreach (var entry in dic.Values) total += entry.size;
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Prepares the work of the current sub-package: its sizes and the files it still lacks, in list order.</summary>
    public void DoSetBaseInfo()
    {
        int k = PUtil.targetABDownloadIndex;
        if (PUtil.smallPkgCount < k) return;
        var name = string.Format(ListNameFormat, k);
        var list = serverJsonInfoDic.GetValueOrDefault(name) ?? new();
        if (packcageTotalSizeDic.TryGetValue(name, out var total))
        {
            targetTotalSize = total;
            if (packcageDownloadSizeDic.TryGetValue(name, out var present))
            {
                targetDownloadingSize = 0;
                targetDownloadSize = curMaxDownloadSize = present;
            }
        }
        realDiffInfo.Clear();
        foreach (var (path, entry) in list)
            if (!JudgeResourcesHadAndClearNull(path, entry.md5)) realDiffInfo[path] = entry;
        GameLog.Log("TargetResourcesUpdater getdiffinfo jsonName:" + name + " realDiffInfo.counr:" + realDiffInfo.Count + " diffInfo.count" + list.Count);
    }

    const float BytesPerMegabyte = 1024f * 1024f;

    public float GetTargetTotalSize() => targetTotalSize / BytesPerMegabyte;

    public float GetTargetDownloadSize() => Math.Min(targetDownloadSize + targetDownloadingSize, curMaxDownloadSize) / BytesPerMegabyte;

    /// <summary>After a new base package: the cached sub-package lists go and the held index returns to 0.</summary>
    public void ResetNewVersionState()
    {
        if (!PUtil.isBase) return;
        for (int k = 1; k <= PUtil.smallPkgCount; k++)
            Utils.DeletePath(App.persistentDataPath + "/" + string.Format(ListNameFormat, k));
        StoredSettings.SetInt(MaxIndexSetting, 0);
    }

    /// <summary>Kept for the scripts that call it; the totals come with the lists.</summary>
    public void EarlierCalculateTotalSize() { }

    /// <summary>Forgets the downloader of the run (a fresh engine in each test).</summary>
    internal static void Reset()
    {
        _instance?.Shutdown();
        _instance = null;
    }
}
