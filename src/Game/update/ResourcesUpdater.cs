using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The resource version records, check and patch download.</summary>
public class ResourcesUpdater
{
    static ResourcesUpdater? _instance;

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

    public virtual IEnumerator Initialize()
    {
        GameLog.Log("ResourcesUpdater: the built-in resource version records stand");
        yield break;
    }

    /// <summary>Compares with the server's resource version; this build has no update service, so no new version.</summary>
    public virtual IEnumerator CheckResUpdate()
    {
        newVersionAvailable = false;
        GameLog.Log("ResourcesUpdater: no resource update in this build");
        yield break;
    }

    public virtual IEnumerator ResUpdateRoutine()
    {
        GameLog.Log("ResourcesUpdater: nothing to download");
        yield break;
    }

    /// <summary>The bytes of the sub-package patch list; there is no list in this build.</summary>
    public virtual long CalculateSUbPackageDownLoadSize()
    {
        totalSize = 0;
        return totalSize;
    }

    /// <summary>True when no patch download is queued or running.</summary>
    public virtual bool IsDone() => true;
}
