using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Entities;

/// <summary>Monsters dying, dissolving and waiting for their effects before they go; grass monsters; the skill-animation observer.</summary>
public sealed class MonsterTests : ActorFixture
{
    public MonsterTests() => Lua("""
        EntityConfig.entityTypes.Monster = "EntityMonster"
        EntityConfig.entityTypes.Combat = "EntityMonster"
        EntityConfig.entityTypes.Grass = "EntityGrassMonster"
        """);

    /// <summary>A grass monster's template: its own object with bones and a first child that an ordinary monster would take as its agent.</summary>
    protected override IEnumerable<(string path, string text)> ExtraContent =>
    [
        ("adapter/actors/Grass.prefab", """
            { "root": { "name": "Grass", "children": [
                { "name": "Agent" },
                { "name": "HP_head1", "transform": { "position": [0, 2, 0] } },
                { "name": "HP_body_hit", "transform": { "position": [0, 1, 0] } } ] } }
            """),
    ];

    EntityMonster Monster(string fields = "") => Create<EntityMonster>("Combat", "id = 60" + (fields.Length > 0 ? ", " + fields : ""));

    void PlayEffect(float duration) => Lua($"actor.entity:PlayEffect('show', {{ effect = 'spark', path = 'spark', duration = {duration.ToString(System.Globalization.CultureInfo.InvariantCulture)} }})");

    [Fact]
    public void WithoutAnEffectView_AMonsterIsDestroyedAtOnce_WhateverItsDelay()
    {
        var m = Monster("delayDestruction = 2500");
        m.DestroyEffectView();
        m.OnDestroyEntity();
        Engine.Step();
        Assert.False(m.IsAlive());
    }

    [Theory]
    [InlineData(2500, 1f, 2.5f)]
    [InlineData(2500, 4f, 4f)]
    [InlineData(0, 0f, 0f)]
    public void WithEffects_DestructionWaitsForTheLongerOfTheDelayAndTheEffects(int delayMs, float effectSeconds, float waits)
    {
        var m = Monster($"delayDestruction = {delayMs}");
        if (effectSeconds > 0) PlayEffect(effectSeconds);
        Lua("actor.entity:OnDestroyEntity()");
        if (waits > 0)
        {
            Assert.Equal(Vector3.Zero, m.positionAgent!.localScale);
            Engine.Step((int)(waits / 0.25f) - 1, 0.25f);
            Assert.True(m.IsAlive());
            Engine.Step(2, 0.25f);
        }
        else Engine.Step();
        Assert.False(m.IsAlive());
    }

    [Theory]
    [InlineData(3000, 1f, 2f)]   // the dissolve starts 2 s after death and ends at 3 s, "delayDie"
    [InlineData(1, 1f, 0f)]      // the defaults: it starts at the next frame
    public void Death_DissolvesSoThatTheDissolveEndsAtDelayDie(int delayDie, float duration, float startsAfter)
    {
        var m = Monster($"delayDie = {delayDie}, dissolveDuration = {duration}");
        m.UpdateEntityDeadState(true);
        Assert.Equal(ENTITY_STATE.DEAD, m.GetEntityState());
        Assert.True(m.dissolvePending);
        if (startsAfter > 0)
        {
            Engine.Step((int)(startsAfter / 0.25f) - 1, 0.25f);
            Assert.NotNull(m.dissolveRoutine);
        }
        Engine.Step(2, 0.25f);
        Assert.Null(m.dissolveRoutine);
    }

    [Fact]
    public void DeathOfAnInactiveMonster_SchedulesTheDissolveUnstarted_AndDestructionClearsIt()
    {
        var m = Monster();
        m.gameObject.SetActive(false);
        m.UpdateEntityDeadState(true);
        Assert.True(m.dissolvePending);
        Assert.Null(m.dissolveRoutine);
        m.DestroyEntity();
        Assert.False(m.dissolvePending);
    }

    [Fact]
    public void ASkeleton_BringsTheRagdoll_AndEnteringCombatTheCombatSpeed()
    {
        var m = Monster("moveSpeedB = 6");
        Rig(m, avatar: false);
        Assert.NotNull(m.ragdollView);
        Assert.True(m.ragdollView!.isInit);
        m.OnEnterCombat();
        Assert.Equal(6f, m.motorView!.speed);
    }

