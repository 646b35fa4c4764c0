using System.Collections;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The resource patches fetched after the boot, when the scripts ask: the optional extra content (<c>Ex</c>,
/// installed into its own bundle folder) and the patches fetched ahead (<c>Pre</c>, only recorded until the server
/// lists them as another kind). Each run fetches the patches' difference lists it lacks, downloads what their
/// folders do not hold whole and applies them, as the start-up update does; a stop lets the files in flight
/// finish and starts no new one until the download continues. An <c>Ex</c> download started in game is followed,
/// once applied, by the <c>Pre</c> patches.
/// </summary>
public partial class ResourcesUpdater
{
    public const string ExAppliedMessage = "APPLY_EX_PATCH_SUC";

    Routine? downloadExItor, inGameLoadPatchItor;

    /// <summary>
    /// Sets each patch's size to the bytes its folder still lacks: nothing for an installed patch, its listed size
    /// while its difference list is not fetched yet.
    /// </summary>
    public void CalculateDownLoadSize(IEnumerable<ResPatchInfo> list)
    {
        foreach (var patch in list) patch.size = MissingBytes(patch);
    }

    /// <summary>Megabytes the extra-content patches still lack.</summary>
    public float GetExResSize() => (float)(_exPatchList.Sum(MissingBytes) / 1048576.0);

    double MissingBytes(ResPatchInfo patch)
    {
        if (updaterHandler is null || PatchFolder(patch) is not { } folder) return 0;
        if (resVer?.patchList.Exists(p => p.buildVer == patch.buildVer && p.patchType == patch.patchType) == true) return 0;
        var diffFile = folder + updaterHandler.resDiffFileName;
        if (!File.Exists(diffFile)) return patch.size;
        GameLog.Log(PUtil.Format("调用方法CalculateDownLoadSize,diffFile:{0}", diffFile));
        if (ReadDiff(diffFile) is not { } diff) return patch.size;
        double missing = 0;
        foreach (var (path, entry) in diff)
            if (!string.IsNullOrEmpty(entry.md5) && FolderPath.Resolve(folder, path) is { } local && !IsWhole(local, entry)) missing += entry.size;
        return missing;
    }

    /// <summary>Downloads and records the patches fetched ahead.</summary>
    public IEnumerator ResPreloadRoutine()
    {
        if (!enableUpdater) yield break;
        yield return DownloadAndApply([.. _preloadPatchList], PatchType.Pre);
    }

    /// <summary>Starts the download of the extra content; it is applied when every file arrived.</summary>
    public void DownloadExRes()
    {
        updaterModel?.Reset();
        downloadExItor = StartRun([.. _exPatchList], PatchType.Ex, null);
    }

    public void StopDownloadExRes() => Pause(downloadExItor);

    public void ContinueDownloadExRes() => Continue(downloadExItor);

    /// <summary>Starts an in-game download of the patches (continues a stopped one); nothing while another runs.</summary>
    public void InGameStartDownPatch(IEnumerable<ResPatchInfo> list, PatchType type)
    {
        if (downloadStage == TargetResourcesUpdater.DownloadStage.NotStart && IsDone())
            inGameLoadPatchItor = StartRun([.. list], type, type == PatchType.Ex ? InGameOverApplyExPatch : null);
        else if (downloadStage == TargetResourcesUpdater.DownloadStage.Pause) InGameContinueDownPatch();
    }

    public void InGameStopDownPatch() => Pause(inGameLoadPatchItor);

    public void InGameContinueDownPatch() => Continue(inGameLoadPatchItor);

    /// <summary>The apply step after an in-game download.</summary>
    public IEnumerator InGameOverDownPatch(List<ResPatchInfo> list, PatchType type)
    {
        yield return ApplyPatchFile(list);
        GameLog.Log($"ResourcesUpdater: the in-game {type} download is applied");
    }

    /// <summary>After extra content applied in game come the patches fetched ahead.</summary>
    public void InGameOverApplyExPatch() => InGameStartDownPatch(_preloadPatchList, PatchType.Pre);

    Routine? StartRun(List<ResPatchInfo> list, PatchType type, Action? afterApply)
    {
        if (!enableUpdater || list.Count == 0) return null;
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("ResourcesUpdater: no request manager to download the " + type + " patches");
            return null;
        }
        return manager.StartRoutine(Run());

        IEnumerator Run()
        {
            yield return DownloadAndApply(list, type);
            afterApply?.Invoke();
        }
    }

    IEnumerator DownloadAndApply(List<ResPatchInfo> list, PatchType type)
    {
        _incompletePatches.Clear();
        yield return InitPatchDiff(list);
        yield return DownloadPatchFile(list, type);
        yield return InGameOverDownPatch(list, type);
    }

    void Pause(Routine? run)
    {
        if (run is { IsDone: false } && downloadStage == TargetResourcesUpdater.DownloadStage.Downloading)
            downloadStage = TargetResourcesUpdater.DownloadStage.Pause;
    }

    void Continue(Routine? run)
    {
        if (run is { IsDone: false } && downloadStage == TargetResourcesUpdater.DownloadStage.Pause)
            downloadStage = TargetResourcesUpdater.DownloadStage.Downloading;
    }
}
