using Engine;
using Engine.Animation;
using Engine.Assets;
using Game.Tests.Core;
using TQ.FwGame;

namespace Game.Tests.View;

/// <summary>The animator view over controllers made in code: guarded parameters, skills, the disengage layers, hit-stop and the layer blends.</summary>
public sealed class AnimatorViewTests : FrameworkFixture
{
    static readonly string[] AllLayers = ["SkillLayer", "DisengageIdleLayer", "DisengageRunLayer", "FlyLayer", "FlyBoostLayer", "MountLayer"];

    static AnimatorController Controller(params string[] layers)
    {
        var clip = new AnimationClip("still", 1, true, [], []);
        AnimatorState[] States() => [new("empty", null, 1, true, []), new("idle", clip, 1, true, []), new("attack", clip, 1, false, [])];
        var all = new List<AnimatorLayer> { new("Base Layer", 1, "idle", States(), []) };
        all.AddRange(layers.Select(l => new AnimatorLayer(l, 0, "empty", States(), [])));
        AnimatorParameter P(string name, AnimatorParameterType type) => new(name, type, 0);
        return new AnimatorController("test",
            [P("moving", AnimatorParameterType.Bool), P("speIdle", AnimatorParameterType.Float), P("count", AnimatorParameterType.Int),
             P("skill_break", AnimatorParameterType.Trigger), P("skill1", AnimatorParameterType.Trigger), P("skillSpeed", AnimatorParameterType.Float)],
            all);
    }

    static T View<T>(params string[] layers) where T : AnimatorView
    {
        var go = new GameObject("Model");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(layers);
        var view = go.AddComponent<T>();
        view.InitAnimatorView(7);
        return view;
    }

    static AnimatorView View(params string[] layers) => View<AnimatorView>(layers);

