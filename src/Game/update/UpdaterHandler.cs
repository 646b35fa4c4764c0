using System.Collections;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The state the updaters share: whether downloads may run, the package version record, the version folder.</summary>
public class UpdaterHandler
{
    public bool enableUpdater = PUtil.enableUpdater;
    public PkgVersion pkgVer = new();

    /// <summary>
    /// Reads the package's version and sets the version folder. There is no update configuration to fetch yet,
    /// so the package's own version is the build version and no download address is set.
    /// </summary>
    public virtual IEnumerator Initialize(InitSceneUIManager? uiManager)
    {
        pkgVer.buildVer = App.version;
        PUtil.buildVer = App.version;
        GameLog.Log($"UpdaterHandler: no update configuration is served yet; build version {App.version}, version folder {PUtil.getResourceVersionType()}");
        yield break;
    }
}
