using Engine;
using Engine.DevGui;
using Framework;
using Game.Tests.Core;
using TQ;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Debug;

/// <summary>The developers' keys of a development build, pressed on the scripted device with the Lua host running.</summary>
public sealed class DevKeysTests : IDisposable
{
    GuiEngine? _gui;

    GuiEngine Start(bool developmentBuild)
    {
        RunState.Reset();
        _gui = new GuiEngine(developmentBuild);
        var scripts = Path.Combine(_gui.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        File.WriteAllText(scripts + "main.lua", """
            demo = { stalls = 0 }
            function demo.stall() MainThreadDeadDetector.OnMethod("demo.stall"); demo.stalls = demo.stalls + 1 end
            function main() end
            """);
        LuaManager.luaScriptDir = scripts;
        var manager = new GameObject("GameManager");
        EngineObject.KeepAcrossScenes(manager);
        AppFacade.instance!.AddManager(typeof(LuaResManager), null);
        AppFacade.instance!.AddManager(typeof(LuaManager), null);
        LuaResManager.SignLuaScriptAsInited(null);
        return _gui;
    }

    public void Dispose()
    {
        AppFacade.luaManager?.lua?.Dispose();
        LuaManager.luaScriptDir = "";
        RunState.Reset();
        _gui?.Dispose();
    }

    void Press(Key key)
    {
        _gui!.Device.keys.Add(key);
        _gui.Step();
        _gui.Device.keys.Remove(key);
        _gui.Step();
    }

    [Fact]
    public void InADevelopmentBuild_F9OpensAndClosesTheGallery_AndF8RunsTheScriptsStall()
    {
        var gui = Start(true);
        var keys = DevKeys.Install();
        Assert.NotNull(keys);
        gui.Step();
        // The debug tool's icon is drawn from the start; the gallery adds its window to it.
        int iconOnly = gui.Drawer.meshes.Count;

        Press(Key.F9);
        Assert.True(keys!.GetComponent<GuiGallery>() is { enabled: true });
        gui.Step();
        Assert.True(gui.Drawer.meshes.Count > iconOnly);
        Press(Key.F9);
        Assert.Equal(iconOnly, gui.Drawer.meshes.Count);

        Press(Key.F8);
        Assert.Equal(1L, AppFacade.luaManager!.DoString("return demo.stalls")![0]);
    }

    [Fact]
    public void OutsideADevelopmentBuild_ThereAreNoKeys()
    {
        Start(false);
        Assert.Null(DevKeys.Install());
        Assert.Null(GameObject.Find("DevKeys"));
    }
}
