using System.Numerics;
using Engine;
using TQ;

namespace Game.Tests.Effects;

public sealed class SelfMoveBaseTests : SkillEffectFixture
{
    public static TheoryData<int, string> BoneTypes => new()
    {
        { 1, "HP_hand_right_item1" }, { 2, "HP_hand_left_item1" }, { 3, "Hp_ZhangXinLeiEffect" }, { 4, "Hp_monster_hand_left_item1" },
        { 5, "Hp_monster_hand_right_item1" }, { 6, "Hp_Effect_Hang_Top" }, { 7, "Hp_Effect_Hang_Center" }, { 8, "Hp_Effect_Hang_Bottom" },
        { 0, "Hp_ZhangXinLeiEffect" }, { 9, "Hp_ZhangXinLeiEffect" }, { -1, "Hp_ZhangXinLeiEffect" },
    };

    [Theory]
    [MemberData(nameof(BoneTypes))]
    public void BoneType_GivesItsName_OrTheDefaultBone(int type, string expected)
    {
        var move = SelfMove<EffectSelfMoveBase>();
        var line = new GameObject("line").AddComponent<ZhangXinLeiBase>();
        Assert.Equal(expected, move.GetBoneNameByType((ZhangXinLeiBoneNameType)type));
        Assert.Equal(expected, line.GetBoneNameByType((ZhangXinLeiBoneNameType)type));
    }

