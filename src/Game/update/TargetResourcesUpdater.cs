using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The background sub-package downloader, one per run, with the ledgers of the folders it downloads into.</summary>
public class TargetResourcesUpdater
{
    /// <summary>The stages of the background sub-package download.</summary>
    public enum DownloadStage { NotStart = 1, Downloading = 2, Pause = 3, Applying = 4 }

    static TargetResourcesUpdater? _instance;

    /// <summary>The downloader of the run, made on first read.</summary>
    public static TargetResourcesUpdater Instance
    {
        get => _instance ??= new TargetResourcesUpdater();
        internal set => _instance = value;
    }

    public DownloadStage downloadStage = DownloadStage.NotStart;

    /// <summary>Files downloaded into the temporary folder.</summary>
    public ResourcesSaveInfo tmpResourcesSaveInfo = new();

    /// <summary>Files of the resource-version folder.</summary>
    public ResourcesSaveInfo otherResourcesSaveInfo = new();

    /// <summary>Files of the common folder.</summary>
    public ResourcesSaveInfo commonResourcesSaveInfo = new();

    /// <summary>No sub-package lists are served yet, so the downloader stays in its stage "not started".</summary>
    public virtual IEnumerator Init()
    {
        GameLog.Log("TargetResourcesUpdater: no sub-package lists yet; background download not started");
        yield break;
    }

    public void StartSmallBundlesDownload()
    {
        if (downloadStage == DownloadStage.Pause) downloadStage = DownloadStage.Downloading;
    }

    public void StopSmallBundleDownload()
    {
        if (downloadStage == DownloadStage.Downloading) downloadStage = DownloadStage.Pause;
    }

    /// <summary>
    /// After a new base package: the sub-package lists "res_files_{k}.json" of the data folder go and the stored
    /// download index returns to 0, so the sub-packages are planned again. Nothing for a package that is not a base.
    /// </summary>
    public void ResetNewVersionState()
    {
        if (!PUtil.isBase) return;
        for (int k = 1; k <= PUtil.smallPkgCount; k++)
            Utils.DeletePath(Engine.App.persistentDataPath + "/" + PUtil.Format("res_files_{0}.json", k));
        Engine.StoredSettings.SetInt("TargetPackcgeMaxIndex", 0);
    }

    /// <summary>The game manager is going: nothing downloads from now on.</summary>
    public void Shutdown() => downloadStage = DownloadStage.NotStart;

    /// <summary>Forgets the downloader of the run (a fresh engine in each test).</summary>
    internal static void Reset() => _instance = null;
}
