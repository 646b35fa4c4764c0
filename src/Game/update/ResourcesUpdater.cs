using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The resource version records and the resource patch check and download.</summary>
public class ResourcesUpdater
{
    static ResourcesUpdater? _instance;

    /// <summary>The run's instance; tests put a double in its place.</summary>
    public static ResourcesUpdater instance
    {
        get => _instance ??= new ResourcesUpdater();
        internal set => _instance = value;
    }

    public UpdaterHandler? updaterHandler;
    public IResourcesManagerHandler? managerHandler;
    public UpdaterUIModel? updaterModel;
    public bool newVersionAvailable;
    public string updateType = "";
    public long totalSize;

    /// <summary>True when no patch request is queued or downloading; nothing is ever queued until patches are served.</summary>
    public virtual bool IsDone() => true;

    /// <summary>Loads the sub-package downloader's ledgers and common-resource list; no resource version records yet.</summary>
    public virtual IEnumerator Initialize()
    {
        yield return TargetResourcesUpdater.Instance.InitTargetResourcesUpdate();
        GameLog.Log("ResourcesUpdater: the package's own resources are used; no resource version records yet");
    }

    public virtual IEnumerator CheckResUpdate()
    {
        newVersionAvailable = false;
        GameLog.Log("ResourcesUpdater: no resource update available");
        yield break;
    }

    public virtual IEnumerator ResUpdateRoutine()
    {
        GameLog.Log("ResourcesUpdater: nothing to download");
        yield break;
    }

    /// <summary>The bytes of the sub-package patch list; no list is served yet.</summary>
    public virtual long CalculateSUbPackageDownLoadSize()
    {
        totalSize = 0;
        return totalSize;
    }
}
