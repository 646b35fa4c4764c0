using Engine;
using Engine.Assets;
using Engine.UI;
using Framework;
using TQ.Mgr;

namespace Game.Tests.UI;

/// <summary>Pictures into controls: the path rules, the per-control loader, colour tables and the shared-picture cache.</summary>
public sealed class UISpriteTests : PageFixture
{
    static Image NewImage() => RectTransform.Create("img").gameObject.AddComponent<Image>();

    [Fact]
    public void TheLoads_AskForTheAssetPathsOfTheirRule()
    {
        var atlas = NewImage();
        UI.LoadSprite(atlas, "Common", 1203, -1);
        var banner = NewImage();
        UI.LoadImage(banner, "Banner", "ev_01", -1);
        var raw = RectTransform.Create("raw").gameObject.AddComponent<RawImage>();
        UI.LoadSprite(raw, "Common", "bar", -1);

        Assert.Equal("GUI/atlas/Common:1203", atlas.gameObject.GetComponent<AssetLoader>()!.request!.path);
        Assert.Equal("GUI/images/Banner/ev_01.png:ev_01", banner.gameObject.GetComponent<AssetLoader>()!.request!.path);
        Assert.Equal("GUI/atlas/Common:bar", raw.gameObject.GetComponent<AssetLoader>()!.request!.path);
        Assert.Equal(("GUI/atlas/Common", "GUI/prefabs/x.prefab"), (UI.GetAtlasBundlePath("Common"), UI.GetUIAtlasAssetBundleName("x")));
        Assert.True(UI.ContainsSprite("any", "thing"));
        Assert.False(UI.isExistNewAtlasPath("GUI/atlas/Common") || UI.isExistNewImagePath("ev_01"));
    }

    [Fact]
    public void SpriteRendererLoads_AskForTheAtlasPath_ByNameAndByIcon()
    {
        var byName = new GameObject("by name").AddComponent<Engine.Graphics.SpriteRenderer>();
        var byIcon = new GameObject("by icon").AddComponent<Engine.Graphics.SpriteRenderer>();
        UI.LoadSprite(byName, "Common", "bar", -1);
        UI.LoadSprite(byIcon, "Common", 1203, -1);

        Assert.Equal("GUI/atlas/Common:bar", byName.gameObject.GetComponent<AssetLoader>()!.request!.path);
        Assert.Equal("GUI/atlas/Common:1203", byIcon.gameObject.GetComponent<AssetLoader>()!.request!.path);
    }

    [Fact]
    public void LoadUIItem_GivesTheTemplateHeldByThePage_AndAMissingOneIsLoggedAsNone()
    {
        var page = RectTransform.Create("page").gameObject.AddComponent<TQ.Core.UIView>();

        var item = UI.LoadUIItem(page, "a");
        var missing = UI.LoadUIEffect(page, "none");

        Assert.Equal("a", Assert.IsType<Engine.Assets.Prefab>(item).name);
        Assert.NotNull(page.gameObject.GetComponent<DisposeOnDestroy>()!.GetDisposable<BaseRequest>());
        Assert.Null(missing);
        Assert.True(Log.Has(LogType.Error, "load error! path: Effect/prefabs/ui/none.prefab"));
    }

    [Fact]
    public void ASecondLoadOnTheSameControl_KeepsTheFirstLoadersCallback()
    {
        var image = NewImage();
        UI.LoadSpriteAsync(image, "Common", "a", -1, true);
        var loader = image.gameObject.GetComponent<AssetLoader>()!;
        var first = loader.loadCallback;
        UI.LoadSpriteAsync(image, "Common", "b", -1, false);
        Assert.Same(loader, Assert.Single(image.gameObject.GetComponentsInChildren<AssetLoader>(true)));
        Assert.Same(first, loader.loadCallback);
    }

    [Fact]
    public void TextureFromColorMap_FillsRowsFromTheBottom_AndRefusesAWrongCount()
    {
        var table = (NLua.LuaTable)Lua.DoString("return { {1,0,0,1}, {0,1,0,1}, {0,0,1,1}, {1,1,1,0.5} }")![0]!;
        var sprite = UI.TextureFromColorMap(table, 2, 2)!;
        var t = sprite.texture;
        Assert.Equal((2, 2), (t.width, t.height));
        Assert.Equal(new Color(1, 0, 0, 1), t.GetPixel(0, 0));
        Assert.Equal(new Color(0, 1, 0, 1), t.GetPixel(1, 0));
        Assert.Equal(new Color(0, 0, 1, 1), t.GetPixel(0, 1));
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.pivot);

        Assert.Null(UI.TextureFromColorMap(table, 3, 1));
        Assert.Null(UI.TextureFromColorMap(table, 1, 2));
        Assert.Null(UI.TextureFromColorMap((NLua.LuaTable)Lua.DoString("return { {1,0,0}, {0,1,0,1} }")![0]!, 2, 1));
    }

    [Fact]
    public void ASharedPictureSavedBefore_IsShownFromItsFile_WithoutABundleLoad()
    {
        var texture = new Texture2D(2, 3);
        Directory.CreateDirectory(UIManager.SharedPictureFolder);
        File.WriteAllBytes(UIManager.SharedPictureFolder + "/ev_01.png", texture.EncodeToPNG());
        var raw = RectTransform.Create("raw").gameObject.AddComponent<RawImage>();

        UI.GetSpriteReqAndSave("Banner", "ev_01", raw);

        Assert.Equal((2, 3), (raw.texture!.width, raw.texture.height));
        Assert.False(Logged(LogType.Error, "GUI/images/Banner"));

        UI.GetSpriteReqAndSave("Banner", "../ev_01", raw);
        Assert.True(Logged(LogType.Error, "is not a plain file name"));
    }

    [Fact]
    public void TheNewPanelConfiguration_NamesItsPagesOnce()
    {
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "Data", "NewUIPanelConfig.json"),
            """{ "UIPanels": [ { "newPanelName": "a" }, { "newPanelName": "b" }, { "newPanelName": "a" }, { "other": 1 } ] }""");
        UI.LoadNewUIPanelConfig();
        Assert.Equal(["a", "b"], UI.newUIPanelJson);
        Assert.True(UI.isUseNewAtlasPath("b"));
    }
}
