using System.Collections;
using System.Text.Json;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The start-up update: in sub-package mode the missing bundles straight into their folders, each journaled in
/// its ledger; in base mode each new patch's difference list, its files into the patch's temporary folder, then
/// the apply. A patch is applied only when every path stays inside its folders and every file to install has the
/// listed size and digest; otherwise it is refused with a log line and nothing of it, or after it, is installed.
/// </summary>
public partial class ResourcesUpdater
{
    /// <summary>The patches whose files could not all be brought; they are not applied.</summary>
    readonly HashSet<string> _incompletePatches = new();

    public virtual IEnumerator ResUpdateRoutine()
    {
        if (!enableUpdater) yield break;
        if (PUtil.isBase)
        {
            var patches = new List<ResPatchInfo>(_activePatchList);
            patches.AddRange(_preloadedPatchList);
            _incompletePatches.Clear();
            yield return InitPatchDiff(patches);
            yield return DownloadPatchFile(patches, PatchType.Base);
            yield return ApplyPatchFile(patches);
        }
        else yield return DownloadSubPackageFile();
        AppFacade.gameManager?.UpLoadPlayerInfo(2, 12);
    }

    /// <summary>Downloads every file of the sub-package list; the versions are raised only when all of them arrived.</summary>
    public IEnumerator DownloadSubPackageFile()
    {
        downloadStage = TargetResourcesUpdater.DownloadStage.Downloading;
        var ledgers = TargetResourcesUpdater.Instance;
        var jobs = new List<ThreadEvent>();
        var refused = new List<string>();
        foreach (var (path, entry) in _subPackagePatchList)
        {
            if (ledgers.GetTargetSourceFolderABPath(path, entry.md5) is not { } destination)
            {
                refused.Add(path);
                continue;
            }
            jobs.Add(new ThreadEvent { fileUrl = ledgers.GetTargetABPath(path), filePath = destination, fileKVP = new(path, entry) });
        }
        yield return RunDownloads(jobs, job => ledgers.WriteTmpDownLoadFileInfo(job.fileKVP.Key, job.fileKVP.Value), SubPackageStallMs, missingIsDone: true);
        var failed = failedFiles.Concat(refused).ToList();
        if (failed.Count == 0) SaveNewBuildVerToFile();
        else
        {
            ledgers.SavaLocalInfoJson();
            Report(UpdaterErrorType.WebRequestError, failed[0], failed.Count + " resource file(s) could not be downloaded; the resource version stays " + PVersion.resVer);
        }
        downloadStage = TargetResourcesUpdater.DownloadStage.NotStart;
        updaterModel?.ClearProcess();
    }

    string? PatchFolder(ResPatchInfo patch) =>
        FolderPath.Resolve(updaterHandler!.resPatchTempRoot, patch.buildVer, "ResourcesUpdater patch folder") is { } folder ? folder + "/" : null;

    string PatchFileUrl(ResPatchInfo patch, string file) =>
        PUtil.isOldPlayerInNewPackcage && !PUtil.isBase
            ? updaterHandler!.GetTargetPatchFileURL(file)
            : updaterHandler!.GetPatchFileURL(new ResVersion { buildVer = patch.buildVer }, file);

    /// <summary>Fetches each patch's difference list into its temporary folder; a list that is no file list marks the patch incomplete.</summary>
    public IEnumerator InitPatchDiff(List<ResPatchInfo> list)
    {
        if (FrameworkFacade.asyncManager is not { } manager) yield break;
        foreach (var patch in list)
        {
            if (PatchFolder(patch) is not { } folder)
            {
                _incompletePatches.Add(patch.buildVer ?? "");
                continue;
            }
            var url = PatchFileUrl(patch, updaterHandler!.resDiffFileName);
            using var request = new WebRequest(url, _waitContinuedTime);
            yield return manager.StartRequest(request);
            if (request.state != WebRequest.RequestState.Success)
            {
                Report(UpdaterErrorType.WebRequestError, url, request.error);
                _incompletePatches.Add(patch.buildVer!);
                continue;
            }
            try
            {
                LedgerJson.Read(request.text ?? "");
                GameLog.Log("8.patchFolderPath: " + folder);
                UpdateFiles.WriteTextAtomic(folder + updaterHandler.resDiffFileName, request.text!);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Refused("resource patch " + patch.buildVer + " refused: its difference list " + url + " is unusable: " + e.Message);
                _incompletePatches.Add(patch.buildVer!);
            }
        }
    }

