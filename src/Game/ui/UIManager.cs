using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using Platform.Pools;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The one UI manager of the run: the root canvas with its scaler, UI camera, light and event system, the in-world
/// 3D root, the layer parents, the page lists (<c>UIManager.Pages.cs</c>), the messages, orientation and world-to-UI
/// projection (<c>UIManager.Messages.cs</c>), the pool object and the boot's boxes. Its per-frame step runs, in this
/// order: orientation, in-world scale, world-to-UI matrix, the open queue, the Escape key.
/// </summary>
public partial class UIManager : UIPage
{
    public const string TAG = "UIManager";
    public const string LoadingCanvasName = "Loading";
    public const string LogoName = "InitLogo";
    public const string PoolName = "UIPool";
    public const string ROOT_CANVAS_PREFAB = "Prefabs/UICanvas";
    public const string ROOT_CANVAS_GO_NAME = "UICanvas";
    public const string UI3D_CANVAS_PREFAB = "Prefabs/UI3DCanvas";
    public const string UI3D_CANVAS_GO_NAME = "UI3DCanvas";
    public const string UwaStateKey = "UWA_STATE";

    /// <summary>The action of a box button; it receives the box's page.</summary>
    public delegate void UIAction(UIView view);

    /// <summary>Whether the developers' debug tools are switched on; off until a debug run switches them on.</summary>
    public static bool isOpenDebugger;

    Canvas? rootCanvas;
    public CanvasScaler? canvasScaler;
    public EventSystem? eventSystem;
    public Transform? uiPool;
    public SpawnPool? uiSpawnPool;
    public Transform? uwaTrans;
    Canvas? _ui3DRoot;
    Camera? _worldCamera;
    Light? _uiLight;
    BleedBehavior? _bleedBehavior;
    Canvas[]? canvases;

    protected override void OnWake()
    {
        base.OnWake();
        UIFonts.EnsureDefault();
    }

    protected override void OnUpdate()
    {
        CheckScreenOrientation();
        UpdateWorldUIScale();
        CalculateWorldToUIMatrix();
        OpenQueuedPanels();
        if (Input.GetKeyDown(Key.Escape)) OnEscapeKey();
        if (Input.GetKeyDown(Key.F12)) ScreenShoot("", "F12");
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
        var root = FindOrBuild(ROOT_CANVAS_GO_NAME, ROOT_CANVAS_PREFAB);
        var canvas = root?.GetComponent<Canvas>();
        if (canvas is null)
        {
            if (root is not null) GameLog.LogError($"{TAG}: \"{ROOT_CANVAS_GO_NAME}\" has no canvas");
            return null;
        }
        canvasScaler = root!.GetComponent<CanvasScaler>();
        eventSystem = root.GetComponentInChildren<EventSystem>(true);
        if (canvasScaler is not null) canvasScaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        rootCanvas = canvas;
        InitDebuggerWin();
        if (PUtil.channelId == 9999) InitUWA();
        return canvas;
    }

    /// <summary>The scene object of that name, else a copy of the built-in template kept across scene changes.</summary>
    static GameObject? FindOrBuild(string name, string templatePath)
    {
        if (GameObject.Find(name) is { } found) return found;
        if (BuiltInResources.Load<Prefab>(templatePath) is not { } template)
        {
            GameLog.LogError($"{TAG}: the built-in template \"{templatePath}\" is missing; nothing of it can be shown");
            return null;
        }
        var made = template.Instantiate();
        made.name = name;
        KeepAcrossScenes(made);
        return made;
    }

    /// <summary>Wide screens (width / height of 1.6 or more) scale the UI by their height, narrower ones by their width.</summary>
    public static float MatchFor(int width, int height) => height > 0 && (float)width / height >= 1.6f ? 1f : 0f;

    /// <summary>The world-space canvas of the in-world UI; its render camera is set to the world camera whenever it has none.</summary>
    public Canvas? ui3DRoot
    {
        get
        {
            if (!_ui3DRoot.IsAlive())
            {
                _ui3DRoot = FindOrBuild(UI3D_CANVAS_GO_NAME, UI3D_CANVAS_PREFAB)?.GetComponent<Canvas>();
                if (_ui3DRoot is null) return null;
            }
            if (!_ui3DRoot!.worldCamera.IsAlive()) _ui3DRoot.worldCamera = worldCamera;
            return _ui3DRoot;
        }
    }

