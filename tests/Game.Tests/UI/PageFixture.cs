using System.Numerics;
using BundleBuilder;
using Engine;
using Framework;
using Game.Tests.Resources;
using TQ;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.UI;

/// <summary>
/// The UI manager over the repository's built-in root canvas, with small page templates built into bundles and Lua
/// scripts whose "tq.UIAdapter" records every hook call as "page.hook" in the global list "hooks". Each page shows
/// and hides by its scale, as the sample game's adapter does; a page named in "keepInList" never calls
/// <c>DestroyUIView</c> when it closes, and "escapeAnswers" holds what "onEscape" answers per page.
/// </summary>
public abstract class PageFixture : RequestFixture
{
    public static readonly string[] Pages = ["a", "b", "c", "d", "e", "f", "kept", "loading_panel", "overlay", "stubborn"];

    public const string Adapter = """
        UIConst = { UI_LAYERS = { { "Bottom", 1, 100 }, { "Normal", 2, 200 }, { "Common", 3, 500 }, { "Top", 4, 1000 } } }
        hooks = {}
        keepInList = {}
        escapeAnswers = {}
        received = {}
        tq = tq or {}
        local function record(view, hook) hooks[#hooks + 1] = view.gameObject.name .. "." .. hook end
        tq.UIAdapter = {
          onCreate = function(view) record(view, "onCreate") end,
          onShow = function(view) TransformEx.SetLocalScale(view.transform, 1) record(view, "onShow") end,
          onHide = function(view, destroy) TransformEx.SetLocalScale(view.transform, 0) record(view, "onHide") end,
          onDestroy = function(view, force)
            record(view, "onDestroy")
            if not keepInList[view.gameObject.name] then AppFacade.uiManager:DestroyUIView(view) end
          end,
          onEscape = function(view) record(view, "onEscape") return escapeAnswers[view.gameObject.name] == true end,
        }
        function tq.onMessageOld(name, body) received[#received + 1] = name .. ":" .. tostring(body) end
        function main() end
        """;

    protected readonly CapturedLog Log = new();
    protected readonly UIManager UI;
    protected readonly LuaManager Lua;

    protected PageFixture(string? layers = null)
    {
        ResourceManager.Restart();
        ComponentTypes.RegisterAssembly(typeof(UIManager).Assembly);
        BuiltInCopier.Copy(Path.Combine(BootUiFixture.RepositoryRoot(), "content", "builtin"), global::Engine.App.streamingAssetsPath);
        var content = new BundleContent(Engine.Root).Text(BuildRules.FileName, """
            gui/prefabs  files
            gui/atlas/*  folder sprites
            data         folder
            level/*      folder
            """);
        foreach (var page in Pages)
            content.Text($"gui/prefabs/{page}.prefab", $$"""
                { "root": { "name": "{{page}}", "layer": 5, "transform": { "type": "RectTransform", "fields": { "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_sizeDelta": [0, 0] } },
                  "components": [ { "type": "Canvas" } ] } }
                """);
        // The sample game's managed message box and login page, as the game ships them.
        foreach (var shipped in new[] { "MessageBox", "login_panel", "battle_hud", "guide_panel" })
            content.Text($"gui/prefabs/{shipped}.prefab", File.ReadAllText(Path.Combine(BootUiFixture.RepositoryRoot(), "content", "assets", "gui", "prefabs", shipped + ".prefab")));
        // and the HUD's sprites, which its template names
        content.Text("gui/atlas/hud/hud.atlas", File.ReadAllText(Path.Combine(BootUiFixture.RepositoryRoot(), "content", "assets", "gui", "atlas", "hud", "hud.atlas")));
        content.Build();
        App.AddManager(typeof(ResourcesManager), null);
        var res = App.GetManager<ResourcesManager>()!;
        res.handler = new ResourcesManagerHandler();
        res.InitResourcesManager();

        var scripts = Path.Combine(Engine.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        File.WriteAllText(scripts + "main.lua", layers is null ? Adapter : Adapter + "\nUIConst.UI_LAYERS = " + layers + "\n");
        LuaManager.luaScriptDir = scripts;
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
        Lua = AppFacade.luaManager!;
        LuaResManager.SignLuaScriptAsInited(null);

        Screen.SetResolution(1334, 750, false);
        Screen.ResetOrientation();
        App.AddManager(typeof(UIManager), null);
        UI = App.GetManager<UIManager>()!;
    }

    /// <summary>The hook calls recorded since the last read, space-separated, and forgets them.</summary>
    protected string Hooks()
    {
        var text = (string)Lua.DoString("local t = table.concat(hooks, ' ') hooks = {} return t")![0]!;
        return text;
    }

    protected void LuaDo(string chunk) => Lua.DoString(chunk);

    /// <summary>Opens a normal page at once on the "Normal" layer.</summary>
    protected UIView Open(string name, int openType = 1)
    {
        UI.OpenUIPanel(name, openType, 1, "Normal");
        return Page(name)!;
    }

    protected UIView? Page(string name) =>
        UI.name2NormalPanel.GetValueOrDefault(name) ?? UI.name2FixedPanel.GetValueOrDefault(name);

    protected string NormalList() => string.Join(",", UI.normalPanelList.Select(v => v.gameObject.name));

    protected string Pairs() => string.Join(",", UI.normalPanel2HidePanel.Select(p => p.Key.gameObject.name + ">" + p.Value.gameObject.name).Order());

    protected static bool Shown(UIView view) => view.transform.localScale == Vector3.One;

    protected bool Logged(LogType type, string fragment) => Log.Has(type, fragment);

    public override void Dispose()
    {
        Input.UseInputDevice(null);
        Screen.ResetOrientation();
        ResourceManager.Restart();
        Log.Dispose();
        LuaManager.luaScriptDir = "";
        base.Dispose();
    }
}
