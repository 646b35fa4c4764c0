using System.Numerics;
using Engine;
using Engine.Physics;
using TQ;
using TQ.Core;
using TQ.Entites;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>Players jumping and riding, mounts, flags, creations and monster leaders, over a ground at height 0 (map height 0.01).</summary>
public sealed class PlayerAndMountTests : ActorFixture
{
    const float Ground = 0f;   // the map's probe gives the ground's own height

    public PlayerAndMountTests()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 0.2f, 40);
        GlobalGenerator.mapCfgMgr = new GameObject("map").AddComponent<MapCfgMgr>();
    }

    public override void Dispose()
    {
        GlobalGenerator.mapCfgMgr = null;
        base.Dispose();
    }

    [Fact]
    public void Jump_LosesSpeedBeforeItRises_ThenLandsOnTheGroundWithJumpEnd()
    {
        var e = Create<EntityPlayer>("Player", "id = 2");
        var animator = Rig(e, bones: ("HP_head1", new Vector3(0, 1.8f, 0)));
        Lua("actor.entity:PlayJump(5, 10)");
        Assert.True(e.IsJumping());
        Assert.True(animator.GetBool("jump"));
        float[] heights = [0.4f, 0.7f, 0.9f, 1.0f, 1.0f, 0.9f];
        foreach (var h in heights)
        {
            Engine.Step(1, 0.1f);
            Assert.Equal(Ground + h, e.positionAgent!.position.Y, 3);
            Assert.Equal(e.GetJumpHeight(), e.positionAgent.position.Y, 4);
        }
        for (int i = 0; i < 40 && e.IsJumping(); i++) Engine.Step(1, 0.1f);
        Assert.Equal(Ground, e.positionAgent!.position.Y, 4);
        Assert.True(animator.GetBool("jump_end"));
    }

    [Fact]
    public void Jump_UnderACeiling_HoldsItsHeight_UntilItFalls()
    {
        // Only above the head, which stands aside of the feet, so the map's ground below the feet stays the floor.
        var ceiling = new GameObject("ceiling");
        ceiling.transform.position = new Vector3(0.5f, 2.35f, 0);
        ceiling.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.1f, 0.3f);
        var e = Create<EntityPlayer>("Player", "id = 2");
        Rig(e, bones: ("HP_head1", new Vector3(0.5f, 1.8f, 0)));
        e.PlayJump(5, 10);
        Engine.Step(1, 0.1f);
        Assert.Equal(Ground + 0.4f, e.positionAgent!.position.Y, 3);
        Engine.Step(3, 0.1f);
        Assert.Equal(Ground + 0.4f, e.positionAgent.position.Y, 3);
        for (int i = 0; i < 40 && e.IsJumping(); i++) Engine.Step(1, 0.1f);
        Assert.Equal(Ground, e.positionAgent.position.Y, 4);
    }

    [Theory]
    [InlineData("Mount", Ground)]   // a mount always stands on the ground the map's probe finds (from 3.2 above, 50 down)
    [InlineData("Flag", 40f)]
    [InlineData("Creation", 40f)]
    [InlineData("Leader", 40f)]
    public void Creation_AtHeight40_OnlyTheMountComesDownToTheGround(string kind, float y)
    {
        var e = Create<MovableEntity>(kind, "id = 30, position = { 1, 40, 2, 90 }, modelScale = 2");
        Assert.Equal(new Vector3(1, y, 2), e.positionAgent!.position);
        Assert.Equal(90f, e.positionAgent.eulerAngles.Y, 2);
    }

    [Fact]
    public void ACreation_PlaysItsSkillEffectOnceSetUp()
    {
        var e = Create<EntityCreation>("Creation", "id = 31, position = { 1, 5, 2, 0 }, modelScale = 2");
        Assert.Equal(1, Calls("doSkillEffect"));
        Assert.Equal(new Vector3(2), e.positionAgent!.localScale);
        Assert.Equal(new Vector4(1, 5, 2, 0), e.serverPos);
    }

    (EntityPlayer rider, EntityMount mount) Riding()
    {
        var mount = Create<EntityMount>("Mount", "id = 40, hangHp = 'HP_ride', runHangHp = 'HP_ride_run'", "horse");
        Rig(mount, avatar: false, bones: [("HP_ride", new Vector3(0, 1.2f, 0)), ("HP_ride_run", new Vector3(0, 1.0f, 0.3f))]);
        var rider = Create<EntityPlayer>("Player", "id = 2, isRide = 1");
        Rig(rider, bones: [("HP_ride", new Vector3(0, 0.9f, 0)), ("HP_ride_run", new Vector3(0, 0.9f, 0))]);
        Lua("horse.eModel = horse.entity actor.entity:HangMount(horse)");
        return (rider, mount);
    }

    /// <summary>A rider's bone lies on the mount's within float rounding of the hang's pose arithmetic.</summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ARider_SitsOnTheMountsBone_FollowsItsMovesAndHangsLowerWhileRunning()
    {
        var (rider, mount) = Riding();
        var seat = mount.GetBone("HP_ride")!;
        Assert.Same(mount, rider.mount);
        Near(seat.position, rider.GetBone("HP_ride")!.position);

        mount.positionAgent!.position += new Vector3(3, 0, 4);
        Near(seat.position, rider.GetBone("HP_ride")!.position);

        rider.SetMoveSpeed(5);
        rider.StartMoveAnim();
        Assert.Equal(1, rider.mountHangkey);
        Near(mount.GetBone("HP_ride_run")!.position, rider.GetBone("HP_ride_run")!.position);
        Assert.Equal(5 / 2.5f, mount.animator!.speed, 4);
        Assert.True(mount.animator.GetBool("moving"));

        rider.StopMoveAnim();
        Assert.Equal(0, rider.mountHangkey);
        Assert.False(mount.animator.GetBool("moving"));
        Near(seat.position, rider.GetBone("HP_ride")!.position);
        Assert.Equal((1, 1), (Calls("playerStartMove"), Calls("playerStopMove")));

        Lua("actor.entity:UnHangMount(horse)");
        Assert.Same(rider.modelView!.modelRoot, rider.skeletonView!.skeletonRoot!.parent);
        Assert.Same(mount, rider.mount);
    }

    [Fact]
    public void ChangeMountHang_WithTheCurrentKeyOrWithoutAMount_DoesNothing()
    {
        var (rider, mount) = Riding();
        var root = rider.skeletonView!.skeletonRoot!;
        var before = root.position;
        rider.ChangeMountHang(0);
        Assert.Equal(before, root.position);
        EngineObject.DestroyNow(mount.gameObject);
        rider.ChangeMountHang(1);
        Assert.Equal(0, rider.mountHangkey);
    }

    [Theory]
    [InlineData(5f, 2.5f, 1f, 2f)]
    [InlineData(5f, 2.5f, 2f, 1f)]
    public void AMountsRun_PlaysAtTheRidersSpeedOverItsOwnScaledRunSpeed(float moveSpeed, float runSpeed, float scale, float animSpeed)
    {
        var mount = Create<EntityMount>("Mount", "id = 40");
        var animator = Rig(mount, avatar: false);
        mount.SetRunAnimSpeed(runSpeed, runSpeed, scale);
        mount.StartMoveAnim(moveSpeed);
        Assert.Equal(animSpeed, animator.speed, 4);
        mount.StopMoveAnim();
        Assert.Equal(1, animator.speed);
        Assert.Equal(0, Calls("MonsterMovingEff"));
    }

    [Fact]
    public void AMountsJump_EndsWithJumpEnd_AndWithoutAnimatorViewNeverStarts()
    {
        var bare = Create<EntityMount>("Mount", "id = 41");
        bare.PlayJumpAnim();
        bare.OnJumpEnd();
        Assert.False(bare.IsJumping());

        var mount = Create<EntityMount>("Mount", "id = 42");
        var animator = Rig(mount, avatar: false);
        Lua("actor.entity:PlayJumpAnim()");
        Assert.True(mount.IsJumping());
        Assert.Equal((true, false), (animator.GetBool("jump"), animator.GetBool("jump_end")));
        Lua("actor.entity:OnJumpEnd()");
        Assert.False(mount.IsJumping());
        Assert.True(animator.GetBool("jump_end"));
    }

    [Fact]
    public void TheLeadersMarker_IsShownExactlyWhileClientDebugIsOn()
    {
        Lua("tq = { configs = { clientDebug = false } }");
        App.AddManager(typeof(GameManager), null);
        var leader = Create<EntityMonsterLeader>("Leader", "id = 77");
        Assert.NotNull(leader.model);
        Assert.Equal("77", leader.model!.name);
        Assert.False(leader.model.activeSelf);
        Assert.Same(leader.positionAgent, leader.model.transform.parent);
        Assert.Equal(leader.positionAgent!.position + leader.positionAgent.forward, leader.model.transform.GetChild(1).position);

        Lua("tq.configs.clientDebug = true");
        Facade.instance!.SendMessageCommand("clientDebug");
        Assert.True(leader.model.activeSelf);
    }

    [Fact]
    public void AnimationEvents_ReachTheirEntityAndItsScripts()
    {
        var rider = Create<EntityPlayer>("Player", "id = 2");
        Rig(rider);
        var events = rider.animatorEventView!;
        events.gameObject.SendMessage("OnStartMountAnimEnd");
        events.OnLifeSkillAnimEnd();
        Assert.Equal((1, 1), (Calls("OnStartMountAnimEnd"), Calls("OnLifeSkillAnimEnd")));
    }

    [Fact]
    public void OnEnterSpace_FliesFirst_ThenStandsOnTheGroundAtThePosition()
    {
        var e = Create<EntityPlayer>("Player", "id = 2");
        Lua("actor.position = { 3, 20, 4, 180 } actor.isInFly = true actor.entity:OnEnterSpace()");
        Assert.True(e.isFly);
        Assert.Equal(new Vector3(3, Ground, 4), e.positionAgent!.position);
    }
}
