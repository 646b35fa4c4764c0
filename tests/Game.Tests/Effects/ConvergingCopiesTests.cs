/*
 * Runs effect components through frames of 0.1 s and compares positions, counts and speeds with
 * values worked out by hand. Spawner builds a parent whose copies fly from their start to one
 * common apex, and the first tests follow when copies are released and where they end. The
 * remaining tests set up one small component each, configure it while its object is inactive and
 * then activate it, since these components act on waking or enabling. Frames, Callback, Calls and
 * AssertNear come from the fixture base class.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using TQ;

namespace Game.Tests.Effects;

/// <summary>The converging copies and the small adjusters: speed, ground height, forward offset, Lua position and callbacks.</summary>
public sealed class ConvergingCopiesTests : SkillEffectFixture
{
    /// <summary>
    /// The fields must be set before the root is activated, because activation is what builds the
    /// copies and computes the offset. The template stays inactive and outside the root, so it is
    /// not counted among the root's children.
    /// </summary>
    static EffectXifengciHelper Spawner(Action<EffectXifengciHelper>? configure = null, Vector3? at = null, float yaw = 0)
    {
        var root = new GameObject("spawner");
        root.SetActive(false);
        root.transform.position = at ?? Vector3.Zero;
        root.transform.rotation = Rotations.Euler(0, yaw, 0);
        var template = new GameObject("copy");
        template.SetActive(false);
        var c = root.AddComponent<EffectXifengciHelper>();
        c.effectObj = template;
        configure?.Invoke(c);
        root.SetActive(true);
        return c;
    }

    static int Started(EffectXifengciHelper c) => c.effectDatas!.Count(d => d.isInited);

    /// <summary>
    /// The apex lies 3 / tan(12°) = 14.114 ahead, with 0.01745 turning degrees into radians. The
    /// first frame releases one copy, which is still flying two frames later and arrives on the
    /// third, at 0.3 s. It then sits on the offset exactly, not just near it. The 34 frames in all
    /// are enough for the thirty copies to finish.
    /// </summary>
    [Fact]
    public void Copies_ApexAheadForTheDefaults_ThirtyCopies_EachArrivingItsFlyTimeAfterItsStart()
    {
        var c = Spawner();
        Assert.Equal(3 / MathF.Tan(12 * 0.017453292f), c.offset.Z, 3);
        Assert.Equal(14.114f, c.offset.Z, 2);
        Assert.Equal(30, c.effectDatas!.Length);
        Assert.Equal(30, c.transform.childCount - 0);

        Frames(1);
        Assert.Equal(1, Started(c));
        var first = c.effectDatas[0];
        Frames(2);
        Assert.False(first.isFinished, "0.2 s after its start");
        Frames(1);
        Assert.True(first.isFinished, "0.3 s after its start, advanced once per frame");
        Assert.Equal(c.offset, first.go!.transform.localPosition);
        Frames(30);
        Assert.All(c.effectDatas, d => Assert.True(d.isFinished));
    }

    /// <summary>
    /// The allowance grows in whole fours, so it goes from 28 to 32, past the thirty copies, and
    /// then stops. The number started must still end at 30, bounded by the array.
    /// </summary>
    [Fact]
    public void Copies_ReleaseFourPerReleaseFrame_AndTheEighthAllowsThirtyTwo()
    {
        var c = Spawner(s => s.initPerFrame = 4);
        var seen = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            Frames(1);
            seen.Add(c.curShowCount);
        }
        Assert.Equal(new[] { 4, 8, 12, 16, 20, 24, 28, 32, 32 }, seen);
        Assert.Equal(30, Started(c));
    }

    /// <summary>
    /// A yaw of 90 turns the local +Z offset to world +X, so the apex is (5 + 14.114, 1, -2). The
    /// plain numbers are checked as well as TransformPoint, so an offset that was wrong for both
    /// copy and apex would still show.
    /// </summary>
    [Fact]
    public void Copies_OfAMovedTurnedSpawner_EndOnItsWorldApex()
    {
        var c = Spawner(at: new Vector3(5, 1, -2), yaw: 90);
        Frames(4);
        var copy = c.effectDatas![0].go!.transform;
        var apex = c.transform.TransformPoint(c.offset);
        AssertNear(apex, copy.position, 1e-3f);
        AssertNear(new Vector3(5 + 14.114f, 1, -2), apex, 1e-2f);
    }

    public static TheoryData<float, float> Headings => new()
    {
        // yaw, expected local height: the ranges hold their ends, and the first of two matches wins
        { 0, 1 }, { 90, 1 }, { 91, 2 }, { 150, 2 }, { 270, 7 },
    };

    /// <summary>
    /// Yaw 90 lies in both ranges and takes height 1 from the first. Yaw 270 lies in neither, and
    /// the spawner keeps its own height 7. Only the height changes; x and z stay as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headings))]
    public void SpawnerHeight_FollowsTheFirstHeadingRangeThatHoldsIt_EndsIncluded(float yaw, float height)
    {
        var c = Spawner(s =>
        {
            s.xifengciDatas.Add(new XifengciData { minAngle = 0, maxAngle = 90, yHeight = 1 });
            s.xifengciDatas.Add(new XifengciData { minAngle = 90, maxAngle = 180, yHeight = 2 });
            s.transform.localPosition = new Vector3(1, 7, 3);
        }, yaw: yaw);
        // The first enabling has already set the height. Putting 7 back before the second one
        // shows that the height is applied on a later enabling too, and gives the row without a
        // match its starting value.
        c.transform.localPosition = new Vector3(1, 7, 3);
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        Assert.Equal(new Vector3(1, height, 3), c.transform.localPosition);
    }

    /// <summary>
    /// Speed 0 is easy to tell from the normal 1. The second child is switched off before the root
    /// wakes, so the search for emitters and animators passes it over and its speed stays 1.
    /// </summary>
    [Fact]
    public void SpeedCtrl_GivesItsSpeedOnlyToWhatWasActiveAtWaking()
    {
        var root = new GameObject("fx");
        root.SetActive(false);
        var on = new GameObject("on");
        on.transform.SetParent(root.transform, false);
        var onEmitter = on.AddComponent<ParticleSystem>();
        var onAnimator = on.AddComponent<Animator>();
        var off = new GameObject("off");
        off.transform.SetParent(root.transform, false);
        var offEmitter = off.AddComponent<ParticleSystem>();
        off.SetActive(false);
        root.AddComponent<EffectSpeedCtrl>().speed = 0;
        root.SetActive(true);
        Assert.Equal(0, onEmitter.simulationSpeed);
        Assert.Equal(0, onAnimator.speed);
        Assert.Equal(1, offEmitter.simulationSpeed);
    }

    /// <summary>
    /// The ground box is 2 high around y -1, so its top is at 0 and the follower ends at the offset
    /// itself. The roof on layer 3 lies above it at about y 3 and would give a greater height if
    /// the layer were not filtered.
    /// </summary>
    [Fact]
    public void GroundFollower_KeepsItsHeightAboveLayerTen_AndStaysPutWithoutAHit()
    {
        var ground = new GameObject("ground") { layer = 10 };
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 2, 20);
        var other = new GameObject("roof") { layer = 3 };
        other.transform.position = new Vector3(0, 3, 0);
        other.AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
        var go = new GameObject("follower");
        go.SetActive(false);
        var f = go.AddComponent<EffectHeightOnGround>();
        f.offsetPos = new Vector3(1, 0.5f, 2);
        go.SetActive(true);
        Frames(1);
        AssertNear(new Vector3(1, 0.5f, 2), go.transform.position);

        // x 50 is outside the ground, which ends at 10. Without a hit the offset is not added
        // either.
        go.transform.position = new Vector3(50, 4, 0);
        Frames(1);
        AssertNear(new Vector3(50, 4, 0), go.transform.position);
    }

    [Fact]
    public void AlterOffset_EqualBoundsPutTheChildAtThatDistance_HitDamageGivesTheWorldPosition_LuaBaseRaisesEachSetCallback()
    {
        var root = new GameObject("fx");
        root.SetActive(false);
        var child = new GameObject("child").transform;
        child.SetParent(root.transform, false);
        // Only z is replaced: equal bounds of 2 leave the random draw no choice, and x and y keep
        // their 1.
        child.localPosition = new Vector3(1, 1, 9);
        var alter = root.AddComponent<EffectAlterOffset>();
        (alter.effectTra, alter.forwardOffsetMin, alter.forwardOffsetMax) = (child, 2, 2);
        root.SetActive(true);
        Assert.Equal(new Vector3(1, 1, 2), child.localPosition);

        root.transform.position = new Vector3(3, 4, 5);
        Assert.Equal(new Vector3(3, 4, 5), root.AddComponent<EffectHitDamage>().GetPos());

        var lua = new GameObject("lua");
        lua.SetActive(false);
        var b = lua.AddComponent<EffectLuaBase>();
        b.onEnableCallBack = Callback();
        b.onUpdateCallBack = Callback();
        b.onDisableCallBack = Callback();
        b.onDestoryCallBack = Callback();
        lua.SetActive(true);
        // The five calls are one enable, two updates, one disable and one destroy. Destroying the
        // object when it is already inactive must not raise disable again, and the frame after
        // Destroy lets the destruction happen.
        Frames(2);
        lua.SetActive(false);
        EngineObject.Destroy(lua);
        Frames(1);
        Assert.Equal(5, Calls);
    }
}
