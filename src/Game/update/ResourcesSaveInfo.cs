namespace TQ.Mgr;

/// <summary>A download ledger: the files of one bundle folder, by bundle path.</summary>
public class ResourcesSaveInfo
{
    public Dictionary<string, ResFilesInfo> localInfo = new();

    /// <summary>True when the ledger has exactly that name; the file system is not asked.</summary>
    public bool ContainsFile(string name) => localInfo.ContainsKey(name);
}
