using System.Collections;
using TQ.SceneEntry;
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

    public const string RestartTitle = "提示";
    public const string RestartText = "检测到重要更新,需要重启后再进行游戏";

    /// <summary>
    /// Asks for the restart that new method patches need: the restart box, whose button restarts the application;
    /// the routine then waits without end. Recording the patches belongs to the patching itself.
    /// </summary>
    public static IEnumerator IfixRestart()
    {
        GameLog.Log("IFixManager: new method patches arrived; asking for a restart");
        InitSceneEntry.ShowUpDllMessageBox(RestartTitle, RestartText);
        while (true) yield return null;
    }
}
