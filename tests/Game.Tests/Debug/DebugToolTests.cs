using Engine;
using Engine.UI;
using Framework;
using TQ.Mgr;

namespace Game.Tests.Debug;

/// <summary>The debug tool started by a development build's keys, driven through its icon, tabs and settings on the scripted device.</summary>
public sealed class DebugToolTests : IDisposable
{
    DebugToolFixture? _f;

    DebugToolFixture Start(bool developmentBuild = true, bool startTool = true)
    {
        _f = new DebugToolFixture(developmentBuild, startTool);
        return _f;
    }

    public void Dispose() => _f?.Dispose();

    [Fact]
    public void FirstStart_IsMinimisedAtTenTen_WithTheFrameRateLineOnly()
    {
        var f = Start();
        f.Step();
        var tool = f.tool;
        Assert.True(DebugTool.visible);
        Assert.True(tool.minimize);
        Assert.Equal(new Rect(10, 10, 150, 75), tool.iconRect);
        Assert.Equal(40, tool.iconButtonHeight);
        Assert.Equal("<b>FPS:00 MIN:00</b>", tool.GetIconText());
        Assert.Contains(f.labels, l => l.text == DebugTool.Title);
        Assert.Contains(f.labels, l => l.text == "<b>FPS:00 MIN:00</b>");
    }

    [Theory]
    [InlineData(false, false, false, false, 20, "")]
    [InlineData(true, true, true, true, 100, "<b>FPS:00 MIN:00</b>\n<b>Mono:")]
    public void IconButtonHeight_FollowsTheFiguresShown(bool fps, bool mono, bool native, bool lua, float height, string textStart)
    {
        var f = Start();
        var tool = f.tool;
        tool.showFPS.Set(fps); tool.showMono.Set(mono); tool.showNative.Set(native); tool.showLua.Set(lua);
        Assert.Equal(height, tool.iconButtonHeight);
        var text = tool.GetIconText();
        Assert.StartsWith(textStart, text);
        Assert.Equal((int)(height / 20) - 1, text.Length == 0 ? 0 : text.Split('\n').Length);
        if (lua) Assert.Matches(@"<b>Lua:\d+\.\d\dMB</b>$", text);
    }

    [Fact]
    public void FpsCounter_CountsTheCrossingFrame_AndTakesTheLongestFrameForTheMinimum()
    {
        var c = new FPSCounter(1);
        for (int i = 0; i < 4; i++) c.Update(0.25f);
        Assert.Equal((0f, 0f), (c.FPS, c.minFPS));
        c.Update(0.25f);
        Assert.Equal(4f, c.FPS, 3);
        Assert.Equal(4f, c.minFPS, 3);
        for (int i = 0; i < 6; i++) c.Update(1f / 7);
        c.Update(1f / 3);
        Assert.Equal(3f, c.minFPS, 3);
    }

