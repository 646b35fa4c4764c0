using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The state the updaters share: whether downloads may run and the package version record.</summary>
public class UpdaterHandler
{
    public bool enableUpdater = PUtil.enableUpdater;
    public PkgVersion? pkgVer;

    /// <summary>Reads the package information and the update configuration; this build has no update service and says so.</summary>
    public virtual IEnumerator Initialize(object? initSceneUIManager)
    {
        GameLog.Log("UpdaterHandler: no update service configured in this build; nothing to update");
        yield break;
    }
}
