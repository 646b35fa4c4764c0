using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using Game.Tests.Model;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.View;

/// <summary>The animator event view's table against owners of each kind, the skinned-mesh hiding and clip events in the frame loop.</summary>
public sealed class AnimatorEventViewTests : ModelFixture
{
    AnimatorEventView ViewFor(DisplayEntity? owner)
    {
        var view = new GameObject("Model").AddComponent<AnimatorEventView>();
        view.entity = owner;
        return view;
    }

    DisplayEntity Owner(string kind) => kind switch
    {
        "none" => null!,
        "display" => new GameObject("Display").AddComponent<DisplayEntity>(),
        "monster" => Monster(101),
        "player" => Monster(1, "player", ", isMainPlayer = true"),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("none", "CameraShake", 0)]
    [InlineData("monster", "CameraShake", 0)]
    [InlineData("player", "CameraShake", 1)]
    [InlineData("none", "GlobalCameraShake", 1)]
    [InlineData("monster", "GlobalCameraShake", 1)]
    public void CameraShake_OnlyForTheLocalPlayer_GlobalShakeForAnyOwner(string owner, string operation, int heard)
    {
        var shakes = Listener.On(new GameObject("camera"), AnimatorEventView.CAMERA_SHAKE);
        object? body = null;
        shakes.React = (_, m) => body = m.body;
        ViewFor(owner == "none" ? null : Owner(owner)).Invoke(operation, "shake_small");
        Assert.Equal(heard, shakes.Heard.Count);
        if (heard > 0) Assert.Equal("shake_small", body);
    }

    [Fact]
    public void CallLua_ActsOnlyForAnEntityOwner()
    {
        Lua("function Actor:onHit() self.hits = (self.hits or 0) + 1 end");
        var monster = Monster(101);
        ViewFor(Owner("display")).Invoke("CallLua", "onHit");
        Assert.Null(Lua("return actor.hits"));
        ViewFor(monster).Invoke("CallLua", "onHit");
        Assert.Equal(1L, Lua("return actor.hits"));
    }

    [Theory]
    [InlineData("OnEnterIdle")]
    [InlineData("OnExitIdle")]
    [InlineData("OnLifeSkillAnimEnd")]
    [InlineData("OnJumpBegin")]
    [InlineData("nothing such")]
    public void OperationsForOtherKindsOfOwner_AndUnknownNames_DoNothing(string operation)
    {
        var m = Monster(101);
        var view = ViewFor(m);
        view.Invoke(operation);
        view.Invoke(operation);
        Assert.True(m.IsAlive());
        if (operation == "nothing such") Assert.Single(Logged.Texts(LogType.Warning), t => t.Contains("no operation \"nothing such\""));
    }

    [Fact]
    public void Footsteps_AndWeapons_ReachTheOwner()
    {
        var m = Monster(101);
        var steps = new List<string>();
        m.onPlaySteps = steps.Add;
        var view = ViewFor(m);
        view.Invoke("PlayFootsteps", "left");
        view.Invoke("EquipWeapon", null, 2);
        view.Invoke("WithdrawWeapon", null, 2);
        Assert.Equal(["left"], steps);
    }

    [Fact]
    public void HideHideShow_BringsBackEveryMeshHiddenByEitherHide()
    {
        var m = Monster(101);
        var skeleton = new GameObject("Skeleton").transform;
        skeleton.SetParent(m.modelView!.transform, false);
        m.modelView.OnSkeletonLoaded(skeleton);
        SkinnedMeshRenderer Mesh(string name)
        {
            var r = new GameObject(name).AddComponent<SkinnedMeshRenderer>();
            r.transform.SetParent(skeleton, false);
            return r;
        }
        var body = Mesh("body");
        var view = ViewFor(m);
        view.OnHideSkinMeshes();
        var cape = Mesh("cape");
        view.OnHideSkinMeshes();
        Assert.False(body.gameObject.activeSelf || cape.gameObject.activeSelf);

        view.OnShowSkinMeshes();

        Assert.True(body.gameObject.activeSelf && cape.gameObject.activeSelf);
        Assert.Null(view.meshes);
    }

    [Fact]
    public void ClipEventsAtTheFootContacts_ReachPlayFootstepsOncePerLoop()
    {
        var m = Monster(101);
        var steps = new List<string>();
        m.onPlaySteps = steps.Add;
        var go = new GameObject("Model");
        var clip = new AnimationClip("run", 0.6f, true, [],
            [new AnimationEventData(0.1f, "PlayFootsteps", "left"), new AnimationEventData(0.4f, "PlayFootsteps", "right")]);
        var animator = go.AddComponent<Animator>();
        var poses = Listener.On(new GameObject("listener"), "ENTER_SHOW_POSE_STATE");
        var view = go.AddComponent<AnimatorEventView>();
        view.entity = m;
        animator.runtimeAnimatorController = new AnimatorController("runner", [],
            [new AnimatorLayer("Base", 1, "run", [new AnimatorState("run", clip, 1, true, ["AnimatorEventState:OnEnterShowPoseState"])], [])]);

        Frames(60, 0.02f);

        Assert.Equal(["left", "right", "left", "right"], steps);
        Assert.Single(poses.Heard);
    }
}