    [Theory]
    [InlineData(7f, 3f, "<b>FPS:07 MIN:03</b>")]
    [InlineData(120f, 120f, "<b>FPS:120 MIN:120</b>")]
    [InlineData(2.5f, 3.5f, "<b>FPS:02 MIN:04</b>")]
    public void IconText_PadsRatesToTwoDigits_RoundingHalvesToEven(float fps, float min, string expected)
    {
        var f = Start();
        var tool = f.tool;
        // One interval of frames at the given rates: n frames of 1/fps, the longest 1/min.
        var counter = tool.fpsCounter;
        typeof(FPSCounter).GetField("m_FPS", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(counter, fps);
        typeof(FPSCounter).GetField("m_MinFPS", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(counter, min);
        Assert.Equal(expected, tool.GetIconText());
    }

    [Fact]
    public void IconColour_RedAfterAnError_YellowForWarningsOnly_WhiteAfterClearAll()
    {
        var f = Start();
        var tool = f.tool;
        f.Step();
        Assert.Equal(Color32.white, tool.GetIconTextColor());
        Log.Warning("a warning");
        Assert.Equal(new Color32(255, 235, 4, 255), tool.GetIconTextColor());
        Log.Error("an error");
        Assert.Equal(new Color32(255, 0, 0, 255), tool.GetIconTextColor());

        f.ClickIcon();
        Assert.False(tool.minimize);
        f.Step();
        f.ClickLabel("Clear All");
        Assert.Equal(Color32.white, tool.GetIconTextColor());
        Assert.Equal(0, tool.console.errorCount);
    }

    [Fact]
    public void DraggedIcon_KeepsItsPlaceAfterARestart_AndAPlaceOffTheScreenResets()
    {
        var f = Start();
        f.Step();
        var icon = f.tool.iconRect;
        // Press in the title strip, move by (120, 60) screen pixels, release.
        var at = DebugToolFixture.ToScreen(new Rect(icon.x + 20, icon.y + 5, 0, 0));
        f.gui.Device.mouse = at;
        f.Step();
        f.gui.Device.mouseDown = true;
        f.Step();
        f.gui.Device.mouse = at + new System.Numerics.Vector2(120, 60);
        f.Step();
        f.gui.Device.mouseDown = false;
        f.Step();
        var moved = f.tool.iconRect;
        Assert.Equal(icon.x + 120 / DebugToolFixture.Scale, moved.x, 1);
        Assert.Equal(icon.y + 60 / DebugToolFixture.Scale, moved.y, 1);

        Assert.Equal(moved.x, StoredSettings.GetFloat("DebugWindow.iconX", 0), 1);
        UnityEngineRestart(f);
        Assert.Equal(moved.x, f.tool.iconRect.x, 1);

        StoredSettings.SetFloat("DebugWindow.iconX", 5000);
        StoredSettings.Save();
        UnityEngineRestart(f);
        Assert.Equal((10f, 10f), (f.tool.iconRect.x, f.tool.iconRect.y));
    }

    [Fact]
    public void PressesOffTheTitle_LeaveTheIconWhereItWas_AndAPlaceOffTheScreenIsPulledBackWhenRead()
    {
        var f = Start();
        f.gui.Device.mouse = new System.Numerics.Vector2(700, 500);
        f.Step();
        var icon = f.tool.iconRect;
        // A tap on the ground and a held drag across the screen, then a press on the button that arrives from afar.
        f.gui.Click(new System.Numerics.Vector2(600, 400));
        f.gui.Click(new System.Numerics.Vector2(500, 300), new System.Numerics.Vector2(20, 20));
        Assert.Equal(icon, f.tool.iconRect);
        Assert.True(f.tool.minimize);
        f.gui.Device.mouse = new System.Numerics.Vector2(790, 590);
        f.Step();
        var b = f.tool.iconButtonRect;
        f.Click(new Rect(icon.x + b.x, icon.y + b.y, b.width, b.height));
        Assert.False(f.tool.minimize);
        f.tool.minimize = true;
        f.Step();
        Assert.Equal(icon, f.tool.iconRect);
        Assert.Equal((10f, 10f), (StoredSettings.GetFloat("DebugWindow.iconX", 10), StoredSettings.GetFloat("DebugWindow.iconY", 10)));

        // The screen is 960 × 720 units (800 × 600 pixels); the icon 150 × 75.
        foreach (var (x, y, back) in new[] { (-417f, -2152f, (0f, 0f)), (5000f, 300f, (810f, 300f)), (400f, 9000f, (400f, 645f)) })
        {
            f.tool.iconRect = new Rect(x, y, 0, 0);
            Assert.Equal(back, (f.tool.iconRect.x, f.tool.iconRect.y));
            f.Step();
            Assert.Equal(back, (StoredSettings.GetFloat("DebugWindow.iconX", 0), StoredSettings.GetFloat("DebugWindow.iconY", 0)));
        }
    }

    // A fresh tool object in the same engine, as a new run finds it: the stored values are read at its start.
    static void UnityEngineRestart(DebugToolFixture f)
    {
        var old = f.tool.gameObject;
        EngineObject.DestroyNow(old);
        DebugTool.visible = true;
        f.Step();
    }

    sealed class Probe : DebugPanel
    {
        public readonly List<string> calls = new();
        public override void OnEnter() => calls.Add("enter");
        public override void OnLeave() => calls.Add("leave");
    }

    [Fact]
    public void Close_Minimises_AndReopeningShowsTheLastTabAndEntersIt_WhileRewritingAValueCallsNothing()
    {
        var f = Start();
        var tool = f.tool;
        var probe = new Probe();
        tool.AddPanel("Probe", probe);
        f.ClickIcon();
        f.Step();
        f.ClickLabel("<b>Probe</b>");
        Assert.Equal(["enter"], probe.calls);
        f.Step();
        f.ClickLabel("<b>Close</b>");
        Assert.True(tool.minimize);
        Assert.Equal(["enter", "leave"], probe.calls);

        tool.minimize = true;
        DebugTool.visible = true;
        Assert.Equal(2, probe.calls.Count);

        f.ClickIcon();
        Assert.Equal(["enter", "leave", "enter"], probe.calls);
        Assert.Same(probe, tool.root.selectPanel);
    }

    [Fact]
    public void Window_IsTheScreenInASpace720High_AndTheSettingTogglesStoreTheirKeys()
    {
        var f = Start();
        Assert.Equal(new Rect(0, 0, 800 / (600f / 720), 720), DebugTool.windowRect);
        f.ClickIcon();
        f.Step();
        f.ClickLabel("<b>Setting</b>");
        f.Step();
        var rows = new[] { ("ShowFPS", "DebugWindow.showFPS", 1, 0), ("ShowMono", "DebugWindow.showMono", 0, 1), ("ShowNative", "DebugWindow.showNative", 0, 1), ("ShowLua", "DebugWindow.showLua", 0, 1) };
        foreach (var (title, key, before, after) in rows)
        {
            Assert.Equal(before, StoredSettings.GetInt(key, before));
            var t = f.LabelRect(title);
            var button = f.labels.First(l => (l.text == "True" || l.text == "False") && Math.Abs(l.rect.y - t.y) < 1).rect;
            f.Click(button);
            Assert.Equal(after, StoredSettings.GetInt(key, -1));
            f.Step();
        }
    }

    [Fact]
    public void UiEventSystem_IsOffOnlyWhileTheToolIsOpenAndVisible()
    {
        var f = Start();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        f.Step();
        Assert.True(events.enabled);
        f.ClickIcon();
        Assert.False(events.enabled);
        DebugTool.visible = false;
        Assert.True(events.enabled);
        DebugTool.visible = true;
        Assert.False(events.enabled);
        f.tool.minimize = true;
        Assert.True(events.enabled);
    }

    [Fact]
    public void ShowLog_SetsTheToolsVisibility_AndF12TogglesIt()
    {
        var f = Start();
        TQ.AppFacade.instance!.AddManager(typeof(UIManager), null);
        var ui = TQ.AppFacade.instance!.GetManager<UIManager>()!;
        ui.SetShowLog(false);
        Assert.False(DebugTool.visible);
        ui.SetShowLog(true);
        Assert.True(DebugTool.visible);
        f.Press(Key.F12);
        Assert.False(DebugTool.visible);
        f.Press(Key.F12);
        Assert.True(DebugTool.visible);
    }

    [Fact]
    public void OutsideADevelopmentBuild_VisibleTrueLogsOnceAndShowsNothing()
    {
        var f = Start(developmentBuild: false, startTool: false);
        using var log = new CapturedLog();
        DebugTool.visible = true;
        DebugTool.visible = true;
        Assert.False(DebugTool.visible);
        Assert.False(DebugTool.hasInstance);
        f.Step();
        Assert.DoesNotContain(f.labels, l => l.text == DebugTool.Title);
        Assert.Single(log.Texts(LogType.Warning), m => m.Contains("development builds"));
    }

    [Fact]
    public void PanelTree_HoldsTheTabsInOrder()
    {
        var f = Start();
        var root = f.tool.root;
        Assert.Equal(["<b>Console</b>", "<b>Hierarchy</b>", "<b>Infomation</b>", "<b>Profiler</b>", "<b>Setting</b>", "<b>Close</b>"], root.toolbarNames);
        var info = (DebugPanelGroup)root.GetPanel("Infomation")!;
        Assert.Equal(["System", "Environment", "Screen", "Graphics", "Quality", "Input", "Other"], info.panels.Select(p => p.panelName));
        Assert.IsType<DebugTimeInfomationPanel>(root.GetPanel("Infomation/Other/Time"));
        Assert.IsType<DebugCompassInputInfomationPanel>(root.GetPanel("Infomation/Input/Compass"));
        Assert.IsType<DebugObjectTransferPanel>(root.GetPanel("Profiler/ObjectTransfer"));
        var profiler = (DebugPanelGroup)root.GetPanel("Profiler")!;
        Assert.Equal(["Summary", "Memory", "Object", "Asset", "Bundle", "Pool", "Collection", "ObjectTransfer", "Function", "Counter"], profiler.panels.Select(p => p.panelName));
        Assert.Equal(["All", "Texture", "Mesh", "Material", "Shader", "AnimationClip", "AudioClip", "Font", "GameObject", "Component"],
            ((DebugPanelGroup)root.GetPanel("Profiler/Memory")!).panels.Select(p => p.panelName));
    }
}
