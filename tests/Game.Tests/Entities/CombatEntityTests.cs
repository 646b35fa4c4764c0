using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.Entites;
using static TQ.Entites.ENTITY_STATE;

namespace Game.Tests.Entities;

/// <summary>The combat entity: the move-skill target searches over box walls, the special idle, combat display, death and revival.</summary>
public sealed class CombatEntityTests : ActorFixture
{
    const int NotMoveWallLayer = 30;

    static void WallAt(float face, int layer = 0)
    {
        var go = new GameObject("wall") { layer = layer };
        go.transform.position = new Vector3(0, 1.5f, face + 0.5f);
        go.AddComponent<BoxCollider>().size = new Vector3(10, 3, 1);
    }

    /// <summary>The ground of every search lies at the map's fallback height, 0.01.</summary>
    public CombatEntityTests()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
        TQ.Core.GlobalGenerator.mapCfgMgr = new GameObject("map").AddComponent<TQ.MapCfgMgr>();
    }

    public override void Dispose()
    {
        TQ.Core.GlobalGenerator.mapCfgMgr = null;
        base.Dispose();
    }

    /// <summary>A player: the combat entity with its model, effect and audio views.</summary>
    CombatEntity Fighter() => Create<CombatEntity>("Player", "id = 9");

    public static TheoryData<float?, float, float[]> Dashes => new()
    {
        { null, 3f, [0, 0, 3, 45] },          // open ground: the target itself
        { null, 0.005f, [0, 0, 0.005f, 45] }, // within 0.01 of the start: no check at all
        { 2f, 3f, [0, 0, 1.38f, 45] },        // the sweep (radius 0.6 from the start) stops 0.02 short of the wall
        { 0.61f, 3f, [0, 0, 0, 45] },      // a wall too close to move at all: the start
    };

    [Theory]
    [MemberData(nameof(Dashes))]
    public void GetMoveSkillPos_SlidesToTheTarget_OrStopsWhereAWallHoldsIt(float? wallFace, float targetZ, float[] expected)
    {
        if (wallFace is { } face) WallAt(face);
        var e = Fighter();
        float[] tgt = [0, 7, targetZ, 45];
        var end = e.GetMoveSkillPos([0, 0, 0, 10], tgt);
        Assert.Equal(expected, end, new FloatsNear());
        Assert.Equal(wallFace is null, ReferenceEquals(tgt, end));
    }

    public static TheoryData<string, float?, float, float[]> Blinks => new()
    {
        { "GetInstantMoveSkillPos", null, 2f, [0, 0, 2, 45] },
        { "GetInstantMoveSkillPos", 0.9f, 2f, [0, 0, 0.6f, 45] },   // steps 0.6 and 1.2 tested: the second meets the wall
        { "GetInstantMoveSkillPos", 0.3f, 0.5f, [0, 0, 0.5f, 45] }, // shorter than a step: no step is tested, the target
        { "GetInstantMovePosForDropItem", 0.9f, 2f, [0, 0, 0.6f, 45] },
    };

    [Theory]
    [MemberData(nameof(Blinks))]
    public void Blink_WalksInStepsOf0_6_WhenAWallOrNoPathStandsBetween(string search, float? wallFace, float targetZ, float[] expected)
    {
        if (wallFace is { } face) WallAt(face, NotMoveWallLayer);
        var e = Fighter();
        float[] tgt = [0, 7, targetZ, 45];
        var end = search == "GetInstantMoveSkillPos" ? e.GetInstantMoveSkillPos([0, 0, 0, 10], tgt, 1) : e.GetInstantMovePosForDropItem([0, 0, 0, 10], tgt, 1);
        Assert.Equal(expected, end, new FloatsNear());
    }

    [Theory]
    [InlineData(DEAD)]
    [InlineData(IDLE)]
    [InlineData(LOCKED)]
    public void LeavingTheSkillState_StopsTheSkillAnimation(ENTITY_STATE next)
    {
        var e = Fighter();
        var animator = Rig(e);
        Lua($"""
            actor.entity:ChangeState(ENTITY_STATE.IDLE)
            actor.entity:ChangeState(ENTITY_STATE.SKILL)
            actor.entity:PlaySkillAnim("skill1", 0, 1, true)
            """);
        Assert.Equal("skill1", e.animatorView!.cacheSkillName);
        Assert.Equal(true, Lua($"return actor.entity:ChangeState(ENTITY_STATE.{next})"));
        Assert.Null(e.animatorView.cacheSkillName);
        Assert.Equal((false, true), (animator.GetBool("skill1"), animator.GetBool("skill_break")));
        Assert.Equal(1, Calls("onSkillEnd"));
    }

    [Fact]
    public void MoveSkillSearches_TakeTheScriptsTables()
    {
        var e = Fighter();
        var end = Lua("return actor.entity:GetMoveSkillPos({ 0, 0, 0, 0 }, { 1, 2, 3, 90 })");
        Assert.Equal(new float[] { 1, 0, 3, 90 }, Assert.IsType<float[]>(end));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12345)]
    public void SpecialIdle_RollsEveryInterval_AndPlaysOneOfTwo(int seed)
    {
        var e = Fighter();
        var animator = Rig(e);
        e.idleRandom = new System.Random(seed);
        var dice = new System.Random(seed);
        e.OnEnterIdleAnim();
        const int framesPerRoll = 20;   // frames of 0.25 s, which add up exactly
        for (int roll = 0; roll < 20; roll++)
        {
            Engine.Step(framesPerRoll - 1, 0.25f);
            Assert.Equal(0, animator.GetFloat("speIdle"));
            Engine.Step(1, 0.25f);
            if (dice.NextDouble() >= CombatEntity.specialIdlePro)
            {
                Assert.Equal(0, animator.GetFloat("speIdle"));
                continue;
            }
            Assert.Equal(dice.Next(1, 3), animator.GetFloat("speIdle"));
            Engine.Step(framesPerRoll, 0.25f);
            Assert.Equal(0, animator.GetFloat("speIdle"));
            Assert.Null(e.specialIdleRoutine);
            return;
        }
        Assert.Fail("no special idle in 20 rolls");
    }

    [Fact]
    public void OnExitIdleAnim_StopsTheRolls()
    {
        var e = Fighter();
        var animator = Rig(e);
        e.idleRandom = new System.Random(1);
        CombatEntity.specialIdlePro = 1;
        try
        {
            e.OnEnterIdleAnim();
            e.OnExitIdleAnim();
            Engine.Step(60, 0.1f);
            Assert.Equal(0, animator.GetFloat("speIdle"));
        }
        finally { CombatEntity.specialIdlePro = 0.4f; }
    }

    [Fact]
    public void ClientCombat_ShowsCombat_ThenReturnsToTheScriptsFlag()
    {
        var e = Fighter();
        var animator = Rig(e);
        e.OnEnterCombat();
        e.OnEnterClientCombat();
        e.OnLeaveClientCombat();
        Assert.True(animator.GetBool("inCombat"));
        e.OnLeaveCombat();
        e.OnEnterClientCombat();
        Assert.Equal((false, true), (e.InCombat, animator.GetBool("inCombat")));
        e.OnLeaveClientCombat();
        Assert.False(animator.GetBool("inCombat"));
    }

    [Fact]
    public void DeathAndRevival_ChangeTheStateOnce_AndTheSkillsEndIsToldOnce()
    {
        var e = Fighter();
        Rig(e);
        e.EnterSkillState();
        Assert.Equal(SKILL, e.GetEntityState());
        Lua("actor.entity:UpdateEntityDeadState(true) actor.entity:UpdateEntityDeadState(true)");
        Assert.Equal(DEAD, e.GetEntityState());
        Assert.True(e.animatorView!.entityDead);
        Assert.Equal(1, Calls("onSkillEnd"));

        Lua("actor.entity:UpdateEntityDeadState(false) actor.entity:UpdateEntityDeadState(false)");
        Assert.Equal(IDLE, e.GetEntityState());
        Assert.False(e.animatorView.entityDead);

        e.ChangeState(LOCKED);
        e.UpdateEntityDeadState(false);
        Assert.Equal(LOCKED, e.GetEntityState());
    }

    [Fact]
    public void FlySound_PlaysOncePerMode_AndBoostStopsTheNormalOne()
    {
        var e = Fighter();
        e.flySound = "fly";
        e.boostFlySound = "boost";
        e.PlayFlySound();
        int normal = e.flySoundId;
        e.PlayFlySound();
        Assert.Equal((normal, 1), (e.flySoundId, e.flySoundState));
        e.isFlyBoost = true;
        e.PlayFlySound();
        Assert.NotEqual(normal, e.flySoundId);
        Assert.Equal(2, e.flySoundState);
        e.ChangeFlyState(true);
        e.ChangeFlyState(false);
        Assert.Equal((0, 0), (e.flySoundId, e.flySoundState));
    }

    [Fact]
    public void FlyMove_SetsFlyMovingAlways_AndClearsItOnlyWhileFlying()
    {
        var e = Fighter();
        var animator = Rig(e);
        e.StartFlyMove(Vector3.Zero);
        e.StopFlyMove();
        Assert.True(animator.GetBool("flyMoving"));
        e.ChangeFlyState(true);
        e.StopFlyMove();
        Assert.False(animator.GetBool("flyMoving"));
    }

    [Fact]
    public void CreationColl_StandsExactlyAtItsPosition()
    {
        var e = Create<EntityCreationColl>("Coll", "id = 4, position = { 1, 50, 2, 90 }");
        Assert.Equal(new Vector3(1, 50, 2), e.positionAgent!.position);
        Assert.Equal(new Vector4(1, 50, 2, 90), e.serverPos);
        Assert.True(e.stick);
    }

    sealed class FloatsNear : IEqualityComparer<float[]>
    {
        public bool Equals(float[]? a, float[]? b) => a!.Length == b!.Length && a.Zip(b).All(p => MathF.Abs(p.First - p.Second) < 1e-3f);
        public int GetHashCode(float[] obj) => 0;
    }
}
