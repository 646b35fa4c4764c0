using System.Numerics;
using Engine;
using Engine.Physics;
using TQ;

namespace Game.Tests.Effects;

public sealed class BounceAndHomingTests : SkillEffectFixture
{
    static WendiniCtrl Bounce(float ground, Action<WendiniCtrl>? configure = null) => SelfMove<WendiniCtrl>(w =>
    {
        w.durationTime = 100;
        w.isNeedTargetBomb = false;
        configure?.Invoke(w);
        w.getMapHeightFunc = (_, _, _) => ground;
    });

    [Fact]
    public void HorizontalSpeed_RunsOutAtTenThirdsOfASecond_AndTheVisualStops()
    {
        var w = Bounce(0.5f, w => { w.g = 0; w.startHeight = 50; });
        Frames(33);
        Assert.False(w.isOver);
        Assert.Equal(10 - 3 * 3.3f, w.curHSpeed, 3);
        Frames();
        Assert.True(w.isOver);
        var stopped = w.effectTra!.position;
        Assert.Equal(10 * 3.4f - 1.5f * 3.4f * 3.4f, stopped.Z, 3);
        Frames(5);
        AssertNear(stopped, w.effectTra.position);
    }

    [Fact]
    public void Bounce_KeepsElasticOfTheFallingSpeed()
    {
        var w = Bounce(0.5f);
        w.curVSpeed = 4;
        w.CloseDownStartUp();
        Assert.Equal(2, w.downToUpSpeed, 5);
        Assert.False(w.isDown);
    }

    [Fact]
    public void FallingWithinOverDownDissWithoutRecordedHeight_StopsAtThatLocalHeight()
    {
        var w = Bounce(0.5f, w => w.startHeight = 0.58f);
        Frames();
        Assert.True(w.isOver);
        Assert.Equal(0.1f, w.effectTra!.localPosition.Y, 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, -1f)]
    [InlineData(0.5f, 1.5f)]
    public void FlatGround_AtAnyHeight_Bounces(float ground, float startHeight)
    {
        var w = Bounce(ground, w => w.startHeight = startHeight);
        bool rose = false;
        for (int i = 0; i < 8 && !w.isOver; i++)
        {
            Frames();
            rose |= !w.isDown && w.downToUpSpeed > 0;
        }
        Assert.True(rose, "the visual never bounced");
        Assert.True(w.effectTra!.position.Y >= ground - 0.2f);
    }

    [Fact]
    public void WithoutMapHeight_TheFirstFrameCountsAsSunk_AndTheMotionEnds()
    {
        var w = SelfMove<WendiniCtrl>(w => { w.durationTime = 100; w.isNeedTargetBomb = false; });
        Frames();
        Assert.True(w.isOver);
        Assert.Equal(1, w.effectTra!.localPosition.Y, 5);
    }

    [Fact]
    public void StartOffset_HoldsOnlyUntilTheFirstFrame()
    {
        var w = Bounce(0, w => { w.isOpenSetStartOffset = true; w.startOffset = new Vector3(3, 0, 0); });
        AssertNear(new Vector3(3, 1, 0), w.effectTra!.localPosition);
        Frames();
        Assert.Equal(0, w.effectTra.localPosition.X, 5);
    }

    [Fact]
    public void TestVariant_FindsTheGroundOnItsLayerByRay_AndBurstsAtDurationTime()
    {
        var floor = new GameObject("floor") { layer = 10 };
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var decoy = new GameObject("decoy") { layer = 3 };
        decoy.AddComponent<BoxCollider>().size = new Vector3(100, 0.1f, 100);
        decoy.transform.position = new Vector3(0, 0.6f, 0);

        var root = new GameObject("test");
        root.SetActive(false);
        var visual = new GameObject("Fly").transform;
        visual.SetParent(root.transform, false);
        var bomb = new GameObject("Bomb");
        bomb.transform.SetParent(root.transform, false);
        var t = root.AddComponent<WendiniCtrl_Test>();
        t.wendiniEffectTra = visual;
        t.bombObj = bomb;
        t.durationTime = 1;
        t.startHeight = 1.5f;
        root.SetActive(true);

        bool rose = false;
        for (int i = 0; i < 9; i++)
        {
            Frames();
            rose |= !t.isDown;
        }
        Assert.True(rose, "the ground of layer 10 should bounce the visual");
        Assert.False(bomb.activeSelf);
        Frames(2);
        Assert.True(bomb.activeSelf);
        Assert.False(visual.gameObject.activeSelf);
        AssertNear(visual.position, bomb.transform.position);
    }

    [Fact]
    public void TestVariant_WithoutBombObj_SaysSoAndTurnsItselfOff()
    {
        var root = new GameObject("test");
        root.SetActive(false);
        var t = root.AddComponent<WendiniCtrl_Test>();
        t.wendiniEffectTra = new GameObject("Fly").transform;
        root.SetActive(true);
        Frames();
        Assert.False(t.enabled);
        Assert.Single(Logged.Texts(LogType.Error), e => e.Contains("bombObj"));
    }

    static AKaMoSi Homing(Transform? target, Action<AKaMoSi>? configure = null) => SelfMove<AKaMoSi>(a =>
    {
        a.target = target;
        a.durationTime = 100;
        configure?.Invoke(a);
    });

    [Fact]
    public void Homing_FliesFromStartCtrlTime_AndBurstsAtTheLatestAtFlyToTargetTime()
    {
        var target = Point("target", new Vector3(0, 0, 20));
        var anim = SelfMove<AKaMoSi>(a => { a.target = target; a.durationTime = 100; });
        Frames(3);
        Assert.False(anim.isFly);
        Assert.Equal(0, anim.effectTra!.position.Z, 5);
        Frames();
        Assert.True(anim.isFly);
        Frames();
        Assert.False(anim.bombObj!.activeSelf);
        Frames();
        Assert.True(anim.bombObj.activeSelf);
        Assert.True(anim.isShowOver);
        AssertNear(target.position, anim.bombObj.transform.position, 1e-3f);
    }

    [Fact]
    public void Homing_PassingTheTargetDuringTheClip_BurstsAtOnce()
    {
        var target = Point("target", new Vector3(0, 0, 2));
        var a = Homing(target);
        a.effectTra!.position = new Vector3(0.5f, 0, 2.5f);
        Frames();
        Assert.True(a.isShowOver);
        Assert.True(a.bombObj!.activeSelf);
        AssertNear(new Vector3(0.5f, 0, 2.5f), a.bombObj.transform.position);
    }

    [Fact]
    public void Homing_WithoutTarget_HidesAtTheStartOfItsFlight()
    {
        var a = Homing(null, a => a.startCtrlTime = 0);
        Frames();
        Assert.True(a.isShowOver);
        Assert.False(a.effectTra!.gameObject.activeSelf);
        Assert.False(a.bombObj!.activeSelf);
    }

    [Fact]
    public void HomingCompanion_ShowsItsObjectsAgainAtTheLocalOrigin()
    {
        var root = new GameObject("fx");
        root.SetActive(false);
        var o = new GameObject("o");
        o.transform.SetParent(root.transform, false);
        o.transform.localPosition = new Vector3(1, 2, 3);
        o.SetActive(false);
        root.AddComponent<AKaMoSi_Ctrl>().objs.Add(o);
        root.SetActive(true);
        Assert.True(o.activeSelf);
        AssertNear(Vector3.Zero, o.transform.localPosition);
    }
}
