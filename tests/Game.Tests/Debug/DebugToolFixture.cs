using System.Numerics;
using Engine;
using Engine.DevGui;
using Framework;
using Game.Tests.Core;
using TQ;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Debug;

/// <summary>
/// An engine on the scripted device (800 × 600) with the Lua host running and, optionally, the debug tool started the
/// way the game starts it (the developers' keys of a development build). Positions are given in the tool's units.
/// </summary>
internal sealed class DebugToolFixture : IDisposable
{
    public readonly GuiEngine gui;
    public readonly List<(string text, Rect rect)> labels = new();

    public DebugToolFixture(bool developmentBuild = true, bool startTool = true, string script = "function main() end")
    {
        RunState.Reset();
        gui = new GuiEngine(developmentBuild);
        var scripts = Path.Combine(gui.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        File.WriteAllText(scripts + "main.lua", script);
        LuaManager.luaScriptDir = scripts;
        var manager = new GameObject("GameManager");
        EngineObject.KeepAcrossScenes(manager);
        AppFacade.instance!.AddManager(typeof(LuaResManager), null);
        AppFacade.instance!.AddManager(typeof(LuaManager), null);
        LuaResManager.SignLuaScriptAsInited(null);
        DebugToolUtil.opener = opened.Add;
        GuiSystem.Current.labelRecorder = labels;
        if (startTool) DevKeys.Install();
    }

    public readonly List<string> opened = new();

    public DebugTool tool => DebugTool.instance;

    public static float Scale => 600f / 720f;

    /// <summary>The centre of a rectangle in the tool's units, in the device's pixels.</summary>
    public static Vector2 ToScreen(Rect r) => new((r.x + r.width / 2) * Scale, (r.y + r.height / 2) * Scale);

    public void Step(int frames = 1)
    {
        labels.Clear();
        gui.Step(frames);
    }

    public void Click(Rect toolRect) => gui.Click(ToScreen(toolRect));

    /// <summary>Presses the icon's button, which opens the tool.</summary>
    public void ClickIcon()
    {
        Step();
        var icon = tool.iconRect;
        var b = tool.iconButtonRect;
        Click(new Rect(icon.x + b.x, icon.y + b.y, b.width, b.height));
    }

    /// <summary>The rectangle (tool units, the open window's origin is the screen's) of the last label with that text.</summary>
    public Rect LabelRect(string text) => labels.Last(l => l.text == text).rect;

    public void ClickLabel(string text) => Click(LabelRect(text));

    public void Press(Key key)
    {
        gui.Device.keys.Add(key);
        gui.Step();
        gui.Device.keys.Remove(key);
        gui.Step();
    }

    public void Dispose()
    {
        DebugToolUtil.opener = null;
        AppFacade.luaManager?.lua?.Dispose();
        LuaManager.luaScriptDir = "";
        RunState.Reset();
        gui.Dispose();
    }
}
