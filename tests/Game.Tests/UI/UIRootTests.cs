using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TQ.Core;
using TQ.Mgr;
using TQ.Panel;

namespace Game.Tests.UI;

public sealed class UIRootTests : PageFixture
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1600, 1000, 1f)]
    [InlineData(1440, 1080, 0f)]
    public void RootCanvas_MatchesHeightOnWideScreens_AndWidthOnNarrowOnes(int width, int height, float match)
    {
        Screen.SetResolution(width, height, false);
        var root = UI.uiRootCanvas!;
        Assert.Equal("UICanvas", root.gameObject.name);
        Assert.Equal(match, UI.canvasScaler!.matchWidthOrHeight);
        Assert.Equal(GameConstDesign, UI.canvasScaler.referenceResolution);
    }

    static readonly Vector2 GameConstDesign = new(1334, 750);

    [Fact]
    public void RootCanvas_IsDrawnByItsOwnOrthographicUICamera_AboveTheWorld()
    {
        var world = MainCamera();
        var root = UI.uiRootCanvas!;
        var camera = UI.uiCamera!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, root.renderMode);
        Assert.Equal("Camera", camera.gameObject.name);
        Assert.Same(root.transform, camera.transform.parent);
        Assert.True(camera.orthographic);
        Assert.Equal(1 << 5, camera.cullingMask);
        Assert.Equal(CameraClearFlags.Depth, camera.clearFlags);
        Assert.True(camera.depth > world.depth);
        Assert.NotNull(UI.eventSystem);
        Assert.NotNull(root.transform.Find("UIPool"));
        Engine.Step(3);
        var placed = root.transform.position;
        Engine.Step(3);
        Assert.Equal(placed, root.transform.position);
    }

    [Fact]
    public void UILight_ReadsAndSwitchesTheRootsLight()
    {
        Assert.True(UI.uiLightActive);
        UI.uiLightActive = false;
        Assert.False(UI.uiLight!.enabled);
        Assert.False(UI.uiLightActive);
    }

    [Fact]
    public void TheDemoLayers_AreFourStretchedChildrenInOrder_EachSortedAndHitTested()
    {
        UI.InitParentPrefab();
        var root = UI.uiRootCanvas!.transform;
        string[] names = ["Bottom", "Normal", "Common", "Top"];
        int[] orders = [100, 200, 500, 1000];
        var layers = Enumerable.Range(0, root.childCount).Select(root.GetChild).Where(t => names.Contains(t.gameObject.name)).ToArray();
        Assert.Equal(names, layers.Select(t => t.gameObject.name));
        for (int i = 0; i < layers.Length; i++)
        {
            var rt = Assert.IsType<RectTransform>(layers[i]);
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rt.anchorMin, rt.anchorMax, rt.offsetMin, rt.offsetMax));
            Assert.Equal(Vector3.One, rt.localScale);
            Assert.Equal(5, rt.gameObject.layer);
            var canvas = rt.gameObject.GetComponent<Canvas>()!;
            Assert.True(canvas.overrideSorting);
            Assert.Equal(orders[i], canvas.sortingOrder);
            Assert.NotNull(rt.gameObject.GetComponent<GraphicRaycaster>());
            Assert.Same(rt, UI.GetParentPrefab(names[i]));
        }
        UI.InitParentPrefab();
        Assert.Equal(4, Enumerable.Range(0, root.childCount).Count(i => names.Contains(root.GetChild(i).gameObject.name)));
        Assert.Null(UI.GetParentPrefab("Missing"));
    }

    Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 2, -10);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The3DRoot_TakesTheWorldCameraThatAppearsAfterItsFirstRead()
    {
        var root3D = UI.ui3DRoot!;
        Assert.Equal("UI3DCanvas", root3D.gameObject.name);
        Assert.Equal(RenderMode.WorldSpace, root3D.renderMode);
        Assert.Null(root3D.worldCamera);
        var camera = MainCamera();
        Assert.Same(root3D, UI.ui3DRoot);
        Assert.Same(camera, root3D.worldCamera);

        var assigned = new GameObject("player camera").AddComponent<Camera>();
        UI.worldCamera = assigned;
        Assert.Same(assigned, UI.worldCamera);
        UI.worldCamera = null;
        Assert.Same(camera, UI.worldCamera);
    }

    [Fact]
    public void LoadingHide_KeepsTheLoadingCanvas_AndTheShowBeforeAnyHideDoesNothing()
    {
        var root = UI.uiRootCanvas!.transform;
        var loading = RectTransform.Create("Loading", root).gameObject.AddComponent<Canvas>();
        var other = RectTransform.Create("Other", root).gameObject.AddComponent<Canvas>();
        other.enabled = false;
        UI.ShowChildCanvasAfterLoading();
        Assert.False(other.enabled);

        other.enabled = true;
        UI.HideChildCanvasInLoading();
        Assert.True(loading.enabled);
        Assert.False(other.enabled);
        Assert.True(UI.uiRootCanvas!.enabled);
        UI.ShowChildCanvasAfterLoading();
        Assert.True(other.enabled);
        Assert.True(loading.enabled);
    }

    [Fact]
    public void HideAllUI_AndRestoreAllUI_SwitchTheRootObject()
    {
        UI.HideAllUI();
        Assert.False(UI.uiRootCanvas!.gameObject.activeSelf);
        UI.RestoreAllUI();
        Assert.True(UI.uiRootCanvas!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void SetActive_OnlyEverActivates(bool startActive, bool active, bool after)
    {
        var go = new GameObject("g");
        go.SetActive(startActive);
        UI.SetActive(go, active);
        Assert.Equal(after, go.activeSelf);
    }

    static GameObject Tree(string shape)
    {
        // "root(a(x),b)": a name, then its children in brackets
        int at = 0;
        return Node(shape, ref at, null);
    }

    static GameObject Node(string shape, ref int at, Transform? parent)
    {
        int start = at;
        while (at < shape.Length && shape[at] is not ('(' or ')' or ',')) at++;
        var go = new GameObject(shape[start..at]);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (at < shape.Length && shape[at] == '(')
        {
            at++;
            while (true)
            {
                Node(shape, ref at, go.transform);
                if (shape[at] == ',') { at++; continue; }
                at++;
                break;
            }
        }
        return go;
    }

    [Theory]
    [InlineData("r(a(x),b)", "r(a(x),b)", true)]
    [InlineData("r(a,b)", "r(b,a)", false)]
    [InlineData("r(a(x),b)", "r(a(y),b)", false)]
    [InlineData("r(a,b)", "r(a)", false)]
    [InlineData("r", "s", false)]
    public void CheckGameObjectSame_ComparesNamesAndChildrenInOrder(string first, string second, bool same)
    {
        Assert.Equal(same, UIManager.CheckGameObjectSame(Tree(first), Tree(second)));
        var stored = Tree(first);
        UI.assetPool["gui/prefabs/x.prefab"] = stored;
        Assert.Equal(same, UI.CheckGameObjectSame(Tree(second), "gui/prefabs/x.prefab"));
        Assert.False(UI.CheckGameObjectSame(Tree(second), "gui/prefabs/none.prefab"));
    }

    [Theory]
    [InlineData("LuaUIView", typeof(LuaUIView))]
    [InlineData("TQ.Panel.UIButton", typeof(UIButton))]
    [InlineData("Camera", null)]
    [InlineData("TQ.Mgr.UIManager", null)]
    [InlineData("System.IO.FileStream", null)]
    public void AddComponentByName_TakesOnlyTheAllowedPageAndControlTypes(string name, Type? added)
    {
        var go = new GameObject("g");
        var component = UI.AddComponent(name, go);
        Assert.Equal(added, component?.GetType());
        Assert.Equal(added is null, Logged(LogType.Error, $"\"{name}\" is not a component scripts may add"));
    }

    [Theory]
    [InlineData(1334, 750, 1f)]
    [InlineData(1920, 1080, 750f / 1080)]
    [InlineData(1920, 1200, 750f / 1200)]
    [InlineData(1440, 1080, 1334f / 1440)]
    public void ScenePositionToCanvasPosition_UsesTheScalersOwnFactor(int width, int height, float unitsPerPixel)
    {
        Screen.SetResolution(width, height, false);
        _ = UI.uiRootCanvas;
        UI.canvasScaler!.matchWidthOrHeight = UIManager.MatchFor(width, height);
        var canvas = UI.ScenePositionToCanvasPosition(new Vector2(100, -50));
        Assert.Equal(100 * unitsPerPixel, canvas.X, 3);
        Assert.Equal(-50 * unitsPerPixel, canvas.Y, 3);
        var back = UI.CanvasPositionToScenePosition(canvas);
        Assert.Equal(100, back.X, 3);
    }

    [Fact]
    public void PositionHelpers_ConvertThroughTheUICamera()
    {
        Screen.SetResolution(1334, 750, false);
        UI.InitParentPrefab();
        Engine.Step();
        var layer = (RectTransform)UI.GetParentPrefab("Normal")!;
        var centre = new Vector2(667, 375);
        Assert.True(UI.CheckScreenPointInRectangle(layer, centre));
        Assert.False(UI.CheckScreenPointInRectangle(layer, new Vector2(-5, 375)));
        var local = UI.ScreenPointToLocalPoint(layer, centre + new Vector2(100, -50));
        Assert.Equal(100, local.X, 2);
        Assert.Equal(-50, local.Y, 2);
        var world = UI.CanvasPositionToWorldPosition(new Vector2(100, 50));
        var canvas = UI.WorldPositionToCanvasPosition(world);
        Assert.Equal(100, canvas.X, 2);
        Assert.Equal(50, canvas.Y, 2);
        var hits = new List<RaycastResult> { default };
        UI.RaycastAll(new PointerEventData(UI.eventSystem) { position = centre }, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void InsObj_CopiesATemplateObjectUnderItsOwnName_ActivatingTheTemplate()
    {
        var template = new GameObject("tpl");
        template.SetActive(false);
        var copy = UI.InsObj(template)!;
        Assert.Equal("tpl", copy.name);
        Assert.True(template.activeSelf);
        Assert.NotSame(template, copy);
        Assert.Null(UI.InsObj(null));
    }

    [Theory]
    [InlineData(5, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(9999, true, true)]
    public void RootCanvas_SwitchesTheDebugToolsForDebugRuns_AndTheProfilerOverlayForTheTestChannel(int channel, bool debug, bool overlay)
    {
        int saved = TQ.Utility.PUtil.channelId;
        try
        {
            TQ.Utility.PUtil.channelId = channel;
            _ = UI.uiRootCanvas;
            Assert.Equal(debug, UIManager.isOpenDebugger);
            Assert.Equal(debug, TQ.OutputLogFile.instance.recordLogFile);
            Assert.Equal(overlay, UI.uwaTrans.IsAlive());
            if (!overlay) return;
            Assert.False(UI.uwaTrans!.gameObject.activeSelf, "the stored switch starts off");
            UI.SetUWA(true);
            Assert.True(UI.uwaTrans.gameObject.activeSelf);
            Assert.Equal(1, StoredSettings.GetInt(UIManager.UwaStateKey, 0));
            Assert.NotNull(UI.uwaTrans.gameObject.GetComponent<FrameTimeOverlay>());
        }
        finally { TQ.Utility.PUtil.channelId = saved; }
    }
}

/// <summary>The layer table with a bad entry between good ones.</summary>
public sealed class LayerTableTests() : PageFixture("""{ { "Bottom", 1, 100 }, { "Broken", "x", 150 }, { "Normal", 2, "200" }, 7 }""")
{
    [Fact]
    public void ABadLayerEntry_IsSkippedAndLogged_AndTheLaterLayersStillTakePages()
    {
        var a = Open("a");
        Assert.Same(UI.GetParentPrefab("Normal"), a.transform.parent);
        Assert.Equal(200, UI.GetParentPrefab("Normal")!.gameObject.GetComponent<Canvas>()!.sortingOrder);
        Assert.NotNull(UI.GetParentPrefab("Bottom"));
        Assert.Null(UI.GetParentPrefab("Broken"));
        Assert.True(Logged(LogType.Error, "UIConst.UI_LAYERS[2] is not"));
        Assert.True(Logged(LogType.Error, "UIConst.UI_LAYERS[4] is not"));
    }
}
