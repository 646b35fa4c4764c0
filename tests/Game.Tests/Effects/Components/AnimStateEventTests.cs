/*
 * Drives a monster's animator between a resting state and one tested state, and checks what that
 * state's behaviour string sets off in C# and in Lua. Each test builds the rig, fires the "go" and
 * "back" triggers while stepping frames, and then reads the journal written by the Lua stubs on
 * Actor, the events a listener heard, or a field of the entity. The stubs must be installed before
 * the state is entered, because the journal is the only record of the Lua calls.
 */
using Engine;
using Engine.Animation;
using Engine.Assets;
using Framework;
using Game.Tests.Core;
using Game.Tests.Model;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Effects.Components;

/// <summary>The animation state events on a monster's animator (with its event view), stepped through the frame loop, and the clip players' speed helpers.</summary>
public sealed class AnimStateEventTests : ModelFixture
{
    /// <summary>
    /// Clip of the resting state "stand", which carries no behaviour, so that state has nothing to
    /// send to the journal.
    /// </summary>
    static readonly AnimationClip Loop = new("loop", 0.5f, true, [], []);

    /// <summary>A monster whose model object carries an animator (states "stand" and <paramref name="state"/> behind the trigger "go", back on "back") and an event view.</summary>
    (MovableEntity monster, Animator animator) Rig(string state, string behaviour, float length = 0.5f)
    {
        // Replaces the Actor methods with recorders and empties the log, so a rig starts with a
        // clean journal. Numbers are written with two decimals, so 0.3 is logged as 0.30.
        Lua("""
            actor_log = {}
            function Actor:onEnter() actor_log[#actor_log + 1] = "lua enter" end
            function Actor:onExit() actor_log[#actor_log + 1] = "lua exit" end
            function Actor:enterState(name, pro, len) actor_log[#actor_log + 1] = string.format("enterState %s %.2f %.2f", name, pro, len) end
            function Actor:exitState(name) actor_log[#actor_log + 1] = "exitState " .. name end
            """);
        var monster = Monster(101);
        var model = new GameObject("Model");
        model.transform.SetParent(monster.transform, false);
        var animator = model.AddComponent<Animator>();
        model.AddComponent<AnimatorEventView>().entity = monster;
        var clip = new AnimationClip(state, length, true, [], []);
        // Each transition has one trigger as its only condition, so the animator stays in a state
        // until a test asks it to leave.
        animator.runtimeAnimatorController = new AnimatorController("events",
            [new AnimatorParameter("go", AnimatorParameterType.Trigger, 0), new AnimatorParameter("back", AnimatorParameterType.Trigger, 0)],
            [new AnimatorLayer("Base", 1, "stand",
                [new AnimatorState("stand", Loop, 1, true, []), new AnimatorState(state, clip, 1, true, [behaviour])],
                [new AnimatorTransition("stand", state, 0, null, [new AnimatorCondition("go", AnimatorConditionMode.If, 0)]),
                 new AnimatorTransition(state, "stand", 0, null, [new AnimatorCondition("back", AnimatorConditionMode.If, 0)])])]);
        Frames(2, 0.1f);
        return (monster, animator);
    }

    /// <summary>Enters the state, plays it for three of its loops, and leaves it.</summary>
    static void EnterLoopAndLeave(Animator animator, Action step)
    {
        // At the callers' 0.05 seconds a step, 16 steps last 0.8 seconds: a little over three
        // loops of a 0.25 second clip, but only about half of a 1.5 second one.
        animator.SetTrigger("go");
        for (int i = 0; i < 16; i++) step();
        animator.SetTrigger("back");
        step();
        step();
    }

    /// <summary>
    /// A rig that logged nothing gives an empty array, not null, since the log table is created
    /// before anything can write to it.
    /// </summary>
    string[] Journal() => ((NLua.LuaTable)Lua("return actor_log")!).Values.Cast<object>().Select(v => v.ToString()!).ToArray();