    /// <summary>Downloads the files of each patch that its temporary folder does not hold whole yet; removals are not fetched.</summary>
    public IEnumerator DownloadPatchFile(List<ResPatchInfo> list, PatchType type)
    {
        downloadStage = TargetResourcesUpdater.DownloadStage.Downloading;
        var jobs = new List<ThreadEvent>();
        var owner = new Dictionary<ThreadEvent, string>();
        foreach (var patch in list)
        {
            if (_incompletePatches.Contains(patch.buildVer ?? "") || PatchFolder(patch) is not { } folder) continue;
            if (ReadDiff(folder + updaterHandler!.resDiffFileName) is not { } diff)
            {
                _incompletePatches.Add(patch.buildVer!);
                continue;
            }
            foreach (var (path, entry) in diff)
            {
                if (string.IsNullOrEmpty(entry.md5)) continue;
                if (FolderPath.Resolve(folder, path, "ResourcesUpdater " + patch.buildVer) is not { } local)
                {
                    _incompletePatches.Add(patch.buildVer!);
                    break;
                }
                if (IsWhole(local, entry)) continue;
                var job = new ThreadEvent { fileUrl = PatchFileUrl(patch, path), filePath = local, fileKVP = new(path, entry) };
                jobs.Add(job);
                owner[job] = patch.buildVer!;
            }
        }
        yield return RunDownloads(jobs, null, PatchStallMs);
        foreach (var (job, buildVer) in owner)
            if (failedFiles.Contains(job.fileKVP.Key)) _incompletePatches.Add(buildVer);
        downloadStage = TargetResourcesUpdater.DownloadStage.NotStart;
    }

    /// <summary>Applies and records each patch in order; the first one that cannot be applied ends the routine.</summary>
    public IEnumerator ApplyPatchFile(List<ResPatchInfo> list)
    {
        downloadStage = TargetResourcesUpdater.DownloadStage.Applying;
        bool hasEx = false;
        foreach (var patch in list)
        {
            if (patch.patchType == PatchType.Ex) hasEx = true;
            var bundleRoot = patch.patchType == PatchType.Ex ? managerHandler?.exBundleRoot : managerHandler?.patchedBundleRoot;
            updaterModel?.PushMessage(UpdaterMessage.StartPatch, patch.buildVer);
            if (patch.patchType == PatchType.Pre)
            {
                updaterModel?.PushMessage(UpdaterMessage.LocalFileVerify, patch.buildVer);
                UpdateResourcesVersion(patch, null, PatchType.Pre);
                yield return null;
                continue;
            }
            if (_incompletePatches.Contains(patch.buildVer ?? "") || bundleRoot is null || PatchFolder(patch) is not { } folder)
            {
                Refused("resource patch " + patch.buildVer + " refused: its files are not all here; it and the patches after it wait for the next start");
                yield break;
            }
            var diffFile = folder + updaterHandler!.resDiffFileName;
            GameLog.Log("ResourcesUpdater apply " + diffFile);
            if (ReadDiff(diffFile) is not { } diff) yield break;
            if (diff.Count == 0)
            {
                Utils.DeletePath(folder);
                yield return null;
                continue;
            }
            if (PlanApply(patch, bundleRoot, folder, diff) is not { } plan) yield break;
            yield return ApplyDiffFiles(plan);
            updaterModel?.PushMessage(UpdaterMessage.LocalFileVerify, patch.buildVer);
            UpdateResourcesVersion(patch, diff, patch.patchType);
            Utils.DeletePath(folder);
            yield return null;
        }
        if (hasEx) AppFacade.instance?.SendMessageCommand(ExAppliedMessage, null);
        downloadStage = TargetResourcesUpdater.DownloadStage.NotStart;
    }

