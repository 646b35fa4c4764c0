using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The stages of the background sub-package download.</summary>
public enum DownloadStage { NotStart = 1, Downloading = 2, Pause = 3, Applying = 4 }

/// <summary>The background sub-package downloader, one per run, with the ledgers of the folders it downloads into.</summary>
public class TargetResourcesUpdater
{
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

    /// <summary>Loads the sub-package lists and ledgers; this build has no sub-packages.</summary>
    public virtual IEnumerator Init()
    {
        GameLog.Log("TargetResourcesUpdater: no sub-packages in this build");
        yield break;
    }

    /// <summary>Forgets the downloader of the run (a fresh engine in each test).</summary>
    internal static void Reset() => _instance = null;
}
