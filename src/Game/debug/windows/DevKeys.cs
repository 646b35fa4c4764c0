using Engine;
using Engine.DevGui;
using TQ;

namespace Framework;

/// <summary>
/// The developers' keys of a development build: F9 opens and closes the GUI gallery, F8 runs the scripts' busy loop
/// "demo.stall" so the main-thread watchdog has a stall to record. Lives on a kept object for the whole run.
/// </summary>
public sealed class DevKeys : Script
{
    public const string StallFunction = "demo.stall";

    GuiGallery? _gallery;

    /// <summary>Puts the keys on an object kept across scenes, in development builds only.</summary>
    public static DevKeys? Install()
    {
        if (!App.isDevelopmentBuild) return null;
        var go = new GameObject("DevKeys");
        EngineObject.KeepAcrossScenes(go);
        return go.AddComponent<DevKeys>();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F9)) ToggleGallery();
        if (Input.GetKeyDown(Key.F8)) AppFacade.luaManager?.CallFunction(StallFunction);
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