    public static TheoryData<string, bool> Setters => new()
    {
        { "bool", true }, { "bool", false }, { "float", true }, { "float", false }, { "int", true }, { "int", false }, { "trigger", true }, { "trigger", false },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Setters_ActOnlyOnParametersTheControllerHas(string kind, bool known)
    {
        var view = View();
        var anim = view.anim!;
        var (name, missing) = kind switch { "bool" => ("moving", "absentBool"), "float" => ("speIdle", "absentFloat"), "int" => ("count", "absentInt"), _ => ("skill1", "absentTrigger") };
        int hash = Animator.StringToHash(known ? name : missing);
        switch (kind)
        {
            case "bool": view.SetBool(hash, true); break;
            case "float": view.SetFloat(hash, 0.5f); break;
            case "int": view.SetInt(hash, 3); break;
            default: view.SetTrigger(hash, true); break;
        }
        float value = kind switch { "bool" => anim.GetBool(name) ? 1 : 0, "float" => anim.GetFloat(name), "int" => anim.GetInteger(name), _ => anim.GetBool(name) ? 1 : 0 };
        float expected = !known ? 0 : kind switch { "float" => 0.5f, "int" => 3, _ => 1 };
        Assert.Equal(expected, value);
        Assert.Equal(known, view.ContainsParameter(hash));
    }

    [Fact]
    public void ChangeAnimSpeed_TakesZeroAsOne_AndChangesNothingDuringAFreeze()
    {
        var view = View();
        view.ChangeAnimSpeed(0);
        Assert.Equal(1, view.anim!.speed);
        view.ChangeAnimSpeed(2);
        Assert.Equal(2, view.anim.speed);
        view.StartFrameFreeze();
        view.ChangeAnimSpeed(3);
        Assert.Equal(0, view.anim.speed);
        view.StopFrameFreeze();
        Assert.Equal(1, view.anim.speed);
    }

    [Fact]
    public void ASkillState_StartsAtOnceAtNormalisedTimeThreeHundredths_OnTheSkillLayer()
    {
        var view = View(AllLayers);
        view.PlaySkillAnim("attack", 0.25f, 1.5f, false);
        var state = view.anim!.GetCurrentAnimatorStateInfo(view.skillLayerAll);
        Assert.Equal(("attack", 0.03f), (state.name, state.normalizedTime));
        Assert.Equal(1.5f, view.anim.GetFloat("skillSpeed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EmptySkill_WithoutASkillLayerOnlyBreaks_WithOnePlaysLikeAnySkill(bool skillLayer)
    {
        var view = skillLayer ? View(AllLayers) : View("DisengageIdleLayer", "DisengageRunLayer");
        view.SetDisengageLayer();
        view.PlaySkillAnim("empty", 0, 1, false);
        Assert.Equal(skillLayer ? 0 : 1, view.anim!.GetLayerWeight(view.disengageIdleLayer));
        Assert.Equal("empty", view.anim.GetCurrentAnimatorStateInfo(view.skillLayerAll).name);
        Assert.Equal(skillLayer ? 1 : 0, view.skillLayerAll);
    }

    [Fact]
    public void StopSkillAnim_ResetsTheRememberedTrigger_ThenFiresSkillBreak()
    {
        var view = View(AllLayers);
        view.PlaySkillAnim("skill1", 0, 1, true);
        Assert.True(view.anim!.GetBool("skill1"));
        Assert.Equal("skill1", view.cacheSkillName);

        view.StopSkillAnim();

        Assert.False(view.anim.GetBool("skill1"));
        Assert.True(view.anim.GetBool("skill_break"));
        Assert.Null(view.cacheSkillName);
    }

    [Theory]
    [InlineData(true, false, false, false, 0f, 0f)]
    [InlineData(false, true, true, false, 0f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(false, false, false, true, 0f, 1f)]
    [InlineData(false, false, false, false, 1f, 0f)]
    public void DisengageWeights_FollowTheOwnersState(bool dead, bool swimming, bool running, bool jumping, float idle, float run)
    {
        var view = View(AllLayers);
        (view.entityDead, view.isSwimming, view.isRunning, view.isJumping) = (dead, swimming, running, jumping);
        view.SetDisengageLayer();
        Assert.Equal((idle, run), (view.anim!.GetLayerWeight(view.disengageIdleLayer), view.anim.GetLayerWeight(view.disengageRunLayer)));
    }

    [Fact]
    public void DisengageWeights_NeedBothLayers()
    {
        var view = View("DisengageIdleLayer");
        view.isRunning = true;
        view.SetDisengageLayer();
        Assert.Equal(0, view.anim!.GetLayerWeight(view.disengageIdleLayer));
    }

    /// <summary>First freeze, second freeze asked 0.05 s later, and when (seconds from the first) the controller runs again.</summary>
    [Theory]
    [InlineData(1.0f, 0.1f, 1.0f)]    // the longer freeze goes on
    [InlineData(0.1f, 1.0f, 1.05f)]   // the longer request replaces the shorter freeze
    [InlineData(0.2f, 0.2f, 0.25f)]
    public void HitStop_KeepsTheFreezeThatEndsLater(float first, float second, float resumes)
    {
        var view = View();
        view.FrameFreeze(first);
        Engine.Step(5, 0.01f);
        view.FrameFreeze(second);
        float t = 0.05f;
        while (view.freeze && t < 3)
        {
            Assert.Equal(0, view.anim!.speed);
            Engine.Step(1, 0.01f);
            t += 0.01f;
        }
        Assert.Equal(resumes, t, 0.025f);
        Assert.Equal((1f, 0f), (view.anim!.speed, view.freezeEndTime));
    }

    [Fact]
    public void HitStop_AfterAnOpenFreeze_StartsARoutineWhoseEndAlsoEndsTheOpenFreeze()
    {
        var view = View();
        view.StartFrameFreeze();
        Assert.Null(view.frameFreezeRoutine);
        view.FrameFreeze(0.1f);
        Assert.NotNull(view.frameFreezeRoutine);
        Engine.Step(8, 0.01f);
        Assert.True(view.freeze);
        Engine.Step(5, 0.01f);
        Assert.False(view.freeze);
        Assert.Equal(1, view.anim!.speed);
    }

    [Theory]
    [InlineData(0.3f, true, 9)]
    [InlineData(0.3f, false, 9)]
    [InlineData(0.02f, true, 0)]
    public void FlyBoost_BlendsInWholeFrameSteps_AndEndsExactly(float transTime, bool boost, int steps)
    {
        var view = View(AllLayers);
        view.anim!.SetLayerWeight(view.flyBoostLayer, boost ? 0 : 1);
        view.boostLayerTransTime = transTime;
        view.ChangeFlyBoost(boost, null);
        var weights = new List<float> { view.anim.GetLayerWeight(view.flyBoostLayer) };
        for (int i = 0; i < 12; i++)
        {
            Engine.Step();
            weights.Add(view.anim.GetLayerWeight(view.flyBoostLayer));
        }
        float end = boost ? 1 : 0;
        // The first step is taken inside the call; the last of the steps lands exactly on the end.
        Assert.Equal(Math.Max(steps - 1, 0), weights.IndexOf(end));
        Assert.Equal(Math.Max(steps - 1, 0), weights.Count(w => w != end));
        Assert.All(weights.Skip(steps), w => Assert.Equal(end, w));
    }

    [Fact]
    public void FlyLayerBlend_EasesARiseByAFifth_AndSetsAFallAtOnce()
    {
        var view = View(AllLayers);
        view.LerpFlyLayerWeight(1);
        var weights = new List<float> { view.GetFlyLayerWeight() };
        for (int i = 0; i < 15; i++)
        {
            Engine.Step();
            weights.Add(view.GetFlyLayerWeight());
        }
        Assert.Equal(0.2f, weights[0], 3);
        Assert.Equal(0.36f, weights[1], 3);
        Assert.Equal(1f, weights[^1]);
        Assert.True(weights.Count(w => w < 1) >= 8);

        view.LerpFlyLayerWeight(0);
        Assert.Equal(0, view.GetFlyLayerWeight());
    }

    [Fact]
    public void FlyLayerBlend_ANewBlendStopsTheOlderOne()
    {
        var view = View(AllLayers);
        view.LerpFlyLayerWeight(1);
        Engine.Step(2);
        view.LerpFlyLayerWeight(0);
        Engine.Step(20);
        Assert.Equal(0, view.GetFlyLayerWeight());
    }

    [Fact]
    public void MissingLayersAndParameters_AreIgnoredWithoutAnException()
    {
        var view = View();
        Assert.Equal(-1, view.flyLayer);
        view.SetFlyLayerWeight(1);
        view.LerpMountLayerWeight(1);
        view.ChangeFlyBoost(true, null);
        Engine.Step(12);
        view.StartMove(2);
        view.StopMove();
        view.OnSkillAnimEnd();
        Assert.Equal(0, view.GetMountLayerWeight());
        var bare = new GameObject("Bare").AddComponent<AnimatorView>();
        bare.InitAnimatorView(0);
        bare.PlaySkillAnim("attack", 0, 2, false);
        bare.StartMove(2);
        Assert.Null(bare.anim);
    }

    [Fact]
    public void RootMotion_ReachesTheListenerOnlyWhileEnabled_AndNeverMovesTheObject()
    {
        var go = new GameObject("Model");
        var clip = new AnimationClip("walk", 1, true, [new AnimationCurveData("", "localPosition", "linear", [0, 1], [0, 0, 0, 0, 0, 2])], []);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("walker", [], [new AnimatorLayer("Base", 1, "walk", [new AnimatorState("walk", clip, 1, true, [])], [])]);
        var view = go.AddComponent<AvatarAnimatorView>();
        view.InitAnimatorView(1);
        var moved = System.Numerics.Vector3.Zero;
        view.RegisterAnimPosChangeListener(d => moved += d);

        Engine.Step(10, 0.05f);
        Assert.Equal(System.Numerics.Vector3.Zero, moved);
        view.EnableAnimMove(true);
        var at = go.transform.position;
        Engine.Step(10, 0.05f);
        Assert.True(moved.Z > 0.5f, $"moved {moved}");
        Assert.Equal(at, go.transform.position);
        view.EnableAnimMove(false);
        var before = moved;
        Engine.Step(5, 0.05f);
        Assert.Equal(before, moved);
    }
}
