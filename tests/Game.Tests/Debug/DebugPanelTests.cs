using System.Numerics;
using Engine;
using Framework;

namespace Game.Tests.Debug;

/// <summary>The debug tool's page tree: placing pages by path, tabs and their notifications, and the row helpers under scripted input.</summary>
public sealed class DebugPanelTests : IDisposable
{
    readonly GuiEngine _gui = new();
    readonly List<string> _calls = new();

    public void Dispose() => _gui.Dispose();

    sealed class Page(List<string> calls) : DebugPanel
    {
        public override void OnEnable() => calls.Add(panelName + ".enable");
        public override void OnDisable() => calls.Add(panelName + ".disable");
        public override void OnEnter() => calls.Add(panelName + ".enter");
        public override void OnLeave() => calls.Add(panelName + ".leave");
    }

    sealed class Probe : Script
    {
        public Action? draw;
        protected override void OnGUI() => draw?.Invoke();
    }

    void Draw(Action draw) => new GameObject("panel probe").AddComponent<Probe>().draw = draw;

    DebugPanelGroup Tree(string layout)
    {
        // "A:g B:p" makes a group A and a page B at the root; "A/C:p" a page C under A.
        var root = new DebugPanelGroup();
        foreach (var item in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (path, kind) = (item[..item.IndexOf(':')], item[(item.IndexOf(':') + 1)..]);
            root.AddPanel(path, kind == "g" ? new DebugPanelGroup() : new Page(_calls));
        }
        return root;
    }

    [Theory]
    [InlineData("", "A", "A", true)]
    [InlineData("A:g", "A/B", "A/B", true)]
    [InlineData("A:p", "A/B", "A/B", false)]
    [InlineData("", "A/B", "A/B", false)]
    [InlineData("A:g A/B:g", "A/B/C", "A/B/C", true)]
    public void AddPanel_PlacesByPath_OrLogsAndAddsNothing(string existing, string path, string lookup, bool added)
    {
        var root = Tree(existing);
        int before = root.panels.Count;
        var page = new Page(_calls);
        using var log = new CapturedLog();
        root.AddPanel(path, page);
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], page.panelName);
        Assert.Equal(added, root.GetPanel(lookup) == page);
        Assert.Equal(!added, log.Has(LogType.Error, $"add panel {path} failed!"));
        if (!added) Assert.Equal(before, root.panels.Count);
    }

    [Theory]
    [InlineData("", "A/B/C", false)]
    [InlineData("A:p", "A/B/C", false)]
    [InlineData("A:g", "A/B/C", false)]
    [InlineData("A:g A/B:p", "A/B/C", false)]
    [InlineData("A:g A/B:g", "A/B/C", false)]
    [InlineData("A:g A/B:g A/B/C:p", "A/B/C", true)]
    [InlineData("A:g A/B:g A/B/C:p", "A//C", false)]
    public void GetPanel_WalksGroups_AndGivesNoneOnceAPartIsMissingOrNotAGroup(string layout, string path, bool found)
    {
        var root = Tree(layout);
        Assert.Same(root, root.GetPanel(""));
        var result = root.GetPanel(path);
        Assert.Equal(found, result is not null);
        if (found) Assert.Equal("C", result!.panelName);
    }

    [Fact]
    public void TabNames_FollowTheAdds_AndEnableReachesEveryPage_EnterOnlyTheSelectedPath()
    {
        var root = Tree("A:g A/A1:p A/A2:p B:p");
        Assert.Equal(["<b>A</b>", "<b>B</b>"], root.toolbarNames);
        root.AddPanel("C", new Page(_calls));
        Assert.Equal(["<b>A</b>", "<b>B</b>", "<b>C</b>"], root.toolbarNames);

        root.OnEnable();
        Assert.Equal(["A1.enable", "A2.enable", "B.enable", "C.enable"], _calls);
        _calls.Clear();
        root.OnEnter();
        root.OnLeave();
        Assert.Equal(["A1.enter", "A1.leave"], _calls);
    }

    [Fact]
    public void ChoosingATab_LeavesTheOldPageBeforeEnteringTheNew_AndTheSelectedTabCallsNeither()
    {
        var root = Tree("A:p B:p C:p");
        Draw(root.OnGUI);
        _gui.Step();
        // The toolbar spans the 800-wide screen in three equal tabs, 30 high.
        _gui.Click(new Vector2(400, 15));
        Assert.Equal(["A.leave", "B.enter"], _calls);
        Assert.Same(root.GetPanel("B"), root.selectPanel);
        _calls.Clear();
        _gui.Click(new Vector2(400, 15));
        Assert.Empty(_calls);
    }

    [Fact]
    public void DrawToggle_FlipsInThePressEventOnly()
    {
        var panel = new DebugPanel();
        var results = new List<bool>();
        Draw(() => results.Add(panel.DrawToggle("showFPS", false)));
        // The row is the first of the screen: the title 240 wide, then the button 100 wide.
        _gui.Click(new Vector2(290, 10));
        Assert.Equal(1, results.Count(r => r));
        Assert.Equal(6, results.Count);
    }

    [Fact]
    public void IntSlider_ATypedNumberWinsOutsideTheRange_OtherwiseTheSliderRoundedHalfToEven()
    {
        var panel = new DebugPanel();
        int value = 50, max = 100, last = -1;
        Draw(() => last = value = panel.IntSlider("level", value, 0, max));
        // Row: title 240, slider from 244 to 452 + 244 on the 800-wide screen, field at 700 to 800.
        _gui.Click(new Vector2(750, 10));
        _gui.Device.typed = "0";
        _gui.Step();
        Assert.Equal(500, last);

        max = 5;
        value = 3;
        _gui.Step();
        _gui.Device.mouse = new Vector2(244 + 226, 10);
        _gui.Device.mouseDown = true;
        _gui.Device.typed = "abc";
        _gui.Step();
        _gui.Device.mouseDown = false;
        Assert.Equal(2, last);
    }

    [Fact]
    public void DebugDir_IsTheDataFolderDebugToolFolder_MadeOnFirstUse()
    {
        var dir = new DebugPanel().debugDir;
        Assert.Equal(App.persistentDataPath + "/DebugTool/", dir);
        Assert.True(Directory.Exists(dir));
    }
}
