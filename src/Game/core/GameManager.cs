using Engine;
using TQ.Core;
using TQ.SceneEntry;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The central manager component of the persistent manager object; its services live in partial files beside it.</summary>
public partial class GameManager : UIPage
{
    /// <summary>The error-report service ("/errorLogReport.php"), a setting of the package.</summary>
    public static string errorReportUrl => PackageSettings.current.errorReportUrl;

    /// <summary>The boot-scene entry while it exists.</summary>
    public InitSceneEntry? initSceneEntry;

    /// <summary>
    /// Closes the boot's loading screen: nothing without a boot-scene entry; with false the entry is destroyed
    /// and forgotten.
    /// </summary>
    public void CloseLoading(bool flag)
    {
        if (!initSceneEntry.IsAlive()) return;
        GameLog.Log("CloseLoading " + flag);
        if (flag) return;
        Destroy(initSceneEntry);
        initSceneEntry = null;
    }
}