    /// <summary>The camera that renders the world: the one assigned, else the scene's main camera.</summary>
    public Camera? worldCamera
    {
        get => _worldCamera.IsAlive() ? _worldCamera : Camera.main;
        set => _worldCamera = value;
    }

    /// <summary>The root canvas's render camera.</summary>
    public Camera? uiCamera => uiRootCanvas?.worldCamera;

    public Light? uiLight
    {
        get
        {
            if (!_uiLight.IsAlive()) _uiLight = uiRootCanvas?.gameObject.GetComponentInChildren<Light>(true);
            return _uiLight;
        }
    }

    public bool uiLightActive
    {
        get => uiLight is { } light && light.enabled;
        set
        {
            if (uiLight is { } light) light.enabled = value;
        }
    }

    /// <summary>The screen-edge bleed effect on the UI camera's object, added there on first use.</summary>
    public BleedBehavior? bleedBehavior
    {
        get
        {
            if (_bleedBehavior.IsAlive()) return _bleedBehavior;
            if (uiCamera is not { } camera) return null;
            _bleedBehavior = camera.gameObject.GetComponent<BleedBehavior>() ?? camera.gameObject.AddComponent<BleedBehavior>();
            return _bleedBehavior;
        }
    }

    public void HideAllUI() => uiRootCanvas?.gameObject.SetActive(false);

    public void RestoreAllUI() => uiRootCanvas?.gameObject.SetActive(true);

    /// <summary>
    /// Disables every canvas under the UI root except the one named "Loading"; the canvases are gathered on first
    /// use and kept, and those destroyed since are skipped. The root's own canvas stays on, or the loading page
    /// under it would go dark too.
    /// </summary>
    public void HideChildCanvasInLoading()
    {
        if (uiRootCanvas is not { } root) return;
        canvases ??= root.gameObject.GetComponentsInChildren<Canvas>(true).Where(c => c != root).ToArray();
        foreach (var canvas in canvases)
            if (canvas.IsAlive() && canvas.gameObject.name != LoadingCanvasName) canvas.enabled = false;
    }

    /// <summary>Enables again the canvases the loading hide gathered; nothing before the first hide.</summary>
    public void ShowChildCanvasAfterLoading()
    {
        if (canvases is null) return;
        foreach (var canvas in canvases)
            if (canvas.IsAlive() && canvas.gameObject.name != LoadingCanvasName) canvas.enabled = true;
    }

    /// <summary>Waits for the end of the frame, then removes the start-up logo if there is one.</summary>
    public IEnumerator DelayDestroyLogo()
    {
        yield return WaitEndOfFrame.Instance;
        if (GameObject.Find(LogoName) is { } logo) DestroyNow(logo);
    }

    /// <summary>
    /// Sets up the spawn pool "UIPool" on the root canvas's child "UIPool" (made when the template has none); called
    /// once, when the boot hands over to "login"; then the pools of "cfg/cfg_ui_pool" are preloaded one after another.
    /// </summary>
    public void InitUIPool()
    {
        if (uiSpawnPool.IsAlive()) return;
        SetUpSpawnPool();
        LoadNewUIPanelConfig();
        if (uiSpawnPool.IsAlive()) StartRoutine(StartPreloadUI());
    }

