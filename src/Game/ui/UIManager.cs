using System.Collections;
using Engine;
using Engine.Assets;
using Engine.UI;
using Platform.Pools;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The one UI manager of the run: canvas roots, pages, pools and message boxes.</summary>
public class UIManager : UIPage
{
    public const string TAG = "UIManager";
    public const string LoadingCanvasName = "Loading";
    public const string LogoName = "InitLogo";
    public const string PoolName = "UIPool";
    public const string ROOT_CANVAS_PREFAB = "Prefabs/UICanvas";
    public const string ROOT_CANVAS_GO_NAME = "UICanvas";

    /// <summary>The action of a box button; it receives the box's page.</summary>
    public delegate void UIAction(UIView view);

    /// <summary>Whether the developers' debug tools are switched on.</summary>
    public static bool isOpenDebugger = true;

    Canvas? rootCanvas;
    public CanvasScaler? canvasScaler;
    public Transform? uiPool;
    public SpawnPool? uiSpawnPool;
    List<Canvas>? _childCanvases;

    protected override void OnWake()
    {
        base.OnWake();
        UIFonts.EnsureDefault();
    }

    /// <summary>
    /// The root canvas of the UI system; every page and box is placed under its object. Read first, it takes the scene
    /// object "UICanvas" or builds the built-in template "Prefabs/UICanvas", kept across scene changes.
    /// </summary>
    public Canvas? uiRootCanvas
    {
        get
        {
            if (!rootCanvas.IsAlive()) rootCanvas = FindOrBuildRootCanvas();
            return rootCanvas;
        }
        set => rootCanvas = value;
    }

    Canvas? FindOrBuildRootCanvas()
    {
        var root = GameObject.Find(ROOT_CANVAS_GO_NAME);
        if (root is null)
        {
            if (BuiltInResources.Load<Prefab>(ROOT_CANVAS_PREFAB) is not { } template)
            {
                GameLog.LogError($"{TAG}: the root canvas template \"{ROOT_CANVAS_PREFAB}\" is missing; nothing of the UI can be shown");
                return null;
            }
            root = template.Instantiate();
            root.name = ROOT_CANVAS_GO_NAME;
            KeepAcrossScenes(root);
        }
        var canvas = root.GetComponent<Canvas>();
        if (canvas is null)
        {
            GameLog.LogError($"{TAG}: \"{ROOT_CANVAS_GO_NAME}\" has no canvas");
            return null;
        }
        canvasScaler = root.GetComponent<CanvasScaler>();
        if (canvasScaler is not null) canvasScaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        return canvas;
    }

    /// <summary>Wide screens (width / height of 1.6 or more) scale the UI by their height, narrower ones by their width.</summary>
    public static float MatchFor(int width, int height) => height > 0 && (float)width / height >= 1.6f ? 1f : 0f;

    /// <summary>
    /// Disables every canvas under the UI root except the one named "Loading"; the canvases are gathered on first
    /// use and kept, and those destroyed since are skipped.
    /// </summary>
    public void HideChildCanvasInLoading()
    {
        if (uiRootCanvas is not { } root) return;
        _childCanvases ??= root.gameObject.GetComponentsInChildren<Canvas>(true).Where(c => c != root).ToList();
        foreach (var canvas in _childCanvases)
            if (canvas.IsAlive() && canvas.gameObject.name != LoadingCanvasName) canvas.enabled = false;
    }

    /// <summary>Waits for the end of the frame, then removes the start-up logo if there is one.</summary>
    public IEnumerator DelayDestroyLogo()
    {
        yield return WaitEndOfFrame.Instance;
        if (GameObject.Find(LogoName) is { } logo) DestroyNow(logo);
    }

    /// <summary>
    /// Sets up the spawn pool "UIPool" on the root canvas's child "UIPool" (made when the template has none); called
    /// once, when the boot hands over to "login". The pool's template preloading comes with the UI pools.
    /// </summary>
    public void InitUIPool()
    {
        if (uiSpawnPool.IsAlive()) return;
        if (uiRootCanvas is not { } root) return;
        uiPool = root.transform.Find(PoolName);
        if (uiPool is null)
        {
            uiPool = RectTransform.Create(PoolName, root.transform);
            GameLog.LogWarning($"{TAG}: the root canvas has no \"{PoolName}\"; one was made");
        }
        uiSpawnPool = uiPool.gameObject.GetComponent<SpawnPool>() ?? uiPool.gameObject.AddComponent<SpawnPool>();
        uiSpawnPool.name = PoolName;
        uiSpawnPool.matchPoolScale = true;
        GameLog.Log("ui: pool \"" + PoolName + "\" ready");
    }

    /// <summary>Switches the log file's recording and the debug tools.</summary>
    public void SetShowLog(bool isOpen, int maxShowCount = 20, bool isCollapse = true)
    {
        OutputLogFile.instance.recordLogFile = isOpen;
        isOpenDebugger = isOpen;
    }

    /// <summary>A one-button box; its button sets <c>isRightButtonClicked</c>, resumes the request and closes the box.</summary>
    public MessageBoxRequest WaitMessageBox(string title, string content, string btnLabel) =>
        BootMessageBox.Wait(title, content, null, btnLabel);

    /// <summary>A two-button box; the pressed button sets its flag, resumes the request and closes the box.</summary>
    public MessageBoxRequest WaitMessageBox(string title, string content, string btnLLabel, string btnRLabel) =>
        BootMessageBox.Wait(title, content, btnLLabel, btnRLabel);
}
