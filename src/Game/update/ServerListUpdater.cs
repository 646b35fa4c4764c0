using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>Prepares the server-list address and fetches the server list.</summary>
public class ServerListUpdater
{
    public static readonly ServerListUpdater instance = new();

    public UpdaterHandler? updaterHandler;

    public IEnumerator Initialize()
    {
        GameLog.Log("ServerListUpdater: no server-list address is configured yet; nothing fetched");
        yield break;
    }
}