    void SetUpSpawnPool()
    {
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

    /// <summary>Switches the log file's recording and the debug tools; the other two arguments are not used.</summary>
    public void SetShowLog(bool isOpen, int maxShowCount = 20, bool isCollapse = true)
    {
        OutputLogFile.instance.recordLogFile = isOpen;
        isOpenDebugger = isOpen;
        Framework.DebugTool.visible = isOpen;
    }

    /// <summary>Debug runs (test channels and servers) keep the log file and the debug tools.</summary>
    public void InitDebuggerWin() => SetShowLog(PUtil.isDebugServer(), 20, true);

    /// <summary>Creates the profiler overlay's object once, then shows it as the stored switch says.</summary>
    public void InitUWA()
    {
        if (!uwaTrans.IsAlive())
        {
            var go = new GameObject("UWA");
            KeepAcrossScenes(go);
            go.AddComponent<FrameTimeOverlay>();
            uwaTrans = go.transform;
        }
        SetUWA(StoredSettings.GetInt(UwaStateKey, 0) == 1);
    }

    public void SetUWA(bool isOpen)
    {
        if (!uwaTrans.IsAlive()) return;
        StoredSettings.SetInt(UwaStateKey, isOpen ? 1 : 0);
        _ = uwaTrans!.gameObject.GetComponent<FrameTimeOverlay>() ?? uwaTrans.gameObject.AddComponent<FrameTimeOverlay>();
        uwaTrans.gameObject.SetActive(isOpen);
    }

    public const string MessageBoxLayer = "Common";

    /// <summary>
    /// Opens the managed message box through the open queue on the "Common" layer, as a fixed page, and hands it the
    /// record by direct delivery of "UI_REFRESH_UI" once it is in place. A second box opened while one is up takes
    /// over the registration under "MessageBox"; both stay in the fixed list until closed.
    /// </summary>
    public void ShowMessageBox(MessageBoxInfo info) => ShowMessageBox(info, null);

    /// <summary>As <see cref="ShowMessageBox(MessageBoxInfo)"/>; <paramref name="onOpened"/> then runs with the filled box (for its progress bar).</summary>
    public void ShowMessageBox(MessageBoxInfo info, UIAction? onOpened) =>
        OpenPanel(msgBoxPanel, (view, openType, layer) =>
        {
            OpenFixedPanel_AfterOpen(view, openType, layer);
            view.OnMessage(new Message(MessageBox.RefreshMessage, info));
            onOpened?.Invoke(view);
        }, 1, 2, MessageBoxLayer);

    public void ShowMessageBox(string? title, string? content, string? btnLabel, UIAction? btnAction, UIAction? actionEscClick) =>
        ShowMessageBox(MessageBoxInfo.GetMessageInfo(title, content, btnLabel, btnAction, actionEscClick));

    public void ShowMessageBox(string? title, string? content, string? btnLLabel, UIAction? btnLAction, string? btnRLabel, UIAction? btnRAction, UIAction? actionEscClick) =>
        ShowMessageBox(MessageBoxInfo.GetMessageInfo(title, content, btnLLabel, btnLAction, btnRLabel, btnRAction, actionEscClick));

    /// <summary>A one-button box; its button sets <c>isRightButtonClicked</c>, resumes the request and closes the box.</summary>
    public MessageBoxRequest WaitMessageBox(string title, string content, string btnLabel) => WaitManaged(title, content, null, btnLabel);

    /// <summary>A two-button box; the pressed button sets its flag, resumes the request and closes the box.</summary>
    public MessageBoxRequest WaitMessageBox(string title, string content, string btnLLabel, string btnRLabel) => WaitManaged(title, content, btnLLabel, btnRLabel);

    /// <summary>
    /// The managed box once the page layers stand (the scripts' layer table is read); before that (the boot) the
    /// boot's free box asks the same question.
    /// </summary>
    MessageBoxRequest WaitManaged(string title, string content, string? leftLabel, string rightLabel)
    {
        InitParentPrefab();
        if (AppFacade.resManager is null || GetParentPrefab(MessageBoxLayer) is null) return BootMessageBox.Wait(title, content, leftLabel, rightLabel);
        var request = new MessageBoxRequest();
        void Answer(UIView view, bool left)
        {
            if (left) request.isLeftButtonClicked = true;
            else request.isRightButtonClicked = true;
            request.Resume();
            CloseUIPanel(view, false);
        }
        ShowMessageBox(leftLabel is null
            ? MessageBoxInfo.GetMessageInfo(title, content, rightLabel, v => Answer(v, false), null)
            : MessageBoxInfo.GetMessageInfo(title, content, leftLabel, v => Answer(v, true), rightLabel, v => Answer(v, false), null));
        return request;
    }
}