    /// <summary>One step of an apply: copy the source over the target, or (no source) delete the target file.</summary>
    internal readonly record struct ApplyStep(string? source, string target);

    /// <summary>
    /// Every entry checked before anything is touched: both paths inside their folders, every file to install whole
    /// (size and digest), no removal naming a folder. None, with the reason in the log, when one fails.
    /// </summary>
    internal List<ApplyStep>? PlanApply(ResPatchInfo patch, string bundleRoot, string folder, Dictionary<string, ResFilesInfo> diff)
    {
        var caller = "ResourcesUpdater patch " + patch.buildVer;
        var plan = new List<ApplyStep>(diff.Count);
        foreach (var (path, entry) in diff)
        {
            var target = FolderPath.Resolve(bundleRoot, path, caller);
            var source = FolderPath.Resolve(folder, path, caller);
            string? why = null;
            if (target is null || source is null) why = "a path leaves its folder";
            else if (string.IsNullOrEmpty(entry.md5))
            {
                if (Directory.Exists(target)) why = "a removal names a folder";
            }
            else if (!File.Exists(source)) why = "file not exist: " + source;
            else if (!IsWhole(source, entry)) why = "its size or digest differs from the list";
            if (why is not null)
            {
                Refused("resource patch " + patch.buildVer + " refused at \"" + path.Replace("\0", "\\0") + "\": " + why);
                return null;
            }
            plan.Add(new ApplyStep(string.IsNullOrEmpty(entry.md5) ? null : source, target!));
        }
        return plan;
    }

    IEnumerator ApplyDiffFiles(List<ApplyStep> plan)
    {
        updaterModel?.Reset();
        int count = 0;
        foreach (var (source, target) in plan)
        {
            try
            {
                if (source is null)
                {
                    if (File.Exists(target)) File.Delete(target);
                }
                else
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    var staged = target + ".tmp";
                    File.Copy(source, staged, overwrite: true);
                    File.Move(staged, target, overwrite: true);
                    File.Delete(source);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.LogError("ResourcesUpdater apply " + target, e.Message);
            }
            count++;
            updaterModel?.UpdateApplyProgress(count, plan.Count);
            if (count % 8 == 0) yield return null;
        }
        yield return null;
    }

    /// <summary>Records the patch (one record per build version) and its files in the local record, written by rename.</summary>
    public void UpdateResourcesVersion(ResPatchInfo patch, Dictionary<string, ResFilesInfo>? diff, PatchType type)
    {
        var record = resVer ??= new ResVersion();
        record.buildJob = patch.buildJob;
        record.buildVer = patch.buildVer;
        record.resVer = patch.resVer;
        record.restempVer = patch.restempVer;
        record.buildResTemp = patch.buildResTemp;
        if (record.patchList.Find(p => p.buildVer == patch.buildVer) is { } recorded) recorded.patchType = type;
        else record.patchList.Add(patch);
        if (diff is not null && patch.patchType != PatchType.Pre)
        {
            var files = type == PatchType.Ex ? record.exFiles : record.patchFiles;
            foreach (var (path, entry) in diff)
            {
                if (string.IsNullOrEmpty(entry.md5)) files.Remove(path);
                else files[path] = new ResFilesInfo(entry.md5, entry.size);
            }
        }
        WriteRecord(record);
        PVersion.InitResVersion(record);
    }

    static Dictionary<string, ResFilesInfo>? ReadDiff(string file)
    {
        try
        {
            var text = File.Exists(file) ? File.ReadAllText(file) : "";
            if (text.Length == 0)
            {
                GameLog.LogError("ResourcesUpdater: no difference list " + file);
                return null;
            }
            return LedgerJson.Read(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("diffInfoFile-----:" + file + "--------e.Message---:" + e.Message);
            return null;
        }
    }

    /// <summary>The file has the listed size and, when the list gives a digest, that digest.</summary>
    internal static bool IsWhole(string file, ResFilesInfo entry)
    {
        if (!File.Exists(file) || new FileInfo(file).Length != entry.size) return false;
        return string.IsNullOrEmpty(entry.md5) || string.Equals(Utils.GetFileMD5(file), entry.md5, StringComparison.OrdinalIgnoreCase);
    }
}