    [Fact]
    public void AGrassMonster_TakesItsBonesFromItsOwnHierarchy()
    {
        var go = new GameObject("grass");
        foreach (var name in new[] { "HP_head1", "HP_arm_hit", "arm_hit", "HP_leg_hit", "HP_reborn" })
            new GameObject(name).transform.SetParent(go.transform, false);
        var second = new GameObject("HP_head1").transform;
        second.SetParent(go.transform.GetChild(1), false);
        var grass = go.AddComponent<EntityGrassMonster>();
        Lua("grass = newActor({ id = 90 })");
        grass.OnCreateEntity((NLua.LuaTable)Lua("return grass")!);
        Assert.Same(second, grass.headNode);
        Assert.Equal(["HP_arm_hit", "HP_leg_hit"], grass.hitBones.Select(b => b.name));
        Assert.True(grass.IsFaceTo([0, 0, 0]));
        Assert.True(grass.ChangeState(ENTITY_STATE.DEAD));
        grass.OnDestroyEntity();
        Engine.Step();
        Assert.True(go.IsAlive());
        Assert.False(grass.IsAlive());
    }

    [Fact]
    public void AGrassMonsterMadeByTheEntityManager_StandsOnItsOwnObject_WithoutTheMonstersSetUp()
    {
        var grass = Create<EntityGrassMonster>("Grass", "id = 91");
        Assert.Same(grass.transform, grass.positionAgent);
        Assert.Same(grass.transform, grass.positionRoot);
        Assert.Null(grass.motorView);
        Assert.Empty(grass.gameObject.GetComponentsInChildren<MotorView>(true));
        Assert.Empty(grass.gameObject.GetComponentsInChildren<TriggerView>(true));
        Assert.Null(grass.entityState);
        Assert.Null(grass.modelView);
        Assert.Equal("HP_head1", grass.headNode!.name);
        Assert.Equal(["HP_body_hit"], grass.hitBones.Select(b => b.name));
        // Its own operations answer through the entity's Lua calls.
        Lua("actor.entity:SetLayer(5)");
        Assert.Equal(5, grass.gameObject.layer);
        Assert.Equal(true, Lua("return actor.entity:IsFaceTo({ 0, 0, 0 })"));
        Assert.Equal(true, Lua("return actor.entity:ChangeState(ENTITY_STATE.DEAD)"));
        Assert.Null(grass.entityState);
    }

    static AnimatorController SkillMachine() => new("skill",
        [new AnimatorParameter("skill", AnimatorParameterType.Trigger, 0)],
        [new AnimatorLayer("Base Layer", 1, "idle",
            [new AnimatorState("idle", null, 1, true, []), new AnimatorState("skill", new AnimationClip("skill", 0.5f, false, [], []), 1, false, [])],
            [new AnimatorTransition("Any", "skill", 0, null, [new AnimatorCondition("skill", AnimatorConditionMode.If, 0)]),
             new AnimatorTransition("skill", "idle", 0, 1, [])])]);

    [Fact]
    public void TheObserver_ShakesTheCameraOnceAtTheFirstReturnToIdle_AndAgainAfterADisable()
    {
        var rig = new GameObject("shake");
        rig.SetActive(false);
        new GameObject(ShakeHelper.TargetName).transform.SetParent(rig.transform, false);
        rig.AddComponent<Engine.Animation.Animation>().AddClip(new Engine.Assets.AnimationClip("skillshake", 5, false, [], []), "skillshake");
        var shake = rig.AddComponent<ShakeHelper>();
        shake.targetAnimName = "skillshake";
        rig.SetActive(true);
        bool playing() => shake.anim!.IsPlaying("skillshake");
        var go = new GameObject("hero");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = SkillMachine();
        var observer = go.AddComponent<AnimatorObserver>();
        Engine.Step(5, 0.1f);
        Assert.False(playing());
        for (int skill = 0; skill < 2; skill++)
        {
            animator.SetTrigger("skill");
            Engine.Step(10, 0.1f);
        }
        Assert.True(playing());
        Assert.True(observer.isStartedCameraAnimation);

        observer.enabled = false;
        Assert.False(playing());
        observer.enabled = true;
        animator.SetTrigger("skill");
        Engine.Step(10, 0.1f);
        Assert.True(playing());
    }
}
