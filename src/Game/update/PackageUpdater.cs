using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The package version check against the server's build version.</summary>
public class PackageUpdater
{
    public static readonly PackageUpdater instance = new();

    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;

    /// <summary>Without a server version list the installed package is taken as current: nothing to fetch.</summary>
    public IEnumerator Initialize(PkgVersion pkgVer)
    {
        GameLog.Log($"PackageUpdater: no server version list yet; package {pkgVer.buildVer} is current");
        yield break;
    }
}
