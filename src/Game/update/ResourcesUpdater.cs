using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The resource version records and the resource patch check and download.</summary>
public class ResourcesUpdater
{
    public static readonly ResourcesUpdater instance = new();

    public UpdaterHandler? updaterHandler;
    public IResourcesManagerHandler? managerHandler;
    public UpdaterUIModel? updaterModel;
    public bool newVersionAvailable;
    public string updateType = "";

    /// <summary>True when no patch request is queued or downloading; nothing is ever queued until patches are served.</summary>
    public bool IsDone => true;

    public IEnumerator Initialize()
    {
        GameLog.Log("ResourcesUpdater: the package's own resources are used; no resource version records yet");
        yield break;
    }

    public IEnumerator CheckResUpdate()
    {
        newVersionAvailable = false;
        GameLog.Log("ResourcesUpdater: no resource update available");
        yield break;
    }
}
