using Engine;
using Engine.UI;
using TQ.Core;

namespace TQ.Mgr;

/// <summary>The one UI manager of the run: canvas roots, pages, pools and message boxes.</summary>
public class UIManager : UIPage
{
    public const string LoadingCanvasName = "Loading";

    /// <summary>The root canvas of the UI system; every page and box is placed under its object.</summary>
    public Canvas? uiRootCanvas;

    List<Canvas>? _childCanvases;

    /// <summary>
    /// Disables every canvas under the UI root except the one named "Loading"; the canvases are gathered on first
    /// use and kept, and those destroyed since are skipped.
    /// </summary>
    public void HideChildCanvasInLoading()
    {
        if (!uiRootCanvas.IsAlive()) return;
        _childCanvases ??= uiRootCanvas!.gameObject.GetComponentsInChildren<Canvas>(true).Where(c => c != uiRootCanvas).ToList();
        foreach (var canvas in _childCanvases)
            if (canvas.IsAlive() && canvas.gameObject.name != LoadingCanvasName) canvas.enabled = false;
    }
}
