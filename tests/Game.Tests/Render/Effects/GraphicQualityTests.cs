/*
 * Tests how a graphic quality level turns lists of scene objects on and off. The adapter reads the
 * stored level when it is enabled, records the wanted state of every listed object in a pending
 * map, and then switches one object per frame, so the tests store the level first and step the
 * engine before they look. A static set of immediate adapters can be refreshed together after the
 * level changes. The login scene has a component of its own, which switches everything within the
 * call and follows different rules for its middle list.
 */
using Engine;
using TQ.Render.Effects;
using TQ.Utility;

namespace Game.Tests.Render.Effects;

/// <summary>Graphic quality switching: which lists each level hides, repeated entries, one switch per frame, the once-only and immediate adapters, and the login scene's switch.</summary>
public sealed class GraphicQualityTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Counts matching errors instead of only looking for one, so a message logged twice is
    /// noticed.
    /// </summary>
    int Errors(string fragment) => _log.Texts(LogType.Error).Count(t => t.Contains(fragment, StringComparison.Ordinal));

    static GameObject[] Objects(string prefix, int n, bool active)
    {
        var objects = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            objects[i] = new GameObject(prefix + i);
            objects[i].SetActive(active);
        }
        return objects;
    }

    /// <summary>An adapter over three lists of one object each, woken and enabled only after its fields are set.</summary>
    static GraphicQualityAdapter Adapter(string name, GameObject?[] lowest, GameObject?[] low, GameObject?[] middle, Action<GraphicQualityAdapter>? set = null)
    {
        var go = new GameObject(name);
        // Enabling applies the level straight away, so an adapter added to an active object would
        // run before its lists were filled.
        go.SetActive(false);
        var adapter = go.AddComponent<GraphicQualityAdapter>();
        (adapter.lowestHideGoList, adapter.lowHideGoList, adapter.middleHideGoList) = (lowest, low, middle);
        set?.Invoke(adapter);
        go.SetActive(true);
        return adapter;
    }

    /// <summary>
    /// Level 3 hides the middle list, 4 the low list as well, and 5 all three. Values outside 1 to
    /// 5, here 0 and 7, act like level 1 and show everything.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Levels => new()
    {
        // level, lowest list on, low list on, middle list on
        { 1, true, true, true },
        { 2, true, true, true },
        { 0, true, true, true },
        { 7, true, true, true },
        { 3, true, true, false },
        { 4, true, false, false },
        { 5, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelSwitchesItsLists(int level, bool lowestOn, bool lowOn, bool middleOn)
    {
        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, level);
        // Start from the opposite of the expected state, so every switch shows.
        var lowest = Objects("lowest", 1, !lowestOn);
        var low = Objects("low", 1, !lowOn);
        var middle = Objects("middle", 1, !middleOn);
        Adapter("adapter", lowest, low, middle);
        // Three objects take at most three switches, one per frame, so four steps are enough to
        // finish.
        _engine.Step(4);
        Assert.Equal((lowestOn, lowOn, middleOn), (lowest[0].activeSelf, low[0].activeSelf, middle[0].activeSelf));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void AnObjectListedTwice_KeepsItsFirstRecordedState_WithOneError(int level, bool endsOn)
    {
        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, level);
        var twice = new GameObject("twice");
        // Starts in the opposite state, so the end state shows that a switch took place.
        twice.SetActive(!endsOn);
        // Level 3 records the middle list first, level 4 the lowest list first.
        if (level == 3) Adapter("adapter", [], [twice], [twice]);
        else Adapter("adapter", [twice], [], [twice]);
        _engine.Step(3);
        Assert.Equal(endsOn, twice.activeSelf);
        Assert.Equal(1, Errors("twice is listed more than once"));
    }

    [Fact]
    public void ThreeObjectsSwitchOnePerFrame_AndThePendingMapEmptiesTheFrameAfter()
    {
        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, 5);
        var objects = Objects("prop", 3, true);
        // The null in the low list must be passed over: the pending count below stays at 3.
        var adapter = Adapter("adapter", objects, [null], []);
        var seen = new List<string>();
        // Writes one digit per object, 1 for active, followed by the size of the pending map, so
        // "011:3" means the first object is off and three entries are recorded.
        void Note() => seen.Add(string.Concat(objects.Select(o => o.activeSelf ? "1" : "0")) + ":" + adapter.operateDic.Count);
        Note();
        for (int frame = 0; frame < 3; frame++)
        {
            _engine.Step();
            Note();
        }
        // The first object is switched while the adapter is being enabled, before any frame. The
        // map keeps all its entries until the frame after the last switch and is then cleared as a
        // whole.
        Assert.Equal(["011:3", "001:3", "000:3", "000:0"], seen);
    }

    [Fact]
    public void ANewLevelStopsAnUnfinishedSwitch_AndTheNewOneSwitchesFromItsFirstRecord()
    {
        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, 5);
        var objects = Objects("prop", 3, true);
        var adapter = Adapter("adapter", [], objects, []);
        _engine.Step();
        // One object was switched on enabling and one in the step, so the switch is interrupted
        // with one object still to go.
        Assert.Equal([false, false, true], objects.Select(o => o.activeSelf));
        // The third object was never reached: it keeps its state until the new switch gets to it.
        adapter.SetQuality(1);
        // The new switch handles its first object inside the call, so prop0 is back on while prop1
        // still waits for its frame.
        Assert.Equal([true, false, true], objects.Select(o => o.activeSelf));
        _engine.Step(4);
        Assert.All(objects, o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void OnlySetOnce_IgnoresAReEnable_ButTheImmediateRefreshStillApplies()
    {
        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, 1);
        var middle = Objects("middle", 1, true);
        // Set to apply once and also to join the immediate set; the test shows how the two
        // settings work against each other.
        var once = Adapter("once", [], [], middle, a => (a.onlySetOnce, a.immediately) = (true, true));
        var plainMiddle = Objects("plain", 1, true);
        var plain = Adapter("plain", [], [], plainMiddle);
        _engine.Step(2);
        Assert.True(once.isSetted);

        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, 3);
        once.enabled = false;
        once.enabled = true;
        _engine.Step(2);
        // Level 3 would hide the middle list, so its being active shows that the re-enable was
        // ignored.
        Assert.True(middle[0].activeSelf);

        // This path does not stop at the once-only mark, so a level change reaches such adapters
        // too.
        GraphicQualityAdapter.RefreshAllImmediatelyAdapter();
        _engine.Step(2);
        Assert.False(middle[0].activeSelf);
        // An adapter without "immediately" is not in the set and keeps what it applied when enabled.
        Assert.True(plainMiddle[0].activeSelf);
        Assert.Equal([once], GraphicQualityAdapter.immediatelyAdapterSet);

        // Destroying an adapter must take it out of the static set; otherwise the refresh below
        // would call into a destroyed component.
        EngineObject.DestroyNow(once.gameObject);
        Assert.Empty(GraphicQualityAdapter.immediatelyAdapterSet);
        GraphicQualityAdapter.RefreshAllImmediatelyAdapter();
        Assert.True(plain.IsAlive());
    }

    [Fact]
    public void AnAdapterOnAnInactiveObject_RecordsButSwitchesNothing()
    {
        PrefsUtil.SetInt(GraphicQualityAdapter.PerformanceLevelKey, 5);
        var prop = Objects("prop", 1, true);
        var adapter = Adapter("adapter", prop, [], []);
        adapter.gameObject.SetActive(false);
        // Enabling at level 5 has already turned the prop off, so it is turned on again to make a
        // further switch visible.
        prop[0].SetActive(true);
        adapter.SetQuality(5);
        _engine.Step(2);
        Assert.True(prop[0].activeSelf);
        // The wanted state is still recorded, but with the object inactive nothing works through
        // the map and the entry stays.
        Assert.Single(adapter.operateDic);
    }

    [Fact]
    public void TheLoginScene_AtLowTurnsOffItsExtrasAndTheLowList_LeavesTheMiddleList_AndALaterHighLevelBringsThemBack()
    {
        var go = new GameObject("quality");
        var login = go.AddComponent<LoginSceneQuality>();
        var (camera, plane, particles) = (new GameObject("reflect"), new GameObject("plane"), new GameObject("particles"));
        var low = Objects("low", 2, true);
        var middle = Objects("middle", 2, true);
        (login.reflectCamera, login.plane, login.particleRoot, login.lowHideGoList, login.middleGoList) = (camera, plane, particles, [low[0], null, low[1]], middle);
        // The static reference is set as soon as the component is added and cleared when it is
        // destroyed, as the end of the test checks.
        Assert.Same(login, LoginSceneQuality.loginSceneQuality);

        // The digits stand for camera, plane, particles, the two low objects and the two middle
        // objects, in that order.
        string State() => string.Concat(new[] { camera, plane, particles, low[0], low[1], middle[0], middle[1] }.Select(o => o.activeSelf ? "1" : "0"));
        login.SetQuality(4);
        // No step is needed, as the switch is done within the call. Unlike the adapter, level 4
        // leaves the middle list on here.
        Assert.Equal("0000011", State());
        login.SetQuality(3);
        // Level 3 is the reverse of level 4: the extras and the low list return while the middle
        // list goes off, so each call must set states both ways.
        Assert.Equal("1111100", State());
        login.SetQuality(5);
        Assert.Equal("0000000", State());
        login.SetQuality(1);
        Assert.Equal("1111111", State());

        EngineObject.DestroyNow(go);
        Assert.Null(LoginSceneQuality.loginSceneQuality);
    }
}
