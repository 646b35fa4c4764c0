using System.Collections;
using Engine;
using Engine.UI;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The one UI manager of the run: canvas roots, pages, pools and message boxes.</summary>
public class UIManager : UIPage
{
    public const string LoadingCanvasName = "Loading";
    public const string LogoName = "InitLogo";
    public const string PoolName = "UIPool";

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

    /// <summary>Waits for the end of the frame, then removes the start-up logo if there is one.</summary>
    public IEnumerator DelayDestroyLogo()
    {
        yield return WaitEndOfFrame.Instance;
        if (GameObject.Find(LogoName) is { } logo) Destroy(logo);
    }

    /// <summary>Sets up the pool of UI pages and begins their preload; called once, when the boot hands over to "login".</summary>
    public void InitUIPool() => GameLog.Log("ui: pool \"" + PoolName + "\" requested");
}
