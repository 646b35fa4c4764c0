using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Tests.Assets;
using TestSupport;
using static Engine.Tests.Animation.AnimationFixtures;

namespace Engine.Tests.Animation;

/// <summary>The animator's state machine, stepped through the frame loop's animation phase.</summary>
public sealed class AnimatorTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static (Animator animator, Probe probe) Make(AnimatorController controller)
    {
        var go = new GameObject("hero");
        var probe = go.AddComponent<Probe>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, probe);
    }

    void Step(int frames, float dt) => _engine.Step(frames, dt);

    public sealed class Counting : StateBehaviour
    {
        public static readonly List<string> Journal = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Journal.Add($"enter {state.name} {argument}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Journal.Add($"exit {state.name} {argument}");
    }

    static AnimatorController AttackMachine() => Controller([Param("attack", AnimatorParameterType.Trigger)],
        Layer("Base Layer",
            [State("idle", Clip("idle", 1, true, Hold("Probe.a", 0))),
             State("attack", Clip("attack", 0.5f, false, Hold("Probe.a", 1)), loop: false, behaviours: "Counting:swing")],
            Transition("idle", "attack", conditions: When("attack")),
            Transition("attack", "idle", exitTime: 1)));

    [Fact]
    public void Trigger_IsConsumedByOneTransition_AndTheBehaviourSeesOneEnterAndOneExit()
    {
        Counting.Journal.Clear();
        var (animator, _) = Make(AttackMachine());
        Step(2, 0.1f);
        animator.SetTrigger("attack");
        Step(1, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("attack"));
        Assert.False(animator.GetBool("attack"));

        Step(20, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(["enter attack swing", "exit attack swing"], Counting.Journal);
    }

    [Theory]
    [InlineData(3, "a")]   // 0.375 of the loop: before the exit time
    [InlineData(4, "b")]   // 0.5: at it
    [InlineData(12, "b")]
    public void Transition_WaitsForItsExitTime(int frames, string expected)
    {
        var controller = Controller([], Layer("Base Layer",
            [State("a", Clip("a", 1, true, Hold("Probe.a", 0))), State("b", Clip("b", 1, true, Hold("Probe.a", 1)))],
            Transition("a", "b", exitTime: 0.5f)));
        var (animator, _) = Make(controller);
        Step(frames, 0.125f);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void CrossFade_WeightsSumToOneThroughTheFade()
    {
        var controller = Controller([], Layer("Base Layer",
            [State("a", Clip("a", 1, true, Hold("Probe.a", 1), Hold("Probe.b", 0))),
             State("b", Clip("b", 1, true, Hold("Probe.a", 0), Hold("Probe.b", 1)))]));
        var (animator, probe) = Make(controller);
        Step(1, 0.1f);
        animator.CrossFade("b", 1f);
        float last = -1;
        for (int i = 0; i < 10; i++)
        {
            Step(1, 0.1f);
            Assert.Equal(1f, probe.a + probe.b, 4);
            Assert.True(probe.b > last, $"b rises through the fade (frame {i}: {probe.b} after {last})");
            last = probe.b;
            if (i < 9) Assert.True(animator.IsInTransition(0) && animator.GetNextAnimatorStateInfo(0).IsName("b"));
        }
        Assert.Equal(1f, probe.b, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("b"));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("", animator.GetNextAnimatorStateInfo(0).name);
    }

    [Fact]
    public void UnknownParameter_IsLeftAloneWithOneLogLine()
    {
        var (animator, _) = Make(AttackMachine());
        using var log = new LogCapture();
        animator.SetBool("nope", true);
        animator.SetBool("nope", false);
        animator.SetFloat(Animator.StringToHash("nope"), 2);
        Assert.False(animator.GetBool("nope"));
        Assert.Single(log.Warnings, w => w.Contains("\"nope\""));
        Assert.Equal(1, animator.parameterCount);
        Assert.Equal(Animator.StringToHash("attack"), animator.parameters[0].nameHash);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void Play_StartsAStateAtANormalisedTime(float normalizedTime, float expected)
    {
        var controller = Controller([], Layer("Base Layer",
            [State("empty", null), State("rise", Clip("rise", 2, false, Ramp("Probe.a", 0, 2, 2)), loop: false)]));
        var (animator, probe) = Make(controller);
        animator.Play("rise", 0, normalizedTime);
        Assert.Equal(normalizedTime, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).length);
        Step(1, 0);
        Assert.Equal(expected, probe.a, 4);
    }

    sealed class WeightRaiser : Script
    {
        public Animator? animator;
        protected internal override void OnStart() => StartRoutine(Raise());
        IEnumerator Raise()
        {
            for (int i = 1; i <= 4; i++)
            {
                animator!.SetLayerWeight(animator.GetLayerIndex("FlyLayer"), i / 4f);
                yield return null;
            }
        }
    }

    [Fact]
    public void LayerWeight_SetByARoutine_BlendsTheLayerInTheSameFrame()
    {
        var controller = Controller([],
            Layer("Base Layer", [State("idle", Clip("ground", 1, true, Hold("Probe.a", 0)))]),
            Layer("FlyLayer", [State("fly", Clip("fly", 1, true, Hold("Probe.a", 8)))]) with { weight = 0 });
        var (animator, probe) = Make(controller);
        probe.gameObject.AddComponent<WeightRaiser>().animator = animator;
        Assert.Equal(1, animator.GetLayerIndex("FlyLayer"));
        Assert.Equal(-1, animator.GetLayerIndex("MountLayer"));
        foreach (var expected in new[] { 2f, 4f, 6f, 8f, 8f })
        {
            Step(1, 0.1f);
            Assert.Equal(expected, probe.a, 4);
        }
        using var log = new LogCapture();
        animator.SetLayerWeight(-1, 1);
        Assert.Equal(0, animator.GetLayerWeight(-1));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Speed0_FreezesPoseTimeAndEvents()
    {
        var clip = Clip("walk", 1, true, [Ramp("Probe.a", 0, 1, 1)], new AnimationEventData(0.5f, "Hit", intParameter: 3));
        var (animator, probe) = Make(Controller([], Layer("Base Layer", [State("walk", clip)])));
        Step(2, 0.1f);
        animator.speed = 0;
        float pose = probe.a, time = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Step(30, 0.1f);
        Assert.Equal(pose, probe.a);
        Assert.Equal(time, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Empty(probe.calls);
        animator.speed = 1;
        Step(4, 0.1f);
        Assert.Equal(["Hit(3)"], probe.calls);
    }

    [Theory]
    [InlineData(1f, 0.25f, 8, 2)]    // lands on the event time each loop
    [InlineData(1f, 0.3f, 2, 1)]     // 0.3 to 0.6 jumps over the event
    [InlineData(1f, 0.3f, 10, 3)]    // 3 s: three loops, three calls
    [InlineData(1f, 0.33f, 9, 3)]    // every third frame crosses a loop's end
    [InlineData(0.1f, 0.25f, 4, 10)] // each frame passes two and a half loops
    public void Events_FireOncePerLoop_AlsoWhenAFrameJumpsOverThem(float length, float dt, int frames, int expected)
    {
        var clip = Clip("walk", length, true, [Hold("Probe.a", 0)], new AnimationEventData(length / 2, "Say", stringParameter: "step"));
        var (_, probe) = Make(Controller([], Layer("Base Layer", [State("walk", clip)])));
        Step(frames, dt);
        Assert.Equal(Enumerable.Repeat("Say(step)", expected), probe.calls);
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.3f, 10)]    // 3 s across loop ends
    [InlineData(0.2f, 15)]
    public void RootMotion_DeltasSumToTheClipsDisplacement(float dt, int frames)
    {
        var clip = Clip("walk", 1, true, Keys("", "position", [0, 0.5f, 1], 0, 0, 0, 0, 0, 0.5f, 0, 0, 2));
        var (animator, _) = Make(Controller([], Layer("Base Layer", [State("walk", clip)])));
        animator.applyRootMotion = true;
        var sum = Vector3.Zero;
        animator.onAnimatorMove = a => sum += a.deltaPosition;
        Step(frames, dt);
        Assert.Equal(2 * dt * frames, sum.Z, 3);
        Assert.Equal(Vector3.Zero, animator.transform.position);

        animator.onAnimatorMove = null;
        Step(frames, dt);
        Assert.Equal(2 * dt * frames, animator.transform.position.Z, 3);
    }

    [Fact]
    public void BlendTree_MixesTheTwoClipsAroundItsParameter()
    {
        var tree = new AnimatorBlendTree("speed", [
            new AnimatorBlendChild(Clip("idle", 1, true, Hold("Probe.a", 0)), 0),
            new AnimatorBlendChild(Clip("walk", 1, true, Hold("Probe.a", 2)), 1),
            new AnimatorBlendChild(Clip("run", 1, true, Hold("Probe.a", 6)), 3)]);
        var state = new AnimatorState("move", null, 1, true, [], "speedScale", tree);
        var (animator, probe) = Make(Controller([Param("speed", AnimatorParameterType.Float), Param("speedScale", AnimatorParameterType.Float, 1)],
            Layer("Base Layer", [state])));
        foreach (var (speed, expected) in new[] { (0f, 0f), (0.5f, 1f), (2f, 4f), (5f, 6f) })
        {
            animator.SetFloat("speed", speed);
            Step(1, 0.1f);
            Assert.Equal(expected, probe.a, 4);
        }
        animator.SetFloat("speedScale", 0);
        float t = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Step(3, 0.1f);
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void AdditiveLayer_AddsItsDifferenceFromTheRestPose_AndAMaskLimitsALayer()
    {
        var go = new GameObject("hero");
        var head = new GameObject("head");
        head.transform.SetParent(go.transform, false);
        var animator = go.AddComponent<Animator>();
        var baseClip = Clip("base", 1, true, Keys("", "position", [0, 1], 1, 0, 0, 1, 0, 0), Keys("head", "position", [0, 1], 0, 1, 0, 0, 1, 0));
        var nod = Clip("nod", 1, true, Keys("", "position", [0, 1], 0, 5, 0, 0, 5, 0), Keys("head", "position", [0, 1], 0, 0, 3, 0, 0, 3));
        animator.runtimeAnimatorController = Controller([],
            Layer("Base Layer", [State("idle", baseClip)]),
            Layer("Nod", [State("nod", nod)]) with { blending = AnimatorLayerBlending.Additive, weight = 0.5f, mask = ["head"] });
        Step(1, 0.1f);
        Assert.Equal(new Vector3(1, 0, 0), go.transform.localPosition);
        Assert.Equal(new Vector3(0, 1, 1.5f), head.transform.localPosition);
    }
}
