using TQ.Utility;

namespace TQ.SceneEntry;

/// <summary>The boot's own message boxes.</summary>
public partial class InitSceneEntry
{
    /// <summary>The quit box: its one button "确认" quits the application.</summary>
    public static void ShowQuitMessageBox(string title, string content) =>
        GameLog.Log($"boot screen: quit box \"{title}\": {content} [确认]");
}
