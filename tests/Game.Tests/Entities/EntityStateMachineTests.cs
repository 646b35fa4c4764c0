using Engine;
using Game.Tests.Core;
using TQ.Entites;
using static TQ.Entites.ENTITY_STATE;

namespace Game.Tests.Entities;

/// <summary>The movable entity's state changes, asked for from Lua as the scripts do, with the proxy recording what it hears.</summary>
public sealed class EntityStateMachineTests : EntityFixture
{
    public EntityStateMachineTests()
    {
        Lua("""
            EntityConfig.entityTypes.Player = "MovableEntity"
            EntityConfig.entityTypes.MainPlayer = "MovableEntity"
            breakSkill = false
            function Actor:checkCanMoveBreakSkill() record(self, "checkCanMoveBreakSkill") return breakSkill end
            function Actor:onSkillEnd(...) record(self, "onSkillEnd", ...) end
            function Actor:doMoveStart() record(self, "doMoveStart") end
            function calls(a)
              local names = {}
              for _, c in ipairs(a.calls) do names[#names + 1] = c.name .. (c.n > 0 and ("(" .. tostring(c[1]) .. ")") or "") end
              return table.concat(names, " ")
            end
            """);
    }

    MovableEntity InState(ENTITY_STATE state, string fields = "id = 7")
    {
        var e = Create<MovableEntity>("Player", fields);
        Assert.Equal(INIT, e.GetEntityState());
        Assert.True(e.ChangeState(state));
        Lua("actor.calls = {}");
        return e;
    }

    ENTITY_STATE Change(ENTITY_STATE to, out bool result)
    {
        result = Lua($"return actor.entity:ChangeState(ENTITY_STATE.{to})") is true;
        return (ENTITY_STATE)Convert.ToInt32(Lua("return actor.entity:GetEntityState()"));
    }

