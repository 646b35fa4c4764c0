using System.Numerics;
using Engine;
using TQ;

namespace Game.Tests.Effects;

public sealed class VolleyTests : SkillEffectFixture
{
    static DubuyaoCtrl Volley(Action<DubuyaoCtrl>? configure = null) => SelfMove<DubuyaoCtrl>(configure);

    static void Respawn(Component c)
    {
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
    }

    [Fact]
    public void VolleySize_IsDrawnInclusively_AndThePoolGrowsOnlyByWhatIsMissing()
    {
        var volley = Volley(v => { v.effectMinCount = 7; v.effectMaxCount = 7; });
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(7, volley.useEffectDatas.Count);
            Respawn(volley);
        }

        var grown = Volley(v => { v.effectMinCount = v.effectMaxCount = 5; });
        var pooled = grown.effectDatas.Select(d => d.effectTra).ToList();
        grown.effectMinCount = grown.effectMaxCount = 10;
        Respawn(grown);
        Assert.Equal(10, grown.effectDatas.Count);
        Assert.Equal(pooled, grown.effectDatas.Take(5).Select(d => d.effectTra));
        Assert.Equal(grown.effectDatas, grown.useEffectDatas);
        Assert.Equal(20, grown.transform.childCount - 2);

        var sizes = new HashSet<int>();
        volley.effectMinCount = 1;
        volley.effectMaxCount = 3;
        for (int i = 0; i < 60; i++)
        {
            Respawn(volley);
            sizes.Add(volley.useEffectDatas.Count);
        }
        Assert.Equal([1, 2, 3], sizes.Order());
    }

    [Fact]
    public void WithoutInterval_OneCopyIsReleasedPerFrame_TheFirstOnTheFirstFrame()
    {
        var volley = Volley(v => { v.effectMinCount = v.effectMaxCount = 4; v.durationTime = 10; });
        Assert.All(volley.useEffectDatas, d => Assert.False(d.isUse));
        for (int frame = 1; frame <= 5; frame++)
        {
            Frames();
            Assert.Equal(Math.Min(frame, 4), volley.useEffectDatas.Count(d => d.isUse));
        }
    }

    [Fact]
    public void DrawnRiseHeight_IsCutToTheCap()
    {
        var volley = Volley(v =>
        {
            v.effectMinCount = v.effectMaxCount = 1;
            v.upFlyHeightMin = v.upFlyHeightMax = 5;
            v.upHeightMax = 4;
            v.durationTime = 10;
        });
        Frames();
        var copy = volley.useEffectDatas[0];
        Assert.Equal(4, copy.flyToUpPos.Y - copy.startFlyPos.Y, 4);
        Assert.Equal(0, copy.startFlyPos.Y, 4);
        Assert.InRange(new Vector2(copy.startFlyPos.X, copy.startFlyPos.Z).Length(), 0, volley.radius);
    }

    [Fact]
    public void WithoutRandomStart_EveryCopyStartsAtTheOrigin_AndWaitsItsRiseTimeThere()
    {
        var target = Point("target", new Vector3(0, 0, 50));
        var volley = Volley(v => { v.isRandomCreate = false; v.effectMinCount = v.effectMaxCount = 3; v.target = target; v.durationTime = 10; v.flyToUpTime = 0.6f; });
        Frames(3);
        Assert.All(volley.useEffectDatas, d => AssertNear(Vector3.Zero, d.effectTra!.position));
        Assert.All(volley.useEffectDatas, d => Assert.True(d.isFlyToUp));
        Frames(3);
        Assert.False(volley.useEffectDatas[0].isFlyToUp);
        Frames();
        Assert.True(volley.useEffectDatas[0].effectTra!.position.Z > 0);
    }

    [Fact]
    public void RiseBySpeed_TakesHeightOverSpeed()
    {
        var volley = Volley(v =>
        {
            v.effectMinCount = v.effectMaxCount = 1;
            v.upFlyHeightMin = v.upFlyHeightMax = 3;
            v.isflyToUpUseTime = false;
            v.flyToUpSpeed = 10;
            v.durationTime = 10;
        });
        Frames();
        Assert.Equal(0.3f, volley.useEffectDatas[0].flyToUpTime, 4);
        Frames();
        Assert.True(volley.useEffectDatas[0].isFlyToUp);
        Frames();
        Assert.False(volley.useEffectDatas[0].isFlyToUp);
    }

    public static TheoryData<string, float, float, int, bool> Arrivals => new()
    {
        // name, target distance after the rise, flight time, frames of flight, arrived
        { "interpolation reaches 1", 100, 0.3f, 3, true },
        { "not yet at t = 2/3", 100, 0.3f, 2, false },
        { "strictly nearer than bombDis", 1.4f, 1e9f, 1, true },
        { "exactly bombDis is not near enough", 1.5f, 1e9f, 1, false },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Copy_ArrivesWhenTReachesOne_OrStrictlyWithinBombDis(string name, float distance, float flightTime, int frames, bool arrived)
    {
        var target = Point("target", new Vector3(0, 0, distance));
        var volley = Volley(v =>
        {
            v.isRandomCreate = false;
            v.effectMinCount = v.effectMaxCount = 1;
            v.flyToUpTime = 0;
            v.flyToTargetTime = flightTime;
            v.target = target;
            v.durationTime = 100;
        });
        Frames();
        var copy = volley.useEffectDatas[0];
        Assert.False(copy.isFlyToUp);
        Frames(frames);
        Assert.True(arrived == copy.isOver, name);
        Assert.Equal(arrived, copy.bombObj!.activeSelf);
        Assert.Equal(!arrived, copy.effectTra!.gameObject.activeSelf);
    }

    [Fact]
    public void CopyWithoutTarget_Rises_ThenHidesWithoutBurst()
    {
        var volley = Volley(v => { v.effectMinCount = v.effectMaxCount = 1; v.flyToUpTime = 0.2f; v.durationTime = 100; });
        Frames(2);
        var copy = volley.useEffectDatas[0];
        Assert.True(copy.effectTra!.gameObject.activeSelf);
        Frames(2);
        Assert.True(copy.isOver);
        Assert.False(copy.effectTra.gameObject.activeSelf);
        Assert.False(copy.bombObj!.activeSelf);
    }

    [Fact]
    public void EndPhase_StopsReleases_AppliesAutoBurst_AndRaisesTheOverCallbackOnceWithTheDefaults()
    {
        var volley = Volley(v =>
        {
            v.effectMinCount = v.effectMaxCount = 20;
            v.createInterval = 0.25f;
            v.isAutoBomb = true;
            v.isAutoCloseEff = false;
            v.overCallback = Callback();
        });
        Frames(30);
        Assert.Equal(1, Calls);
        int released = volley.useEffectDatas.Count(d => d.isUse);
        Assert.InRange(released, 4, 6);
        Assert.All(volley.useEffectDatas.Where(d => d.isUse), d => Assert.True(d.isBomb));
        Frames(10);
        Assert.Equal(released, volley.useEffectDatas.Count(d => d.isUse));
        Assert.Equal(1, Calls);

        Respawn(volley);
        Assert.All(volley.effectDatas, d => Assert.False(d.effectTra!.gameObject.activeSelf));
        Frames(30);
        Assert.Equal(2, Calls);
    }
}
