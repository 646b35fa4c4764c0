using Engine.UI;
using TQ.Panel;

namespace TQ.Core;

/// <summary>
/// The page view of Lua-driven pages: every hook goes to "tq.UIAdapter.{hook}" with the view as first argument. A page
/// leaves the manager's lists only when its script calls the manager's <c>DestroyUIView</c>; before that, closing it
/// clears the callbacks of every control under it, inactive ones included, so no script function outlives the page.
/// </summary>
public class LuaUIView : UIView
{
    public const string AdapterPrefix = "tq.UIAdapter.";

    /// <summary>Scratch list of the controls of the page being closed; valid only during one close.</summary>
    public static readonly List<Selectable> m_Selectables = new();

    public override void OnCreate()
    {
        base.OnCreate();
        CallMethod("onCreate");
    }

    public override void OnShow()
    {
        base.OnShow();
        CallMethod("onShow");
    }

    /// <summary>Only the script hides the page: it decides how.</summary>
    public override void HideUI(bool destroy) => CallMethod("onHide", destroy);

    public override void OnEscape()
    {
        if (!CallMethod<bool>("onEscape")) base.OnEscape();
    }

    public override void OnDestroyUI(bool force)
    {
        CallMethod("onDestroy", force);
        m_Selectables.AddRange(gameObject.GetComponentsInChildren<Selectable>(true));
        foreach (var control in m_Selectables) ClearDelegates(control);
        m_Selectables.Clear();
    }

    /// <summary>Drops the callbacks a control holds; the first matching kind decides what goes.</summary>
    public static void ClearDelegates(Selectable? control)
    {
        switch (control)
        {
            case null: return;
            case UITab tab:
                tab.actionClick = null;
                tab.actionPublic = null;
                tab.actionSelectedClick = null;
                tab.actionDisableClick = null;
                break;
            case Slider slider: slider.onValueChanged.RemoveAllListeners(); break;
            case Toggle toggle: toggle.onValueChanged.RemoveAllListeners(); break;
            case UIButton button:
                button.actionPress = null;
                button.actionRelease = null;
                button.actionClick = null;
                button.actionLongPress = null;
                button.actionDoubleClick = null;
                button.actionExit = null;
                button.actionMultiClick = null;
                break;
            case UIToggle uiToggle: uiToggle.actionChange = null; break;
            case UIDropdown dropdown:
                dropdown.actionClick = null;
                dropdown.actionCancel = null;
                break;
            case UIInputField uiInput:
                uiInput.onEndEdit.RemoveAllListeners();
                uiInput.actionSelect = null;
                uiInput.actionDeselect = null;
                break;
            case InputField input: input.onEndEdit.RemoveAllListeners(); break;
        }
    }

    public void CallMethod(string func) => AppFacade.instance?.CallLua(AdapterPrefix + func, this);

    public void CallMethod(string func, bool arg) => AppFacade.instance?.CallLua(AdapterPrefix + func, this, arg);

    public void CallMethod(string func, object? arg) => AppFacade.instance?.CallLua(AdapterPrefix + func, this, arg);

    public T? CallMethod<T>(string func) => AppFacade.instance is { } facade ? facade.CallLua<LuaUIView, T>(AdapterPrefix + func, this) : default;
}