    public static TheoryData<ENTITY_STATE, ENTITY_STATE, bool, ENTITY_STATE> Changes => new()
    {
        { IDLE, IDLE, true, IDLE },
        { IDLE, NONE, false, IDLE },
        { LOCKED, NAVI_MOVE, false, LOCKED },
        { LOCKED, STICK_MOVE, false, LOCKED },
        { LOCKED, CLICK_MOVE, false, LOCKED },
        { LOCKED, CHASE, false, LOCKED },
        { LOCKED, SKILL, true, SKILL },
        { LOCKED, DEAD, true, DEAD },
        { LOCKED, IDLE, true, IDLE },
        { STICK_MOVE, CLICK_MOVE, false, STICK_MOVE },
        { STICK_MOVE, NAVI_MOVE, true, NAVI_MOVE },
        { CLICK_MOVE, STICK_MOVE, true, STICK_MOVE },
        { NAVI_MOVE, IDLE, true, IDLE },
        { CHASE, LOCKED, true, LOCKED },
        { SKILL, SKILL, true, SKILL },
        { SKILL, IDLE, true, IDLE },
        { SKILL, CHASE, true, CHASE },
        { DEAD, IDLE, true, IDLE },
        { DEAD, NAVI_MOVE, false, DEAD },
        { DEAD, SKILL, false, DEAD },
        { DEAD, LOCKED, false, DEAD },
        { DEAD, INIT, false, DEAD },
        { INIT, DEAD, true, DEAD },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangeState_FollowsTheTableOfAllowedStates(ENTITY_STATE from, ENTITY_STATE to, bool result, ENTITY_STATE after)
    {
        InState(from);
        Assert.Equal(after, Change(to, out bool got));
        Assert.Equal(result, got);
        // Leaving the skill state tells the scripts, with true; nothing else reaches them.
        Assert.Equal(from == SKILL && to != SKILL ? "onSkillEnd(true)" : "", Lua("return calls(actor)"));
    }

    [Theory]
    [InlineData(false, false, SKILL, "checkCanMoveBreakSkill")]
    [InlineData(true, true, STICK_MOVE, "checkCanMoveBreakSkill onSkillEnd(true)")]
    public void AMoveDuringASkill_AsksTheScripts_AndAVetoRefusesIt(bool scriptsAllow, bool result, ENTITY_STATE after, string heard)
    {
        InState(SKILL);
        Lua($"breakSkill = {(scriptsAllow ? "true" : "false")}");
        Assert.Equal(after, Change(STICK_MOVE, out bool got));
        Assert.Equal(result, got);
        Assert.Equal(heard, Lua("return calls(actor)"));
    }

    [Theory]
    [InlineData(true, IDLE, NONE, 1)]
    [InlineData(true, IDLE, NAVI_MOVE, 1)]
    [InlineData(true, IDLE, IDLE, 0)]
    [InlineData(true, NAVI_MOVE, CHASE, 0)]
    [InlineData(false, IDLE, NAVI_MOVE, 0)]
    public void LeavingIdle_TellsTheBusExitIdle_ForTheLocalPlayerOnly_EvenBeforeARefusal(bool mainPlayer, ENTITY_STATE from, ENTITY_STATE to, int told)
    {
        InState(from, mainPlayer ? "id = 1, isMainPlayer = true" : "id = 2");
        var listener = Listener.On(new GameObject("listener"), "EXIT_IDLE");
        Change(to, out _);
        Assert.Equal(told, listener.Heard.Count);
    }

    [Fact]
    public void LeavingANavigation_StopsTheMotorViewsAgent()
    {
        var e = InState(IDLE);
        var agent = e.motorView!.navAgent!;
        Assert.False(agent.enabled);
        Assert.True(e.ChangeState(NAVI_MOVE));
        agent.enabled = true;
        Assert.True(e.ChangeState(IDLE));
        Assert.False(agent.enabled);
        Assert.True(agent.isStopped);
    }

    [Fact]
    public void LockMove_LocksOnce_AndUnlocksOnlyALockedActor()
    {
        var e = InState(NAVI_MOVE);
        e.LockMove(false);
        Assert.Equal(NAVI_MOVE, e.GetEntityState());
        e.LockMove(true);
        var locked = e.entityState;
        e.LockMove(true);
        Assert.Same(locked, e.entityState);
        Assert.True(e.MoveLocked());
        Assert.False(e.NaviTo([1, 0, 1, 0]));
        e.LockMove(false);
        Assert.Equal(IDLE, e.GetEntityState());
    }

    [Fact]
    public void Creation_GivesTheLocalPlayerItsMotorView_AndEveryMoverATriggerView_InInit()
    {
        var main = Create<MovableEntity>("Player", "id = 1, isMainPlayer = true", "mainActor");
        var other = Create<MovableEntity>("Player", "id = 2");
        Assert.IsType<TQ.FwGame.PlayerMotorView>(main.motorView);
        Assert.IsType<TQ.FwGame.MotorView>(other.motorView);
        Assert.Same(other, other.motorView!.entity);
        Assert.Same(other, other.positionAgent!.GetComponent<TQ.FwGame.TriggerView>()!.entity);
        Assert.Equal(-1, other.positionAgent.GetComponent<TQ.FwGame.TriggerView>()!.triggerType);
        Assert.Equal((INIT, INIT), (main.GetEntityState(), other.GetEntityState()));
    }
}

/// <summary>The local player's click move through its motor view, as the scripts start it.</summary>
public sealed class ClickMoveTests : EntityFixture
{
    public ClickMoveTests() => Lua("""
        EntityConfig.entityTypes.Player = "MovableEntity"
        EntityConfig.entityTypes.MainPlayer = "MovableEntity"
        moveAllowed = true
        function Actor:checkMoveState() record(self, "checkMoveState") return moveAllowed end
        function Actor:startInputMove() record(self, "startInputMove") end
        """);

    [Theory]
    [InlineData(true, IDLE, CLICK_MOVE, "checkMoveState startInputMove")]
    [InlineData(false, IDLE, IDLE, "checkMoveState")]
    [InlineData(true, LOCKED, LOCKED, "checkMoveState")]
    [InlineData(true, STICK_MOVE, STICK_MOVE, "checkMoveState")]
    public void HandleClickMove_AsksTheScripts_ThenEntersClickMove(bool allowed, ENTITY_STATE from, ENTITY_STATE after, string heard)
    {
        var e = Create<MovableEntity>("Player", "id = 1, isMainPlayer = true");
        e.ChangeState(from);
        Lua($"moveAllowed = {(allowed ? "true" : "false")}");
        Lua("actor.entity.motorView:HandleClickMove(2, 0, 3)");
        Assert.Equal(after, e.GetEntityState());
        Assert.Equal(heard, Lua("""
            local names = {}
            for _, c in ipairs(actor.calls) do names[#names + 1] = c.name end
            return table.concat(names, " ")
            """));
        Assert.Equal(after == CLICK_MOVE ? new System.Numerics.Vector3(2, 0, 3) : default, e.motorView!.naviPos);
    }

    [Fact]
    public void NaviToPosition_InARefusingState_SwitchesTheAgentOff()
    {
        var e = Create<MovableEntity>("Player", "id = 2");
        e.ChangeState(DEAD);
        e.motorView!.navAgent!.enabled = true;
        Assert.False(e.motorView.NaviToPosition(new System.Numerics.Vector3(1, 0, 1)));
        Assert.False(e.motorView.navAgent.enabled);
        Assert.Equal(DEAD, e.GetEntityState());
    }
}
