using Engine;
using Engine.DevGui;
using TQ;

namespace Framework;

/// <summary>
/// The developers' keys of a development build: F9 opens and closes the GUI gallery, F8 runs the scripts' busy loop
/// "demo.stall" so the main-thread watchdog has a stall to record, F11 runs the console's demo "demo.console", F12 shows and hides the debug tool,
/// keypad "*" the on-screen log window, keypad "/" the hierarchy browser, keypad "-" the camera tuning panel, keypad "+" the flight tuning panel and right Ctrl the path tools window. Lives on a kept
/// object for the whole run; installing it also starts the debug tool, minimised.
/// </summary>
public sealed class DevKeys : Script
{
    public const string StallFunction = "demo.stall";
    public const string ConsoleDemoFunction = "demo.console";

    GuiGallery? _gallery;
    HierarchyPanel? _hierarchy;
    AdjustCameraPanel? _cameraPanel;
    AdjustFlyPanel? _flyPanel;

    /// <summary>Puts the keys on an object kept across scenes, in development builds only.</summary>
    public static DevKeys? Install()
    {
        if (!App.isDevelopmentBuild) return null;
        var go = new GameObject("DevKeys");
        EngineObject.KeepAcrossScenes(go);
        var keys = go.AddComponent<DevKeys>();
        DebugTool.visible = true;
        return keys;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F9)) ToggleGallery();
        if (Input.GetKeyDown(Key.F8)) AppFacade.luaManager?.CallFunction(StallFunction);
        if (Input.GetKeyDown(Key.F11)) AppFacade.luaManager?.CallFunction(ConsoleDemoFunction);
        if (Input.GetKeyDown(Key.F12)) DebugTool.visible = !DebugTool.visible;
        if (Input.GetKeyDown(Key.KeypadMultiply)) DevWindows.ToggleLogWindow(gameObject);
        if (Input.GetKeyDown(Key.KeypadDivide)) DevWindows.TogglePage(ref _hierarchy, DevWindows.HierarchyPagePath);
        if (Input.GetKeyDown(Key.KeypadSubtract)) DevWindows.TogglePage(ref _cameraPanel, DevWindows.TuningPagePath);
        if (Input.GetKeyDown(Key.KeypadAdd)) DevWindows.TogglePage(ref _flyPanel, DevWindows.TuningPagePath);
        if (Input.GetKeyDown(Key.RightControl)) PathToolsWindow.Toggle(gameObject);
    }

    void ToggleGallery()
    {
        if (_gallery.IsAlive())
        {
            _gallery.enabled = !_gallery.enabled;
            return;
        }
        _gallery = gameObject.AddComponent<GuiGallery>();
        Log.Info("GUI gallery opened");
    }
}
