/*
 * Steps controllers that move objects along paths and checks where those objects are, and which
 * are active, at given frames. Each helper builds its hierarchy under an inactive root and fills
 * in the fields before the controller is first enabled, because enabling is what draws random
 * paths and starts timers. Disabling ends a run and resets its state, so tests toggle the root to
 * get a new run. Tests with exact times use ExactFrames; those that depend on random draws seed
 * the engine's generator first.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Graphics;
using TQ;

namespace Game.Tests.Effects;

/// <summary>The path-flight controllers: the Bezier flight, the many-object paths and the arrow fan.</summary>
public sealed class PathFlightTests : SkillEffectFixture
{
    // A frame length that adds up exactly, so "at 2 s" is an exact frame.
    const float Exact = 0.125f;

    void ExactFrames(int n) => Engine.Step(n, Exact);

    /// <summary>
    /// Automatic flight is switched off, so nothing moves until the test calls SetFly. The flyer
    /// and the bomb are children of the root, so a local position of zero means back at the root.
    /// </summary>
    static (BezierPathCtrl ctrl, Transform fly, GameObject bomb) Bezier(Vector3 at)
    {
        var root = new GameObject("bezier");
        root.SetActive(false);
        root.transform.position = at;
        var fly = new GameObject("Fly").transform;
        fly.SetParent(root.transform, false);
        var bomb = new GameObject("Bomb");
        bomb.transform.SetParent(root.transform, false);
        var c = root.AddComponent<BezierPathCtrl>();
        (c.flyEffect, c.bombEffect, c.isAutoFly) = (fly, bomb, false);
        root.SetActive(true);
        return (c, fly, bomb);
    }

    [Fact]
    public void BezierFlight_ElevenPointsFromTheStart_EndsAt2s_BurstsThereOnce_AndHidesTheFlyerAfterHalfASecond()
    {
        var (c, fly, bomb) = Bezier(new Vector3(0, 1, 0));
        int actions = 0;
        c.action = () => actions++;
        c.targetPos = new Vector3(8, 1, 0);
        c.SetFly();
        Assert.Equal(11, c.paths!.Length);
        AssertNear(new Vector3(0, 1, 0), c.paths[0]);
        // The control point is the midpoint (4, 1, 0) raised by 2.
        AssertNear(new Vector3(4, 3, 0), c.centerPos);
        Assert.False(bomb.activeSelf);

        // 15 frames are 1.875 s, just short of the end; the next one reaches 2 s exactly.
        ExactFrames(15);
        Assert.True(fly.position.X < 8 - 0.1f);
        Assert.Equal(0, actions);
        ExactFrames(1);
        AssertNear(new Vector3(8, 1, 0), fly.position);
        Assert.True(bomb.activeSelf);
        AssertNear(new Vector3(8, 1, 0), bomb.transform.position);
        Assert.Equal(1, actions);

        // Three more frames are 0.375 s, and the flyer is still shown. The fourth makes 0.5 s,
        // when it is hidden and put back at the root, without a second call of action.
        ExactFrames(3);
        Assert.True(fly.gameObject.activeSelf);
        ExactFrames(1);
        Assert.False(fly.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, fly.localPosition);
        Assert.Equal(1, actions);
    }

    [Fact]
    public void BezierFlight_TargetWinsOverThePoint_ThePointIsUsedWithoutATarget()
    {
        var (c, fly, _) = Bezier(Vector3.Zero);
        c.targetPos = new Vector3(0, 0, 9);
        c.target = Point("t", new Vector3(5, 0, 0));
        c.SetFly();
        AssertNear(new Vector3(5, 0, 0), c.paths![^1]);
        // With the target gone, the point set earlier is still stored and takes effect on the next
        // SetFly.
        c.target = null;
        c.SetFly();
        AssertNear(new Vector3(0, 0, 9), c.paths![^1]);
    }

    [Fact]
    public void BezierFlight_ReplacedOrDisabledMidFlight_NeitherBurstsNorRaisesAction_AndTheNewFlightStaysVisible()
    {
        var (c, fly, bomb) = Bezier(Vector3.Zero);
        int actions = 0;
        c.action = () => actions++;
        c.targetPos = new Vector3(8, 0, 0);
        c.SetFly();
        // One second in, the first flight is halfway when the second SetFly replaces it.
        ExactFrames(8);
        c.targetPos = new Vector3(0, 0, 8);
        c.SetFly();
        Assert.False(bomb.activeSelf);
        Assert.Equal(0, actions);
        // Two seconds have now passed since the first SetFly, the moment at which the replaced
        // flight would have burst. No action and a visible flyer show that its ending was dropped
        // with it.
        ExactFrames(8);
        Assert.True(fly.gameObject.activeSelf, "the replacing flight is still under way a second later");
        Assert.Equal(0, actions);

        c.gameObject.SetActive(false);
        Assert.False(bomb.activeSelf);
        Assert.Equal(0, actions);
        Assert.Equal(Vector3.Zero, fly.localPosition);
        Assert.Null(c.target);
    }

    /// <summary>
    /// The variants share one path and differ only in index, so a test can tell which was drawn
    /// while the movement stays the same.
    /// </summary>
    static HeiLongBo Dragon(Transform parent, int variants)
    {
        var go = new GameObject("dragon");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var h = go.AddComponent<HeiLongBo>();
        h.time = 1;
        h.datas = Enumerable.Range(0, variants).Select(i => new HeiLongBoPathData { index = i, paths = [Vector3.Zero, new Vector3(0, 0, 5)] }).ToArray();
        return h;
    }

    [Fact]
    public void HeiLongBo_DrawsItsVariantInRange_HidesItsMeshUntilTheFirstWaypoint_AndKeepsWorldDirectionsWithoutTurningTheParent()
    {
        // The fixed seed makes the 40 draws repeatable, so seeing all four variants does not
        // depend on luck. The global:: prefix is needed because plain Engine here means what
        // ExactFrames steps, not the namespace.
        global::Engine.Random.InitState(7);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotations.Euler(0, 90, 0);
        var h = Dragon(parent, 4);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            h.gameObject.SetActive(true);
            Assert.InRange(h.index, 0, 3);
            seen.Add(h.index);
            if (i == 0)
            {
                Assert.False(h.meshRenderer!.enabled);
                Frames(1);
                Assert.True(h.meshRenderer.enabled);
                Frames(10);
                // The waypoint (0, 0, 5) is added along world axes to the parent's position. Had
                // the parent's yaw of 90 been applied, the object would end at (15, 0, 0).
                AssertNear(new Vector3(10, 0, 5), h.transform.position);
                Assert.True(Quaternion.Dot(Rotations.Euler(0, 90, 0), parent.rotation) > 0.9999f, "the parent keeps its rotation");
            }
            h.gameObject.SetActive(false);
        }
        Assert.Equal(4, seen.Count);
        Assert.Equal(Vector3.Zero, h.transform.localPosition);
    }

    /// <summary>
    /// There are eight slots, so a request for 12 is cut to 8.
    /// </summary>
    public static TheoryData<int, int> ShowCounts => new() { { 3, 3 }, { 12, 8 } };

    [Theory]
    [MemberData(nameof(ShowCounts))]
    public void HeiLongBoCtrl_ShowsDrawnFirstAlternativesInDrawOrder_ThenTheOtherSlotsInSlotOrder_OnePerInterval(int showCount, int expectedCount)
    {
        var root = new GameObject("ctrl");
        root.SetActive(false);
        var c = root.AddComponent<HeiLongBoCtrl>();
        for (int i = 0; i < 8; i++)
        {
            var a = new GameObject("long" + i);
            a.transform.SetParent(root.transform, false);
            var b = new GameObject("plain" + i);
            b.transform.SetParent(root.transform, false);
            c.longtouGoList.Add(a);
            c.noLongTouGoList.Add(b);
        }
        c.showCount = showCount;
        c.delayInterval = 0.2f;
        root.SetActive(true);
        Assert.Equal(expectedCount, c.showCount);
        Assert.Equal(8, c.showGoList.Count);
        var drawn = c.longtouShowIndexList;
        Assert.Equal(expectedCount, drawn.Distinct().Count());
        // Each slot contributes one object. If slots 5, 1 and 6 are drawn, the order is long5,
        // long1, long6, then plain0, plain2, plain3, plain4 and plain7. With all eight drawn, no
        // plain object appears.
        var expected = drawn.Select(i => c.longtouGoList[i]).Concat(Enumerable.Range(0, 8).Where(i => !drawn.Contains(i)).Select(i => c.noLongTouGoList[i])).ToList();
        Assert.Equal(expected, c.showGoList);
        Assert.All(c.showGoList, g => Assert.False(g.activeSelf));

        // The first object appears on the first frame without waiting. One frame later the 0.2 s
        // interval has not passed yet; after two it has, and the second object in the list
        // follows.
        Frames(1);
        Assert.Single(c.showGoList, g => g.activeSelf);
        Frames(1);
        Assert.Single(c.showGoList, g => g.activeSelf);
        Frames(1);
        Assert.Equal(2, c.showGoList.Count(g => g.activeSelf));
        Assert.True(c.showGoList[1].activeSelf);
    }

    static MultipleArrowsCtrl Arrows(Action<MultipleArrowsCtrl>? configure = null)
    {
        var root = new GameObject("arrows");
        root.SetActive(false);
        var c = root.AddComponent<MultipleArrowsCtrl>();
        for (int i = 0; i < 6; i++)
        {
            var arrow = new GameObject("arrow" + i);
            arrow.transform.SetParent(root.transform, false);
            arrow.AddComponent<TrailRenderer>();
            c.effectObjs.Add(arrow);
        }
        // The angle is ten times the id, so a test can check from an arrow's angle that it took
        // its data from the path it names.
        for (int i = 0; i < 8; i++) c.pathDatas.Add(new MultipleArrowsPathData { id = i, offsetAngle = i * 10, weightRatio = 0.125f });
        configure?.Invoke(c);
        root.SetActive(true);
        return c;
    }

    [Fact]
    public void ArrowWeights_TruncateTheRatio_And_ExhaustedDrawsGiveIdZero()
    {
        var c = Arrows(a => a.pathDatas = [new MultipleArrowsPathData { id = 0, weightRatio = 0.1234f, isValid = true }, new MultipleArrowsPathData { id = 1, weightRatio = 0.5f, isValid = true }]);
        // Enabling the controller in Arrows has already run a round of draws, so both entries are
        // made valid again before the weights are recomputed.
        foreach (var p in c.pathDatas) p.SetIsValid(true);
        c.RefreshPathDataWeightValue();
        // A ratio becomes a weight in thousandths with the fraction cut off: 0.1234 gives 123. The
        // ranges follow one another, so the second starts at 123 and ends at 123 + 500 = 623.
        Assert.Equal((0, 123), (c.pathDatas[0].weightMin, c.pathDatas[0].weightMax));
        Assert.Equal((123, 623), (c.pathDatas[1].weightMin, c.pathDatas[1].weightMax));
        Assert.Equal(623, c.curWeightMaxValue);
        // With no valid entry left, the draw returns 0 instead of failing.
        foreach (var p in c.pathDatas) p.SetIsValid(false);
        Assert.Equal(0, c.GetUniquePathId());
    }

    [Fact]
    public void ArrowDraws_GiveFourOrFiveDistinctPaths_AndTheRestReuseDrawnOnesNoTwoAlike()
    {
        global::Engine.Random.InitState(11);
        var c = Arrows();
        var counts = new HashSet<int>();
        for (int run = 0; run < 200; run++)
        {
            // Switching the root off and on starts a fresh round of draws.
            c.gameObject.SetActive(false);
            c.gameObject.SetActive(true);
            var ids = c.newPathDatas.Select(a => a.pathId).ToList();
            int distinct = c.arrowPathNum;
            counts.Add(distinct);
            // The list begins with the distinct paths, and the remaining arrows reuse some of
            // them. Six arrows with four distinct paths leave two reused ones, as in 3, 7, 0, 5,
            // 7, 3; with five distinct paths one is left.
            var first = ids.Take(distinct).ToList();
            var rest = ids.Skip(distinct).ToList();
            Assert.Equal(distinct, first.Distinct().Count());
            Assert.All(rest, id => Assert.Contains(id, first));
            Assert.Equal(rest.Count, rest.Distinct().Count());
            Assert.All(c.newPathDatas, a => Assert.Equal(a.pathId * 10, a.offsetAngle));
        }
        Assert.Equal(new HashSet<int> { 4, 5 }, counts);
    }

    [Fact]
    public void Arrows_FixedTakeEntryI_LaunchOnePerDelayFirstAtOnce_CloseAtExactly2s_AndRecycleWithEmptyTrails()
    {
        // A delay of 0.25 s is two exact frames, so launches fall on frames 1, 3, 5 and so on.
        var c = Arrows(a => { a.isFixed = true; a.delayTime = 0.25f; });
        Assert.Equal(Enumerable.Range(0, 6), c.newPathDatas.Select(a => a.pathId));
        ExactFrames(1);
        Assert.Single(c.effectObjs, a => a.activeSelf);
        ExactFrames(1);
        Assert.Single(c.effectObjs, a => a.activeSelf);
        ExactFrames(1);
        Assert.Equal(2, c.effectObjs.Count(a => a.activeSelf));
        var first = c.newPathDatas[0];
        // The launch frame already counts as flight: three frames are 0.375 s, and at 15 units per
        // second along +z that gives 5.625.
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 0, 0)) * 15 * 0.375f, first.effectObj.transform.localPosition, new VectorComparer());
        // This makes 16 frames in all, 15 of them after the launch frame. Closing is timed from
        // the launch, so the arrow needs one more frame to reach 2 s.
        ExactFrames(13);
        Assert.True(first.effectObj.activeSelf, "1.875 s after its launch");
        ExactFrames(1);
        Assert.False(first.effectObj.activeSelf);
        Assert.True(first.isClose);

        // The second arrow was launched two frames later and is still flying, so it has a trail
        // for the deactivation to empty.
        var trail = c.effectObjs[1].GetComponent<TrailRenderer>()!;
        Assert.Contains(trail, c.newPathDatas[1].trailRenderers);
        Assert.True(trail.positionCount > 0);
        c.gameObject.SetActive(false);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Arrows_OpenOnce_LaunchTogetherOnTheFirstFrame()
    {
        var c = Arrows(a => a.isOpenOnce = true);
        Frames(1);
        Assert.All(c.effectObjs, a => Assert.True(a.activeSelf));
    }

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the coordinates, so all vectors
    /// share the hash 0 and Equals alone decides.
    /// </summary>
    sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
