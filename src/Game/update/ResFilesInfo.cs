namespace TQ.Mgr;

/// <summary>One entry of a download ledger: the file's digest text (may be none) and its size in bytes.</summary>
public class ResFilesInfo
{
    public string? md5;
    public int size;

    public ResFilesInfo() { }

    public ResFilesInfo(string? md5, int size)
    {
        this.md5 = md5;
        this.size = size;
    }
}
