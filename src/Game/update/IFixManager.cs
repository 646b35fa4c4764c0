using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>Loads the method patches of the local patch list.</summary>
public static class IFixManager
{
    /// <summary>Method patching is not part of this client yet: no patch is loaded, and that is logged.</summary>
    public static IEnumerator PreFix()
    {
        GameLog.Log("IFixManager: method patching is off; no patches loaded");
        yield break;
    }
}
