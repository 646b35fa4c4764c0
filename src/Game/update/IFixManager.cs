using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The method patches: loading the local patch list, and the restart after new patches arrived.</summary>
public static class IFixManager
{
    /// <summary>Method patching is not part of this client yet: no patch is loaded, and that is logged.</summary>
    public static IEnumerator PreFix()
    {
        GameLog.Log("IFixManager: method patching is off; no patches loaded");
        yield break;
    }

    /// <summary>Records new patches and asks for the restart; with patching off there is nothing to restart for.</summary>
    public static IEnumerator IfixRestart()
    {
        GameLog.Log("IFixManager: no method patches in this build; no restart needed");
        yield break;
    }
}
