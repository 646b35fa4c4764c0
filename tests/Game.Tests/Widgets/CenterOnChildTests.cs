using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>
/// Centring a horizontal scroll view's content on a child: which child is chosen, the glide at the given speed, the
/// jump with its callbacks, a drag that cancels, and the delayed mode that waits for the inertia to run down.
/// </summary>
public sealed class CenterOnChildTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    sealed record Strip(ScrollRect scroll, CenterOnChild center, RectTransform content, List<RectTransform> cells, List<string> events);

    /// <summary>A 300-wide view centred on the origin; cells 100 wide at content x 0, 100, 200, …</summary>
    Strip Make(int cells)
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 100);
        var content = RectTransform.Create("content", view);
        content.sizeDelta = new Vector2(100 * cells, 100);
        var list = new List<RectTransform>();
        for (int i = 0; i < cells; i++)
        {
            var c = RectTransform.Create("cell " + i, content);
            c.sizeDelta = new Vector2(100, 100);
            c.localPosition = new Vector3(100 * i, 0, 0);
            list.Add(c);
        }
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var center = view.gameObject.AddComponent<CenterOnChild>();
        var events = new List<string>();
        center.onCenterCallBack = go => events.Add("start " + go.name);
        center.onCenterFinshed = go => events.Add("end " + go.name);
        view.gameObject.SetActive(true);
        _engine.Step();
        return new Strip(scroll, center, content, list, events);
    }

    [Fact]
    public void Glide_CoversASixthOfTheRestEachFrame_AndEndsExactly()
    {
        var s = Make(5);
        s.content.localPosition = new Vector3(-130, 0, 0);
        s.center.reCenter(false);
        Assert.Equal(new Vector3(-100, 0, 0), s.center.targetPos);
        Assert.Equal(["start cell 1"], s.events);
        float rest = 30;
        for (int frame = 0; frame < 3; frame++)
        {
            _engine.Step();
            rest *= 5f / 6f;
            Assert.Equal(-100 - rest, s.content.localPosition.X, 3);
        }
        _engine.Step(120);
        Assert.Equal(-100, s.content.localPosition.X);
        Assert.False(s.center.centering);
        Assert.Equal(["start cell 1", "end cell 1"], s.events);
        Assert.Same(s.cells[1].gameObject, s.center.centeredObject);
    }

    [Fact]
    public void QuickCentre_JumpsBetweenItsCallbacks_AndRaisesValueChangedOnce()
    {
        var s = Make(5);
        s.content.localPosition = new Vector3(-260, 0, 0);
        s.center.onCenterCallBack = go => s.events.Add($"start {go.name} at {s.content.localPosition.X}");
        s.center.onCenterFinshed = go => s.events.Add($"end {go.name} at {s.content.localPosition.X}");
        s.scroll.onValueChanged.AddListener(_ => s.events.Add("moved"));
        s.center.reCenter(true);
        Assert.Equal(["start cell 3 at -260", "moved", "end cell 3 at -300"], s.events);
        Assert.False(s.center.centering);
    }

    [Fact]
    public void DragDuringAGlide_CancelsIt_WithoutTheFinish()
    {
        var s = Make(5);
        s.content.localPosition = new Vector3(-160, 0, 0);
        s.center.reCenter(false);
        _engine.Step(3);
        s.center.OnBeginDrag(new PointerEventData(null));
        float stopped = s.content.localPosition.X;
        _engine.Step(60);
        Assert.Equal(stopped, s.content.localPosition.X);
        Assert.Equal(["start cell 2"], s.events);
    }

    [Fact]
    public void DelayedMode_RecordsTheFirstFrame_ThenStartsAtOrBelowTheStopSpeed()
    {
        var s = Make(5);
        s.center.centerMode = CenterOnChild.CenterMode.centerOnChildDelay;
        s.content.localPosition = new Vector3(-140, 0, 0);
        s.center.OnEndDrag(new PointerEventData(null));
        _engine.Step();
        Assert.True(s.center.delayCentering);
        Assert.Empty(s.events);
        foreach (var (perSecond, started) in new[] { (600f, false), (151f, false), (150f, true) })
        {
            s.content.localPosition += new Vector3(perSecond * TestEngine.Frame, 0, 0);
            _engine.Step();
            Assert.Equal(started, s.events.Count > 0);
        }
        Assert.False(s.center.delayCentering);
        Assert.Equal(["start cell 1"], s.events);
    }

    [Fact]
    public void InactiveChildrenAreNeverChosen_AndEmptyContentChoosesNothing()
    {
        var s = Make(5);
        s.content.localPosition = new Vector3(-110, 0, 0);
        s.cells[1].gameObject.SetActive(false);
        s.center.reCenter(true);
        Assert.Equal(["start cell 2", "end cell 2"], s.events);

        var empty = Make(0);
        empty.center.reCenter(true);
        empty.center.OnEndDrag(new PointerEventData(null));
        _engine.Step(3);
        Assert.Empty(empty.events);
        Assert.Null(empty.center.centeredObject);
    }
}
