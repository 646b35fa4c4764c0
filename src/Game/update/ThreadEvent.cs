namespace TQ.Mgr;

/// <summary>One file-download job: source, destination, and the ledger key with the entry the file must match.</summary>
public class ThreadEvent
{
    public int dowloadSize;
    public string? fileUrl;
    public string? filePath;
    public KeyValuePair<string, ResFilesInfo> fileKVP;
}
