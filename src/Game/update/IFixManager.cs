using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The method patches: loading the local patch list and the restart after new patches arrived.</summary>
public static class IFixManager
{
    /// <summary>Records new patches and asks for the restart; this build carries no method patches, so it only says so.</summary>
    public static IEnumerator IfixRestart()
    {
        GameLog.Log("IFixManager: no method patches in this build; no restart needed");
        yield break;
    }
}
