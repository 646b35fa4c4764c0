using Engine;
using Engine.Assets;
using TQ;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Opens and closes the developers' windows of a development build: the on-screen log window, the hierarchy
/// browser and the camera and flight tuning panels (the last three are pages under the UI root).
/// </summary>
public static class DevWindows
{
    public const string HierarchyPagePath = "gui/prefabs/hierarchy_panel/hierarchy_panel.prefab";
    public const string TuningPagePath = "gui/prefabs/tuning_panel.prefab";

    /// <summary>Shows or hides the log window on <paramref name="host"/>, adding it the first time.</summary>
    public static DebuggerWin ToggleLogWindow(GameObject host)
    {
        if (host.GetComponent<DebuggerWin>() is { } win)
        {
            win.enabled = !win.enabled;
            return win;
        }
        win = host.AddComponent<DebuggerWin>();
        win.AllowDebugging = true;
        return win;
    }

    /// <summary>Closes the page when it is open, else opens it from its template with its panel component.</summary>
    public static T? TogglePage<T>(ref T? page, string path) where T : Script
    {
        if (page.IsAlive())
        {
            EngineObject.Destroy(page.gameObject);
            page = null;
            return null;
        }
        page = null;
        if (AppFacade.resManager is not { } res || AppFacade.uiManager?.uiRootCanvas is not { } root)
        {
            GameLog.LogError($"{typeof(T).Name}: the resource manager or the UI root is missing; the page does not open");
            return null;
        }
        using var request = res.LoadAsset(path, typeof(Prefab), -1);
        if (request.asset is not Prefab template)
        {
            GameLog.LogError($"{typeof(T).Name}: the page \"{path}\" did not load");
            return null;
        }
        // Made under the UI root, so the page's stretched rectangles are laid out from the root's from the start.
        var go = PUtil.SetParent(root.gameObject, template.Instantiate(root.transform));
        page = go.GetComponent<T>() ?? go.AddComponent<T>();
        GameLog.Log($"{typeof(T).Name}: opened");
        return page;
    }
}
