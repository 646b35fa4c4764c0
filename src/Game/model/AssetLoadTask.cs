namespace TQ.FwGame;

/// <summary>The load body of one asset of any kind, run by the per-object load queue.</summary>
public class AssetLoadTask
{
    /// <summary>Preview animations are not cached by this build, so the memory clears find nothing to drop here.</summary>
    public static void ClearPreviewAnimation() { }
}