    [Theory]
    [InlineData("Hp_Effect_Hang_Top", true)]
    [InlineData("Hp_Effect_Hang_Center", true)]
    [InlineData("Hp_Effect_Hang_Bottom", true)]
    [InlineData("hp_effect_hang_center", false)]
    [InlineData("HP_EFFECT_HANG_TOP", false)]
    [InlineData("Hp_ZhangXinLeiEffect", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyTheThreeHangPoints_AreWeaponBones_ComparedExactly(string? name, bool weapon)
    {
        Assert.Equal(weapon, SelfMove<EffectSelfMoveBase>().IsWeaponBone(name));
        Assert.Equal(weapon, new GameObject("line").AddComponent<ZhangXinLeiBase>().IsWeaponBone(name));
    }

    [Fact]
    public void InitBoneName_FillsOnlyEmptyNames_FromTheirTypes()
    {
        var defaults = SelfMove<EffectSelfMoveBase>(m => m.isOpenFindBone = true);
        Assert.All(new[] { defaults.startBoneName, defaults.targetBoneName, defaults.defaultStartBoneName, defaults.defaultTargetBoneName },
            name => Assert.Equal("Hp_ZhangXinLeiEffect", name));

        var set = SelfMove<EffectSelfMoveBase>(m =>
        {
            m.isOpenFindBone = true;
            m.targetBoneName = "HP_head1";
            m.targetBoneNameType = ZhangXinLeiBoneNameType.HP_hand_left_item1;
            m.startBoneName = "";
            m.startBoneNameType = ZhangXinLeiBoneNameType.Hp_Effect_Hang_Top;
        });
        Assert.Equal("HP_head1", set.targetBoneName);
        Assert.Equal("Hp_Effect_Hang_Top", set.startBoneName);

        var notLooking = SelfMove<EffectSelfMoveBase>();
        Assert.Null(notLooking.targetBoneName);

        var line = new GameObject("line").AddComponent<ZhangXinLeiBase>();
        Assert.Equal("Hp_ZhangXinLeiEffect", line.startBoneName);
        Assert.Equal("Hp_ZhangXinLeiEffect", line.defaultTargetBoneName);
    }

    [Theory]
    [InlineData(typeof(EffectSelfMoveBase), true, 0)]
    [InlineData(typeof(WendiniCtrl), true, 1)]
    [InlineData(typeof(Shenglinggong), true, 2)]
    [InlineData(typeof(AKaMoSi), false, 3)]
    [InlineData(typeof(DubuyaoCtrl), false, 4)]
    public void Waking_SetsTheBurstFlagsOverStoredValues_ThenTheSubclassOwn(Type kind, bool halfDistance, int type)
    {
        var root = new GameObject("effect");
        root.SetActive(false);
        var fly = new GameObject("Fly").transform;
        fly.SetParent(root.transform, false);
        var move = (EffectSelfMoveBase)root.AddComponent(kind);
        move.effectTra = fly;
        move.isUseHalfBombDis = !halfDistance;
        move.isStartCalcBomb = false;
        root.SetActive(true);
        Assert.Equal(halfDistance, move.isUseHalfBombDis);
        Assert.Equal(type, move.type);
        // The volley's waking keeps the distance test on; the homing one turns it off until its flight.
        Assert.Equal(kind != typeof(AKaMoSi), move.isStartCalcBomb);
    }

    [Fact]
    public void DistanceOfExactlyBombDis_Bursts_AtTheMidpoint_AndASecondBombWaitsForTheNextEnabling()
    {
        var target = Point("target", new Vector3(0, 0, 1.5f));
        var move = SelfMove<EffectSelfMoveBase>(m => m.target = target);
        Frames();
        Assert.True(move.bombObj!.activeSelf);
        Assert.False(move.effectTra!.gameObject.activeSelf);
        AssertNear(new Vector3(0, 0, 0.75f), move.bombObj.transform.position);

        move.Bomb(new Vector3(9, 9, 9));
        AssertNear(new Vector3(0, 0, 0.75f), move.bombObj.transform.position);

        move.gameObject.SetActive(false);
        move.gameObject.SetActive(true);
        Assert.False(move.bombObj.activeSelf);
        Assert.True(move.effectTra.gameObject.activeSelf);
        move.Bomb(new Vector3(9, 9, 9));
        AssertNear(new Vector3(9, 9, 9), move.bombObj.transform.position);
    }

    [Fact]
    public void HomingEffect_BurstsByDistanceAtTheVisual_OnceItsFlightHasStarted()
    {
        var target = Point("target", new Vector3(0, 0, 1.5f));
        var move = SelfMove<AKaMoSi>(m => { m.target = target; m.startCtrlTime = 0; m.flyToTargetTime = 1000; });
        Frames(2);
        Assert.True(move.bombObj!.activeSelf);
        Assert.True(move.bombObj.transform.position.Z < 0.01f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void EndPhase_AtDurationTime_HidesTheVisual_AndBurstsThereOnlyWithAutoBomb(bool autoBomb, bool burst)
    {
        var move = SelfMove<EffectSelfMoveBase>(m => { m.isAutoBomb = autoBomb; m.effectTra!.localPosition = new Vector3(2, 0, 0); });
        Frames(9);
        Assert.True(move.effectTra!.gameObject.activeSelf);
        Assert.False(move.isShowOver);
        Frames(2);
        Assert.False(move.effectTra.gameObject.activeSelf);
        Assert.True(move.isShowOver);
        Assert.Equal(burst, move.bombObj!.activeSelf);
        if (burst) AssertNear(new Vector3(2, 0, 0), move.bombObj.transform.position);
    }

    [Fact]
    public void OverCallback_IsRaisedOnce_AboutBombDurationAfterTheEndPhaseBegins_AndAgainAfterRespawn()
    {
        var move = SelfMove<EffectSelfMoveBase>();
        float enabledAt = Time.time, firstAt = -1;
        move.overCallback = Callback();
        for (int i = 0; i < 30; i++)
        {
            Frames();
            if (firstAt < 0 && Calls == 1) firstAt = Time.time;
        }
        Assert.Equal(1, Calls);
        Assert.InRange(firstAt - enabledAt, 1.15f, 1.35f);

        move.gameObject.SetActive(false);
        move.gameObject.SetActive(true);
        Frames(30);
        Assert.Equal(2, Calls);
    }

    [Fact]
    public void FailingOverCallback_IsLoggedWithLuasTraceback_AndTheFramesGoOn()
    {
        var move = SelfMove<EffectSelfMoveBase>();
        move.overCallback = Callback("error('over failed')");
        Frames(20);
        var logged = string.Join("\n", Logged.Entries.Select(e => e.text + e.stackTrace));
        Assert.Contains("over failed", logged);
        Assert.Contains("stack traceback", logged);
        Assert.Equal(1, Calls);
        Assert.True(move.isShowOver);
    }

    [Fact]
    public void WithoutItsVisual_TheComponentSaysSoOnce_AndTurnsItselfOff()
    {
        var root = new GameObject("effect");
        root.SetActive(false);
        var move = root.AddComponent<EffectSelfMoveBase>();
        root.SetActive(true);
        Frames(3);
        root.SetActive(false);
        root.SetActive(true);
        Assert.False(move.enabled);
        Assert.Single(Logged.Texts(LogType.Error), t => t.Contains("no effectTra"));
    }

    [Fact]
    public void Disabling_ClearsTheTarget()
    {
        var move = SelfMove<Shenglinggong>(m => { m.target = Point("t", Vector3.One * 9); m.objs.Add(Point("o", Vector3.One)); });
        var o = move.objs[0];
        o.SetParent(move.transform, true);
        move.gameObject.SetActive(false);
        Assert.Null(move.target);
        AssertNear(Vector3.Zero, o.localPosition);
    }
}
