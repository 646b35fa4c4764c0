using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Physics;
using Game.Tests.Core;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>The movable entities' animation states: flight and boost messages, swimming in and out of water, skill root motion.</summary>
public sealed class AnimationStateTests : ActorFixture
{
    static BoxCollider Box(Vector3 center, Vector3 size, int layer = 0)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void FlyAndBoost_ReachTheBusOncePerChange_ForTheLocalPlayerOnly()
    {
        var heard = Listener.On(new GameObject("listener"), "ON_FLY_START", "ON_FLY_END", "ON_FLY_BOOST_START", "ON_FLY_BOOST_END");
        var main = Create<EntityPlayer>("Player", "id = 1, isMainPlayer = true", "mainActor");
        var other = Create<EntityPlayer>("Player", "id = 2");
        var animator = Rig(main);
        animator.SetBool("moving", true);

        main.ChangeBoostState(true);
        Assert.True(main.isFlyBoost);
        Assert.Empty(heard.Heard);

        main.ChangeFlyState(true);
        main.ChangeFlyState(true);
        other.ChangeFlyState(true);
        Assert.Equal((true, false), (animator.GetBool("isFly"), animator.GetBool("moving")));
        main.ChangeBoostState(true);
        main.ChangeBoostState(false);
        main.ChangeFlyState(false);
        main.ChangeFlyState(false);
        Assert.Equal(["ON_FLY_START", "ON_FLY_BOOST_START", "ON_FLY_BOOST_END", "ON_FLY_END"], heard.Heard);
        Assert.Equal((false, false), (animator.GetBool("isFly"), animator.GetBool("boost")));
    }

    [Fact]
    public void TakingOff_EndsAFall()
    {
        var e = Create<EntityPlayer>("Player", "id = 2");
        e.isFreeFall = true;
        e.ChangeFlyState(true);
        Assert.False(e.isFreeFall);
    }

    void Water()
    {
        Game.Tests.Maps.FootstepsGround.Paint("ocean");
        Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 4);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]   // water is only looked for within 0.5 of height 0
    public void CheckSwim_StartsOnlyNearTheWaterSurface(float y, bool swims)
    {
        Water();
        var e = Create<EntityPlayer>("Player", "id = 2");
        var animator = Rig(e);
        animator.SetTrigger("swim_end");
        e.CheckSwim(0, y, 0);
        Assert.Equal(swims, e.isSwimming);
        Assert.Equal(swims ? 1 : 0, Calls("setSwim"));
        Assert.Equal((swims, !swims), (animator.GetBool("swim"), animator.GetBool("swim_end")));
    }

    [Theory]
    [InlineData(true, "ForceSyncPosition({ 0, 0.2, 0, 90 })", true)]
    [InlineData(true, "ForceSyncPosition2(0, 0.2, 0, 90)", true)]
    [InlineData(true, "SkillSyncPosition({ 0, 0.2, 0, 90 })", true)]
    [InlineData(false, "ForceSyncPosition({ 0, 0.2, 0, 90 })", false)]   // another actor's swim is the server's to say
    public void ATeleportIntoWater_StartsTheLocalPlayersSwim(bool mainPlayer, string teleport, bool swims)
    {
        Water();
        var e = Create<EntityPlayer>("Player", (mainPlayer ? "id = 1, isMainPlayer = true" : "id = 2") + ", position = { 6, 0, 6, 0 }");
        var animator = Rig(e);
        Assert.False(e.isSwimming);
        Lua("actor.entity:" + teleport);
        Assert.Equal(new Vector3(0, 0.2f, 0), e.positionAgent!.position);
        Assert.Equal(swims, e.isSwimming);
        Assert.Equal(swims ? 1 : 0, Calls("setSwim"));
        Assert.Equal(swims, animator.GetBool("swim"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]   // another actor leaving the water gets only its animation
    public void LeavingTheWater_EndsTheSwim_AndOnlyTheLocalPlayerTellsTheScripts(bool mainPlayer, int setSwimCalls)
    {
        Water();
        var e = Create<EntityPlayer>("Player", mainPlayer ? "id = 1, isMainPlayer = true" : "id = 2");
        var animator = Rig(e);
        e.CheckSwim(0, 0.2f, 0);
        Engine.Step(2);
        Assert.True(e.isSwimming);

        e.positionAgent!.position = new Vector3(0, 1, 0);
        Engine.Step();
        Assert.False(e.isSwimming);
        Assert.Equal((false, true), (animator.GetBool("swim"), animator.GetBool("swim_end")));
        Assert.Equal(setSwimCalls, Calls("setSwim"));
        // The newest "setSwim" the scripts heard; other calls (animation notices) may come after it.
        Assert.Equal(mainPlayer ? "false" : "true", Lua("""
            for i = #actor.calls, 1, -1 do
              if actor.calls[i].name == "setSwim" then return tostring(actor.calls[i][1]) end
            end
            """));
    }

    [Fact]
    public void CheckSwim_IsRefusedWhileFlyingOrJumping()
    {
        Water();
        var e = Create<EntityPlayer>("Player", "id = 2");
        Rig(e);
        e.PlayJump(5, 10);
        e.CheckSwim(0, 0.2f, 0);
        e.OnJumpEnd();
        e.ChangeFlyState(true);
        e.CheckSwim(0, 0.2f, 0);
        Assert.False(e.isSwimming);
    }

    /// <summary>A skill clip whose root moves 3 forward in its one second: 1 in a frame of a third of a second.</summary>
    static AnimationClip Dash() => new("dash", 1, false, [new AnimationCurveData("", "position", "linear", [0, 1], [0, 0, 0, 0, 0, 3])], []);

    [Theory]
    [InlineData(10f, null, 1f)]
    [InlineData(10f, 1.1f, 0.48f)]   // a wall 0.5 along the sweep leaves the 0.02 gap, and the shortened step skips the slope test
    [InlineData(0.3f, null, 0.3f)]   // the scripts allow less
    [InlineData(0f, null, 0f)]       // the scripts allow nothing
    public void SkillRootMotion_MovesAsFarAsTheChecksAndTheScriptsAllow(float allowed, float? wallFace, float moved)
    {
        if (wallFace is { } face) Box(new Vector3(0, 1.5f, face + 0.5f), new Vector3(10, 3, 1));
        var e = Create<EntityPlayer>("Player", "id = 2");
        Lua($"allowed = {allowed.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var animator = Rig(e, baseClip: Dash());
        Assert.IsType<AvatarAnimatorView>(e.animatorView);
        Assert.False(e.SkillAnimMove());

        Lua("actor.entity:StartSkillAnimMove(true)");
        Assert.True(e.SkillAnimMove());
        Engine.Step(1, 1 / 3f);
        Assert.Equal(moved, e.positionAgent!.position.Z, 3);
        Assert.Equal(Vector3.Zero, animator.transform.localPosition);
        Assert.Equal(moved > 0 || allowed == 0 ? 1 : 0, Calls("checkSkillAnimMoveDistance"));

        e.StopSkillAnimMove();
        Assert.False(e.SkillAnimMove());
    }

    [Fact]
    public void InitWingBone_MeasuresTheFirstBoneOnly()
    {
        var e = Create<EntityPlayer>("Player", "id = 2");
        var first = new GameObject("HP_back").transform;
        first.position = new Vector3(0, 1.4f, 0);
        var second = new GameObject("HP_back").transform;
        second.position = new Vector3(0, 2, 0);
        e.InitWingBone(first);
        e.InitWingBone(second);
        Assert.Equal(1.4f, e.wingBoneDelta, 4);
    }
}
