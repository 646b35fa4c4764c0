using Engine;
using Engine.Assets;
using Engine.Assets.Templates;
using Engine.UI;
using Framework;
using Game.Tests.Render;
using TQ.Panel;

namespace Game.Tests.Debug;

/// <summary>
/// The hierarchy browser built from the sample game's page and item templates, over a small scene: roots A (with
/// children) and B (without), clicked through its items' toggles and buttons.
/// </summary>
public sealed class HierarchyPanelTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly GameObject _a, _b;

    public HierarchyPanelTests()
    {
        ComponentTypes.RegisterAssembly(typeof(HierarchyPanel).Assembly);
        _a = new GameObject("A");
        for (int i = 0; i < 8; i++) new GameObject("child" + i).transform.SetParent(_a.transform, false);
        _b = new GameObject("B");
    }

    public void Dispose()
    {
        HierarchyPanel.instance = null;
        _engine.Dispose();
    }

    sealed class NoAssets : IAssetResolver
    {
        public Asset Resolve(string reference, Type type) => throw new AssetLoadException($"no asset \"{reference}\" here");
    }

    static Prefab Template(string file)
    {
        var path = Path.Combine(PipelineScene.ContentRoot(), "assets", "gui", "prefabs", "hierarchy_panel", file);
        return new Prefab(file, ObjectTreeReader.ReadTemplate(File.ReadAllBytes(path), file, new NoAssets()));
    }

    HierarchyPanel Open()
    {
        var page = Template("hierarchy_panel.prefab").Instantiate();
        var panel = page.GetComponent<HierarchyPanel>()!;
        panel.noteItem = Template("node_item.prefab");
        _engine.Step(2);
        return panel;
    }

    static NodeItem[] Items(HierarchyPanel panel) =>
        panel.gameObject.GetComponentsInChildren<NodeItem>().Where(i => i.gameObject.activeSelf).ToArray();

    static NodeItem Item(HierarchyPanel panel, string name) => Items(panel).Single(i => i.refTrans!.name == name);

    static string ButtonText(NodeItem item) => item.enterBtn!.transform.Find("Text")!.GetComponent<Text>()!.text;

    [Fact]
    public void Roots_AreListed_AnObjectWithoutChildrenShowsBarsAndCannotBeEntered()
    {
        var panel = Open();
        Assert.Equal("Root", panel.titleText!.text);
        Assert.Contains(Items(panel), i => i.refTrans == _a.transform);
        var b = Item(panel, "B");
        Assert.Equal(("||", false), (ButtonText(b), b.enterBtn!.interactable));
        var a = Item(panel, "A");
        Assert.Equal((">>", true), (ButtonText(a), a.enterBtn!.interactable));
        Assert.Equal("A", a.activeToggle!.transform.Find("Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ToggleOff_DeactivatesTheObject_AndShowsBars()
    {
        var panel = Open();
        var a = Item(panel, "A");
        a.activeToggle!.isOn = false;
        Assert.False(_a.activeSelf);
        Assert.Equal(("||", false), (ButtonText(a), a.enterBtn!.interactable));
        a.activeToggle.isOn = true;
        Assert.True(_a.activeSelf);
        Assert.Equal(">>", ButtonText(a));
    }

    [Fact]
    public void Entering_ListsTheChildrenInColumnsFromTheBottom_BackReturnsToTheRoots_ItemsAreReused()
    {
        var panel = Open();
        int made = panel.gameObject.GetComponentsInChildren<NodeItem>(true).Length;
        Item(panel, "A").EnterDetail();
        Assert.Equal("A", panel.titleText!.text);
        var items = Items(panel);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "child" + i), items.Select(i => i.refTrans!.name));
        var first = (RectTransform)items[0].transform;
        Assert.Equal((new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0.32f, 0.14f)), (first.anchorMin, first.anchorMax));
        var seventh = (RectTransform)items[6].transform;
        Assert.Equal(0.32f, seventh.anchorMin.X, 5);
        Assert.Equal(0f, seventh.anchorMin.Y, 5);
        Assert.Equal(0.64f, seventh.anchorMax.X, 5);
        Assert.Equal(0.14f, seventh.anchorMax.Y, 5);

        panel.btnBack!.actionClick!();
        Assert.Equal("Root", panel.titleText.text);
        panel.btnBack.actionClick!();
        Assert.Equal("Root", panel.titleText.text);
        Assert.Contains(Items(panel), i => i.refTrans == _b.transform);
        Assert.Equal(Math.Max(made, 8), panel.gameObject.GetComponentsInChildren<NodeItem>(true).Length);
    }

    [Fact]
    public void Close_DestroysThePage()
    {
        var panel = Open();
        panel.btnClose!.actionClick!();
        _engine.Step();
        Assert.False(panel.IsAlive());
    }
}
