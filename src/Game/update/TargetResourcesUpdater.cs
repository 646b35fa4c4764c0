using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The stages of the background sub-package download.</summary>
public enum DownloadStage { NotStart = 1, Downloading = 2, Pause = 3, Applying = 4 }

/// <summary>The background sub-package downloader, made on first use.</summary>
public class TargetResourcesUpdater
{
    static TargetResourcesUpdater? _instance;

    public static TargetResourcesUpdater Instance
    {
        get => _instance ??= new TargetResourcesUpdater();
        internal set => _instance = value;
    }

    public DownloadStage downloadStage = DownloadStage.NotStart;

    /// <summary>Loads the sub-package lists and ledgers; this build has no sub-packages.</summary>
    public virtual IEnumerator Init()
    {
        GameLog.Log("TargetResourcesUpdater: no sub-packages in this build");
        yield break;
    }
}
