namespace TQ.Mgr;

/// <summary>One queued page open, waiting for the UI manager's per-frame opener.</summary>
public sealed class UIInfo
{
    /// <summary>Not read by the manager; kept for the scripts that fill it.</summary>
    public object? prefab;
    public string panel = "";
    public UIManager.ActionAfterOpenPanel? actionAfterOpen;
    public int openType;
    public string layer = "";
}
