namespace TQ.Mgr;

/// <summary>One script download: its address, its path in the list, the size and digest it must have, and the attempts so far.</summary>
public class PatchRequest
{
    public WebRequest? request;
    public ResFilesInfo resFilesInfo;
    public readonly string url;
    public readonly string path;
    public int attempts;

    public PatchRequest(string url, string path, ResFilesInfo resFilesInfo)
    {
        this.url = url;
        this.path = path;
        this.resFilesInfo = resFilesInfo;
    }
}
