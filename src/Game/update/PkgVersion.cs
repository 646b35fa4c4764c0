namespace TQ.Mgr;

/// <summary>The package version file's record.</summary>
public class PkgVersion
{
    public string? buildJob;
    public string? buildVer;
    public int scriptVer;
    public int clientVer;
    public int cfgVer;
    public int msgVer;
    public string? patchPath;
    public string? flag;
    public string? bundleEncode;
    public bool isBase;
    public string? oldBuildVer;
}
