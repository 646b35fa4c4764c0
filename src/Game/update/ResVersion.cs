namespace TQ.Mgr;

/// <summary>The resource version file's record.</summary>
public class ResVersion
{
    public string? buildJob;
    public string? buildVer;
    public int resVer;
    public int restempVer;
}
