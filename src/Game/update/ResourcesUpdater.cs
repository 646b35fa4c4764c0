using System.Collections;
using System.Text.Json;
using Engine;
using TQ.Const;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The resource updater: the local resource version record, the check against the server (the patch list in base
/// mode, the sub-package difference list otherwise), the start-up download and the version checkpoint. A version
/// is raised only when every listed file is present and verified; records are replaced by rename.
/// </summary>
public partial class ResourcesUpdater
{
    static ResourcesUpdater? _instance;

    /// <summary>The run's instance; tests put a double in its place.</summary>
    public static ResourcesUpdater instance
    {
        get => _instance ??= new ResourcesUpdater();
        internal set => _instance = value;
    }

    const float _waitContinuedTime = 5.0f;
    public const string SubPackageDiffFile = "res_files_diff_info.json";

    public UpdaterHandler? updaterHandler;
    public IResourcesManagerHandler? managerHandler;
    public UpdaterUIModel? updaterModel;
    public ResVersion? resVer { get; private set; }
    public bool newVersionAvailable { get; protected set; }
    public bool needPreDownload { get; private set; }
    public bool isSubNewVersion;
    public PatchUpdateType updateType = PatchUpdateType.Slience;
    public long totalSize;

    /// <summary>What the last check or update could not do, for the boot screen; null when nothing failed.</summary>
    public string? failure { get; private set; }

    readonly List<ResPatchInfo> _activePatchList = new();
    readonly List<ResPatchInfo> _preloadedPatchList = new();
    readonly List<ResPatchInfo> _preloadPatchList = new();
    readonly List<ResPatchInfo> _exPatchList = new();
    Dictionary<string, ResFilesInfo> _subPackagePatchList = new();

    public IReadOnlyList<ResPatchInfo> activePatchList => _activePatchList;
    public IReadOnlyList<ResPatchInfo> preloadedPatchList => _preloadedPatchList;
    public IReadOnlyList<ResPatchInfo> preloadPatchList => _preloadPatchList;
    public IReadOnlyList<ResPatchInfo> exPatchList => _exPatchList;
    public IReadOnlyDictionary<string, ResFilesInfo> subPackagePatchList => _subPackagePatchList;

    bool enableUpdater => updaterHandler is { enableUpdater: true };

    /// <summary>
    /// Loads the local record (from the package's copy when missing, after the work space is cleared; an unreadable
    /// one is set aside and the record starts empty, so the patches are fetched again) and the download ledgers.
    /// </summary>
    public virtual IEnumerator Initialize()
    {
        if (updaterHandler is { enableUpdater: true } handler)
        {
            var file = handler.resInfoFile;
            if (!File.Exists(file))
            {
                ClearWorkSpace();
                LoadBuildInResInfo(handler.resInfoBuildInFile, file);
            }
            resVer = ReadRecord(file);
            PVersion.InitResVersion(resVer);
        }
        yield return TargetResourcesUpdater.Instance.InitTargetResourcesUpdate();
    }

    ResVersion ReadRecord(string file)
    {
        try { return UpdateFiles.ReadJson<ResVersion>(File.ReadAllText(file)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Report(UpdaterErrorType.ParseException, file, e.Message);
            try
            {
                if (File.Exists(file)) File.Move(file, file + ".unreadable", overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException) { GameLog.LogError(file, move.Message); }
            var fresh = new ResVersion();
            WriteRecord(fresh);
            return fresh;
        }
    }

    /// <summary>The package's record copied to the local file; a package without one starts from an empty record.</summary>
    void LoadBuildInResInfo(string source, string target)
    {
        var text = UpdateFiles.ReadLocal(source, out var error);
        if (text is null)
        {
            GameLog.Log("ResourcesUpdater: the package has no resource version record (" + error + "); starting from version 0");
            text = UpdateFiles.ToJson(new ResVersion());
        }
        TryWrite(target, text);
    }

    /// <summary>Deletes the patch temporary folder, in base mode the patched-bundle folder, and the local record.</summary>
    public void ClearWorkSpace()
    {
        if (updaterHandler is not { } handler) return;
        try
        {
            Utils.DeletePath(handler.resPatchTempRoot);
            if (PUtil.isBase && managerHandler is { } manager) Utils.DeletePath(manager.patchedBundleRoot);
            Utils.DeletePath(handler.resInfoFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(UpdaterErrorType.FileException, handler.resPatchTempRoot, e.Message);
        }
    }

    /// <summary>Compares with the server and fills the lists; every list and flag starts empty at each check.</summary>
    public virtual IEnumerator CheckResUpdate()
    {
        newVersionAvailable = needPreDownload = isSubNewVersion = false;
        failure = null;
        _activePatchList.Clear();
        _preloadedPatchList.Clear();
        _preloadPatchList.Clear();
        _exPatchList.Clear();
        _subPackagePatchList = new();
        if (!enableUpdater) yield break;
        resVer ??= new ResVersion();
        if (!PUtil.isBase) yield return ChecSubkResUpdate();
        else
        {
            var url = updaterHandler!.resPatchListURL;
            if (FrameworkFacade.asyncManager is not { } manager)
            {
                GameLog.LogError("ResourcesUpdater: no request manager to fetch the patch list");
                yield break;
            }
            using var request = new WebRequest(url + "?v=" + PVersion.serverResVer, _waitContinuedTime);
            yield return manager.StartRequest(request);
            if (request.state != WebRequest.RequestState.Success)
            {
                Report(UpdaterErrorType.WebRequestError, url, request.error);
                yield break;
            }
            List<ResPatchInfo> patches;
            try { patches = UpdateFiles.ReadJson<List<ResPatchInfo>>(request.text); }
            catch (JsonException e)
            {
                Report(UpdaterErrorType.ParseException, url, e.Message);
                yield break;
            }
            GameLog.Log("loader.text--->: " + patches.Count + " patch(es) listed");
            SortServerPatches(patches);
        }
        if (PUtil.isOldPlayerInNewPackcage && PUtil.isBase)
        {
            _activePatchList.Add(new ResPatchInfo { buildJob = PVersion.resBuildJob, buildVer = PVersion.resBuildVer });
            GameLog.Log("OldPlayerInNewPackcage!");
        }
        newVersionAvailable = _preloadedPatchList.Count > 0 || _activePatchList.Count > 0 || _subPackagePatchList.Count > 0;
        needPreDownload = _preloadPatchList.Count > 0;
        isSubNewVersion = _subPackagePatchList.Count > 0;
        GameLog.Log(PUtil.Format("7.isbase:{0},resVer:{1},configUrl:{2},_activePatchList.Count:{3},_preloadedPatchList.Count:{4},_preloadPatchList.Count:{5},_subPackagePatchList.Count:{6}",
            PUtil.isBase, "", PUtil.configUrl, _activePatchList.Count, _preloadedPatchList.Count, _preloadPatchList.Count, _subPackagePatchList.Count));
    }

    /// <summary>Each server patch not recorded locally (by build version) goes into the list of its type; a recorded preload now listed as another type is to be applied.</summary>
    internal void SortServerPatches(List<ResPatchInfo> patches)
    {
        var record = resVer ??= new ResVersion();
        foreach (var patch in patches)
        {
            var local = record.patchList.Find(p => p.buildVer == patch.buildVer);
            if (local is null)
            {
                var list = patch.patchType switch
                {
                    PatchType.Base => _activePatchList,
                    PatchType.Pre => _preloadPatchList,
                    PatchType.Ex => _exPatchList,
                    _ => null,
                };
                list?.Add(patch);
                if (patch.updateType == PatchUpdateType.Force) updateType = PatchUpdateType.Force;
                else if (patch.updateType == PatchUpdateType.Confirm && updateType != PatchUpdateType.Force) updateType = PatchUpdateType.Confirm;
            }
            else if (local.patchType == PatchType.Pre && patch.patchType != PatchType.Pre) _preloadedPatchList.Add(patch);
        }
    }

    /// <summary>
    /// The sub-package check: when the versions differ (or a flag asks for it) the difference list is fetched until it
    /// arrives and the entries the ledgers do not hold become the download; with none left the version is raised.
    /// </summary>
    public IEnumerator ChecSubkResUpdate()
    {
        _subPackagePatchList = new();
        if (!PUtil.isInSide && PVersion.serverResVer == PVersion.resVer && GameConst.tmpFlag is null && !PUtil.checkServerBuildVersionIsNew)
        {
            yield return null;
            yield break;
        }
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("ResourcesUpdater: no request manager to fetch the difference list");
            yield break;
        }
        var url = updaterHandler!.pkgPatchURL + "/" + SubPackageDiffFile + "?v=" + PVersion.serverResVer;
        var local = App.persistentDataPath + "/" + PUtil.getResourceVersionType() + "/" + SubPackageDiffFile;
        GameLog.Log("----->ChecSubkResUpdate():请求res_files_diff_info的json信息:" + url + ",写入本地:" + local);
        var request = new ForceSuccessRequest();
        request.Init(() => new WebClientReRequest(url, local),
            r => ((WebClientReRequest)r).state == WebClientReRequest.RequestState.Success,
            _ => { },
            r => ((WebClientReRequest)r).Dispose());
        yield return manager.StartRequest(request);
        if (File.Exists(local))
        {
            try
            {
                var list = LedgerJson.Read(File.ReadAllText(local));
                GameLog.Log("-------读取本地res_files_diff_info文件,并释放文件");
                _subPackagePatchList = TargetResourcesUpdater.Instance.ClearAndGetDifFile(list);
                if (_subPackagePatchList.Count == 0) SaveNewBuildVerToFile();
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                GameLog.LogException(e);
            }
        }
        yield return null;
    }

    /// <summary>The sum of the sizes of the sub-package files still needed; also kept in <see cref="totalSize"/>.</summary>
    public virtual long CalculateSUbPackageDownLoadSize()
    {
        long total = 0;
        foreach (var entry in _subPackagePatchList.Values) total += entry.size;
        totalSize = total;
        return totalSize;
    }

    /// <summary>The checkpoint after a complete sub-package update: the ledgers, then the resource and package versions raised to the server's.</summary>
    public void SaveNewBuildVerToFile()
    {
        TargetResourcesUpdater.Instance.SavaLocalInfoJson();
        var record = resVer ??= new ResVersion();
        GameLog.Log("SaveNewBuildVerToFile oldresver:" + record.resVer + " newresver:" + PVersion.serverResVer);
        record.resVer = PVersion.serverResVer;
        PVersion.SetResVer(record.resVer);
        WriteRecord(record);
        if (PVersion.localPkgVersion is { } package && updaterHandler is { } handler)
        {
            GameLog.Log("SaveNewBuildVerToFile oldbuildVer:" + package.buildVer + " newbuildver:" + PVersion.serverBuildVer);
            package.buildVer = PVersion.serverBuildVer;
            TryWrite(handler.pkgVerFile, UpdateFiles.ToJson(package));
        }
    }

    void WriteRecord(ResVersion record)
    {
        if (updaterHandler is { } handler) TryWrite(handler.resInfoFile, UpdateFiles.ToJson(record));
    }

    bool TryWrite(string file, string text)
    {
        try
        {
            UpdateFiles.WriteTextAtomic(file, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(UpdaterErrorType.FileException, file, e.Message);
            return false;
        }
    }

    void Report(UpdaterErrorType kind, string file, string error)
    {
        failure = PUtil.Format("{0}({1}): {2}", kind, file, error);
        if (updaterModel is not null) updaterModel.ReportError(kind, file, error);
        else GameLog.LogError(PUtil.Format("{0}: {1}\n{2}", kind, file, error));
    }

    /// <summary>A refused patch: logged, and kept for the boot screen without replacing the step's headline.</summary>
    void Refused(string why)
    {
        GameLog.LogError("ResourcesUpdater: " + why);
        failure ??= why;
    }

    /// <summary>Forgets the run's instance (a fresh engine in each test).</summary>
    internal static void Reset() => _instance = null;
}
