using Engine;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>Opens, shows and hides the boot screen.</summary>
public class InitSceneUIManager : UIPage
{
    /// <summary>The boot screen's object, or nothing.</summary>
    public GameObject? initUI;

    /// <summary>Opens the boot screen and gives its page.</summary>
    public InitUIView OpenUI()
    {
        if (!initUI.IsAlive())
        {
            initUI = new GameObject("InitUI");
            KeepAcrossScenes(initUI);
        }
        var view = initUI.GetComponent<InitUIView>() ?? initUI.AddComponent<InitUIView>();
        view.OnCreate();
        if (TQ.AppFacade.uiManager is { } ui) StartRoutine(ui.DelayDestroyLogo());
        return view;
    }

    public void HideUI()
    {
        if (!initUI.IsAlive()) return;
        initUI.SetActive(false);
        GameLog.Log("boot screen: hidden");
    }
}
