namespace TQ.Mgr;

/// <summary>The background sub-package downloader, one per run, with the ledgers of the folders it downloads into.</summary>
public class TargetResourcesUpdater
{
    static TargetResourcesUpdater? _instance;

    /// <summary>The downloader of the run, made on first read.</summary>
    public static TargetResourcesUpdater Instance => _instance ??= new TargetResourcesUpdater();

    /// <summary>Files downloaded into the temporary folder.</summary>
    public ResourcesSaveInfo tmpResourcesSaveInfo = new();

    /// <summary>Files of the resource-version folder.</summary>
    public ResourcesSaveInfo otherResourcesSaveInfo = new();

    /// <summary>Files of the common folder.</summary>
    public ResourcesSaveInfo commonResourcesSaveInfo = new();

    /// <summary>Forgets the downloader of the run (a fresh engine in each test).</summary>
    internal static void Reset() => _instance = null;
}
