using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Widgets;
using RichText = TQ.Widgets.RichText;

namespace Game.Tests.Core;

/// <summary>
/// Scripts give the widgets' value-returning callbacks as Lua functions through the game's Lua host: a rich-text
/// label takes its sprites from a Lua lookup, and the dynamic grid and the variable-size list take cells a Lua
/// function makes. A failing function is logged and the widget goes on without its result.
/// </summary>
public sealed class LuaCallbackMembersTests : FrameworkFixture
{
    public LuaCallbackMembersTests()
    {
        AddLuaHost();
    }

    static LuaManager Host => AppFacade.luaManager!;

    static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void RichText_DrawsTheSpriteALuaLookupGives()
    {
        var canvas = RectTransform.Create("Canvas").gameObject.AddComponent<Canvas>();
        var rt = RectTransform.Create("rich", canvas.transform);
        rt.sizeDelta = new Vector2(800, 200);
        var label = rt.gameObject.AddComponent<RichText>();
        label.font = new GlyphAtlas("droid", File.ReadAllBytes(Find("content/fonts/DroidSansFallbackFull.ttf")), 24, 512, 2048);
        var smile = Sprite.Create(new Texture2D(16, 16, name: "face"), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), name: "smile");
        Host.lua!.SetGlobal("label", label);
        Host.lua!.SetGlobal("smile", smile);

        Host.DoString("""
            local sprites = { ["face/smile"] = smile }
            label.customGetSprite = function(name, atlas) return sprites[atlas .. "/" .. name] end
            """);
        label.text = "欢迎<#face/smile><#face/frown>";
        label.Rebuild();

        Assert.Equal(2, label.imagesPool.Count);
        Assert.Same(smile, label.imagesPool[0].sprite);
        Assert.Null(label.imagesPool[1].sprite);
    }

    [Fact]
    public void DynamicGrid_ShowsCellsALuaFunctionMakes_AndGoesOnWhenItFails()
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 500);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = RectTransform.Create("content", view);
        content.gameObject.SetActive(false);
        var grid = content.gameObject.AddComponent<GridAndLoopDynamic>();
        var seed = RectTransform.Create("seed");
        seed.sizeDelta = new Vector2(100, 100);
        grid.firstLoopItem = seed.gameObject;
        grid.ConstraintCount = 2;
        grid.isLoopMode = true;
        Host.lua!.SetGlobal("grid", grid);
        Host.DoString("""
            grid.customNewChildItem = function(key)
              if key == 3 then error("no cell 3") end
              local cell = RectTransform.Create("lua cell " .. key, grid.transform)
              cell.sizeDelta = Vector2(100, 100)
              return cell.gameObject
            end
            """);
        content.gameObject.SetActive(true);
        for (int frame = 0; frame < 8; frame++) Engine.Step();

        var names = grid.mChild.Values.Where(i => i.transform.IsAlive()).Select(i => i.transform!.name).ToList();
        Assert.Contains("lua cell 0", names);
        Assert.Contains("lua cell 5", names);
        Assert.DoesNotContain("lua cell 3", names);
        Assert.DoesNotContain(names, n => !n.StartsWith("lua cell ", StringComparison.Ordinal));
    }

    [Fact]
    public void VariableList_TakesTheRowsALuaFunctionMakes()
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 300);
        var content = RectTransform.Create("content", view);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        var seed = RectTransform.Create("row", content);
        seed.anchorMin = seed.anchorMax = new Vector2(0.5f, 1);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var list = content.gameObject.AddComponent<GridAndLoopAdapt>();
        list.SetWrapLimit(0, 100);
        Host.lua!.SetGlobal("list", list);
        Host.DoString("""
            list.customNewChildItem = function(index)
              local row = RectTransform.Create("lua row " .. index, list.transform)
              row.anchorMin = Vector2(0.5, 1)
              row.anchorMax = Vector2(0.5, 1)
              row.sizeDelta = Vector2(300, 50)
              return row.gameObject
            end
            """);
        Engine.Step();

        Assert.NotEmpty(list.mChild);
        Assert.Equal(Enumerable.Range(0, list.mChild.Count).Select(i => "lua row " + i), list.mChild.Select(r => r.name));
    }
}
