using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The package version check.</summary>
public class PackageUpdater
{
    static PackageUpdater? _instance;

    public static PackageUpdater instance
    {
        get => _instance ??= new PackageUpdater();
        internal set => _instance = value;
    }

    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;

    /// <summary>Compares the package version with the server's; this build has no update service, so the package stays as it is.</summary>
    public virtual IEnumerator Initialize(PkgVersion? pkgVer)
    {
        GameLog.Log("PackageUpdater: no package update in this build");
        yield break;
    }
}
