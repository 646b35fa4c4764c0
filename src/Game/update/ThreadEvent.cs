namespace TQ.Mgr;

/// <summary>One file-download job: source, destination, and the ledger key with the entry the file must match.</summary>
public class ThreadEvent
{
    public int dowloadSize;
    public string? fileUrl;
    public string? filePath;
    public KeyValuePair<string, ResFilesInfo> fileKVP;

    /// <summary>A retried job waits in the queue until this time (UTC); the first try is due at once.</summary>
    public DateTime notBefore;
}
