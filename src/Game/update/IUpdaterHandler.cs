namespace TQ.Mgr;

/// <summary>What the package version check needs of the update configuration: the switch, the version-folder paths and the patch addresses.</summary>
public interface IUpdaterHandler
{
    bool enableUpdater { get; }
    string pkgVerFile { get; }
    string luaInfoFile { get; }
    string resInfoFile { get; }

    /// <summary>Builds the patch addresses of the current build once its version is known.</summary>
    void InitPackageVersion();
}
