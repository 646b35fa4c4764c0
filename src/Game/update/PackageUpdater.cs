using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The package version check against the server's build version.</summary>
public class PackageUpdater
{
    static PackageUpdater? _instance;

    /// <summary>The run's instance; tests put a double in its place.</summary>
    public static PackageUpdater instance
    {
        get => _instance ??= new PackageUpdater();
        internal set => _instance = value;
    }

    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;

    /// <summary>Without a server version list the installed package is taken as current: nothing to fetch.</summary>
    public virtual IEnumerator Initialize(PkgVersion pkgVer)
    {
        GameLog.Log($"PackageUpdater: no server version list yet; package {pkgVer.buildVer} is current");
        yield break;
    }
}