    /// <summary>
    /// The third row names an operation that does not exist and still expects the Lua call; the
    /// fifth runs the operation on exit, so one event is expected there too.
    /// </summary>
    [Theory]
    [InlineData("enterFunc=OnEnterShowPoseState;enterLuaFunc=onEnter;exitLuaFunc=onExit", 1, new[] { "lua enter", "lua exit" })]
    [InlineData("enterLuaFunc=onEnter", 0, new[] { "lua enter" })]
    [InlineData("enterFunc=NoSuchOperation;enterLuaFunc=onEnter", 0, new[] { "lua enter" })]
    [InlineData("enterFunc=OnEnterShowPoseState", 1, new string[0])]
    [InlineData("exitFunc=OnEnterShowPoseState;exitLuaFunc=onExit", 1, new[] { "lua exit" })]
    public void AnimStateEvent_OnALoopingState_CallsItsOperationAndLuaOncePerEntryAndExit(string fields, int poses, string[] lua)
    {
        // The listener has to exist before the state is entered, or the event would go unheard.
        var heard = Listener.On(new GameObject("listener"), "ENTER_SHOW_POSE_STATE");
        var (_, animator) = Rig("jump", "AnimStateEvent:" + fields, length: 0.25f);

        EnterLoopAndLeave(animator, () => Frames(1, 0.05f));

        Assert.Equal(poses, heard.Heard.Count);
        Assert.Equal(lua, Journal());
    }

    /// <summary>
    /// The "jump" clip of 0.25 seconds loops about three times and still expects one enter and one
    /// exit, so repeated loops must not send again.
    /// </summary>
    [Theory]
    [InlineData("idle_p", 1.5f, "Idle")]
    [InlineData("special", 0.8f, "SpecialAct")]
    [InlineData("jump", 0.25f, "SpecialAct")]
    public void NPCActionEvent_SendsIdleOrSpecialActWithTheStatesLength(string state, float length, string action)
    {
        var (_, animator) = Rig(state, "NPCActionEvent:idlePro=0.3", length);

        EnterLoopAndLeave(animator, () => Frames(1, 0.05f));

        // The length is formatted like the Lua stub's "%.2f", giving for example "enterState Idle
        // 0.30 1.50".
        Assert.Equal([$"enterState {action} 0.30 {length:0.00}", $"exitState {action}"], Journal());
    }

    [Fact]
    public void NPCActionEvent_WithoutAMonsterAbove_SkipsBothCalls()
    {
        var (monster, animator) = Rig("idle_p", "NPCActionEvent");
        // The event view keeps its entity, so the empty journal shows that the behaviour needs the
        // monster above it in the hierarchy.
        animator.transform.SetParent(null, false);
        EnterLoopAndLeave(animator, () => Frames(1, 0.05f));
        Assert.Empty(Journal());
        Assert.True(monster.IsAlive());
    }

    [Fact]
    public void SpecialIdleEvent_ReachesTheCombatEntitysIdleHooks()
    {
        var (monster, animator) = Rig("special", "SpecialIdleEvent");
        var combat = Assert.IsAssignableFrom<CombatEntity>(monster);
        // The routine is null before entry, set while the state lasts and null again after exit,
        // which covers both hooks.
        Assert.Null(combat.specialIdleRoutine);

        animator.SetTrigger("go");
        Frames(3, 0.05f);
        Assert.NotNull(combat.specialIdleRoutine);

        animator.SetTrigger("back");
        Frames(2, 0.05f);
        Assert.Null(combat.specialIdleRoutine);
    }

    [Fact]
    public void SkillAnimEndEvent_ChangesNothing()
    {
        var (_, animator) = Rig("skill1", "SkillAnimEndEvent");
        EnterLoopAndLeave(animator, () => Frames(1, 0.05f));
        Assert.Empty(Journal());
        // A behaviour name that was not recognised could leave the journal empty as well, so a
        // warning about it is ruled out here.
        Assert.DoesNotContain(Logged.Texts(LogType.Warning), t => t.Contains("behaviour"));
    }
}
