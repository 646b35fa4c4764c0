using System.Numerics;
using Engine;
using Engine.Assets;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>Opens, shows, hides and closes the boot screen, and puts up the boxes whose answer a routine waits for.</summary>
public class InitSceneUIManager : UIPage
{
    public const string ScreenTemplate = "InitScene/Prefabs/InitUI";

    /// <summary>The boot screen's object, or nothing.</summary>
    public GameObject? initUI;

    /// <summary>
    /// Places the boot screen under the UI root canvas (once; a screen already open is reused), builds its page and
    /// begins the removal of the start-up logo. Without the UI root or the template the page stands alone, with
    /// nothing to show, so the boot still runs.
    /// </summary>
    public InitUIView OpenUI()
    {
        if (!initUI.IsAlive()) initUI = PlaceScreen();
        var view = initUI!.GetComponent<InitUIView>() ?? initUI.AddComponent<InitUIView>();
        view.OnCreate();
        if (AppFacade.uiManager is { } ui) StartRoutine(ui.DelayDestroyLogo());
        return view;
    }

    static GameObject PlaceScreen()
    {
        var root = AppFacade.uiManager?.uiRootCanvas;
        var template = BuiltInResources.Load<Prefab>(ScreenTemplate);
        if (root is null || template is null)
        {
            GameLog.LogError("boot screen: the UI root canvas or the template \"" + ScreenTemplate + "\" is missing; the boot goes on without a screen");
            var bare = new GameObject("InitUI");
            KeepAcrossScenes(bare);
            return bare;
        }
        var screen = template.Instantiate(root.transform);
        screen.name = "InitUI";
        screen.transform.localPosition = Vector3.Zero;
        screen.transform.localRotation = Quaternion.Identity;
        screen.transform.localScale = Vector3.One;
        return screen;
    }

    public void ShowUI()
    {
        if (initUI.IsAlive()) initUI!.SetActive(true);
    }

    public void HideUI()
    {
        if (!initUI.IsAlive()) return;
        initUI!.SetActive(false);
        GameLog.Log("boot screen: hidden");
    }

    public void CloseUI()
    {
        if (initUI.IsAlive()) Destroy(initUI!);
        initUI = null;
    }

    /// <summary>A two-button box: the pressed button sets its flag, resumes the request and closes the box.</summary>
    public MessageBoxRequest WaitMessageBox(string title, string content, string leftLabel, string rightLabel) =>
        BootMessageBox.Wait(title, content, leftLabel, rightLabel);

    /// <summary>A one-button box: its button sets <c>isRightButtonClicked</c>, resumes the request and closes the box.</summary>
    public MessageBoxRequest WaitMessageBox(string title, string content, string buttonLabel) =>
        BootMessageBox.Wait(title, content, null, buttonLabel);
}
