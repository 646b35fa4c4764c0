using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Core;
using TQ.Core;
using TQ.FwGame;
using TQ.FwGame.Puppet;

namespace Game.Tests.View;

/// <summary>
/// The ragdoll death of a monster's skeleton over a puppet of three muscles and a prop holder with a sword, stepped
/// in the frame loop: pushes, drops, the reset, and the one switch every view shares.
/// </summary>
public sealed class RagdollViewTests : FrameworkFixture
{
    static readonly string[] Bones = ["Bip001", "Bip001 Spine", "Bip001 Head"];

    sealed class Rig
    {
        public required RagdollView view;
        public required PuppetMaster puppet;
        public required PropHolder holder;
        public required Prop sword;
        public Rigidbody Body(string name) => puppet.muscles.Single(m => m.rigidbody!.gameObject.name == name).rigidbody!;
    }

    /// <summary>A skeleton of three bones one over the other, its puppet (muscles inactive, as a template holds them) and a held sword.</summary>
    static Rig Skeleton(bool withPuppet = true)
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
        var root = new GameObject("30001_skeleton");
        // The puppet comes first under the root, as in the template, and its muscles carry the bones' names.
        var puppetObject = new GameObject("Puppet");
        puppetObject.transform.SetParent(root.transform, false);
        Transform parent = root.transform;
        foreach (var name in Bones)
        {
            var bone = new GameObject(name).transform;
            bone.SetParent(parent, false);
            bone.localPosition = new Vector3(0, name == "Bip001" ? 0 : 0.8f, 0);
            parent = bone;
        }
        var puppet = puppetObject.AddComponent<PuppetMaster>();
        puppet.targetRoot = root.transform;
        foreach (var name in Bones)
        {
            var muscle = new GameObject(name);
            muscle.SetActive(false);
            muscle.transform.SetParent(puppetObject.transform, false);
            muscle.AddComponent<SphereCollider>().radius = 0.2f;
            var body = muscle.AddComponent<Rigidbody>();
            body.isKinematic = true;
            puppet.muscles.Add(new Muscle { targetName = name, rigidbody = body });
        }
        var holderObject = new GameObject("SwordHolder");
        holderObject.transform.SetParent(puppetObject.transform, false);
        holderObject.transform.localPosition = new Vector3(0.5f, 1, 0);
        var holder = holderObject.AddComponent<PropHolder>();
        var swordObject = new GameObject("Sword");
        swordObject.transform.SetParent(holderObject.transform, false);
        swordObject.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.9f, 0.06f);
        var sword = swordObject.AddComponent<Prop>();
        sword.body = swordObject.AddComponent<Rigidbody>();
        sword.body.isKinematic = true;
        holder.currentProp = sword;
        var view = root.AddComponent<RagdollView>();
        if (withPuppet) view.puppetMaster = puppet;
        view.InitRagdollView();
        return new Rig { view = view, puppet = puppet, holder = holder, sword = sword };
    }

    [Fact]
    public void Init_RecordsTheHeldProp_AndLeavesThePuppetDisabledAndAlive()
    {
        var rig = Skeleton();
        Assert.Equal((rig.holder, (Prop?)rig.sword), Assert.Single(rig.view.propList));
        Assert.True(rig.puppet.initiated);
        Assert.All(rig.puppet.muscles, m => Assert.NotSame(rig.puppet.transform, m.target!.parent));
        Assert.Equal((PuppetMode.Disabled, PuppetState.Alive), (rig.puppet.mode, rig.puppet.state));
        Assert.All(rig.puppet.muscles, m => Assert.False(m.rigidbody!.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(new[] { "Bip001", "Bip001 Spine", "Bip001 Head" }, 3)]
    [InlineData(new[] { "Bip001 Head", "nose", "tail" }, 3)]
    [InlineData(new[] { "Bip001 Head" }, 9)]
    public void AForce_IsSharedByTheNamesGiven_AndAddedToEachMatchingBody(string[] bones, float perBody)
    {
        var rig = Skeleton();
        rig.view.PlayRagdollDead(0, 9, 0, bones);
        Assert.Equal((PuppetMode.Active, PuppetState.Frozen), (rig.puppet.mode, rig.puppet.state));
        var before = Bones.ToDictionary(n => n, n => rig.Body(n).velocity);
        Engine.Step(1, 0);
        foreach (var name in Bones)
        {
            float expected = bones.Contains(name) ? perBody : 0;
            Assert.Equal(expected, rig.Body(name).velocity.Y - before[name].Y, 3);
        }
    }

    [Fact]
    public void Death_LetsTheMusclesFall_TheBonesFollow_AndTheSwordDropsAfterATenthOfASecond_OntoTheGround()
    {
        var rig = Skeleton();
        var head = rig.puppet.muscles[2].target!;
        rig.view.PlayRagdollDead(0, 9, 0, Bones);
        Engine.Step(1, 0.05f);
        Assert.Same(rig.sword, rig.holder.currentProp);
        Engine.Step(3, 0.05f);
        Assert.Null(rig.holder.currentProp);
        Assert.Null(rig.sword.transform.parent);
        Assert.False(rig.sword.body!.isKinematic);
        float top = head.position.Y;
        Engine.Step(60, 0.05f);
        Assert.True(head.position.Y < top - 1, $"the head stayed at {head.position.Y} from {top}");
        Assert.Equal(rig.puppet.muscles[2].rigidbody!.transform.position, head.position);
        Assert.InRange(head.position.Y, 0.1f, 0.3f);
        Assert.InRange(rig.sword.transform.position.Y, 0.1f, 0.6f);
    }

    [Fact]
    public void AnEmptyBoneList_PushesNothing_AndTheSwordStillDrops()
    {
        var rig = Skeleton();
        rig.view.PlayRagdollDead(0, 9, 0, []);
        Engine.Step(1, 0);
        Assert.All(Bones, n => Assert.Equal(0, rig.Body(n).velocity.Y, 3));
        Engine.Step(3, 0.05f);
        Assert.Null(rig.holder.currentProp);
    }

    [Fact]
    public void Reset_PutsTheSwordBack_AndLeavesThePuppetAliveAndDisabled_TheBonesKeepingTheirLastPose()
    {
        var rig = Skeleton();
        var head = rig.puppet.muscles[2].target!;
        rig.view.PlayRagdollDead(0, 9, 0, Bones);
        Engine.Step(20, 0.05f);
        var fallen = head.localPosition;
        rig.view.DestroyRagdollView();
        Assert.Same(rig.sword, rig.holder.currentProp);
        Assert.Same(rig.holder.transform, rig.sword.transform.parent);
        Assert.True(rig.sword.body!.isKinematic);
        Assert.Equal((PuppetMode.Disabled, PuppetState.Alive), (rig.puppet.mode, rig.puppet.state));
        Engine.Step(5, 0.05f);
        Assert.Equal(fallen, head.localPosition);
    }

    [Fact]
    public void WithoutAPuppet_TheViewIsInert_ButTheSwordStillDrops()
    {
        var rig = Skeleton(withPuppet: false);
        Assert.False(rig.puppet.initiated);
        rig.view.PlayRagdollDead(0, 9, 0, Bones);
        Engine.Step(4, 0.05f);
        Assert.Null(rig.holder.currentProp);
        rig.view.ResetRagdoll();
        Assert.Null(rig.holder.currentProp);
    }

    [Fact]
    public void TheGameConfiguration_SwitchesRagdollsOff_ForTheRun()
    {
        App.AddManager(typeof(TQ.Mgr.LuaManager), null);
        App.AddManager(typeof(TQ.Mgr.GameManager), null);
        TQ.AppFacade.luaManager!.DoString("tq = { configs = { disableRagdoll = true } }");
        var rig = Skeleton();
        Assert.False(RagdollView.enableRagdoll);
        rig.view.PlayRagdollDead(0, 9, 0, Bones);
        Engine.Step(4, 0.05f);
        Assert.Equal(PuppetMode.Disabled, rig.puppet.mode);
        Assert.Same(rig.sword, rig.holder.currentProp);
    }

    [Fact]
    public void TheMessage_ReachesEveryView_SwitchesThemAll_AndResetsEach()
    {
        var (a, b) = (Skeleton(), Skeleton());
        a.view.PlayRagdollDead(0, 9, 0, Bones);
        b.view.PlayRagdollDead(0, 9, 0, Bones);
        Engine.Step(4, 0.05f);

        App.SendMessageCommand(RagdollView.DISABLE_RAGDOLL, true);

        Assert.False(RagdollView.enableRagdoll);
        foreach (var rig in new[] { a, b })
        {
            Assert.Equal(PuppetMode.Disabled, rig.puppet.mode);
            Assert.Same(rig.sword, rig.holder.currentProp);
        }
        a.view.PlayRagdollDead(0, 9, 0, Bones);
        Assert.Equal(PuppetMode.Disabled, a.puppet.mode);

        App.SendMessageCommand(RagdollView.DISABLE_RAGDOLL, false);
        Assert.True(RagdollView.enableRagdoll);
    }
}
