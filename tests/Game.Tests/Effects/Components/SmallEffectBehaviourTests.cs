using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;
using System.Numerics;
using TQ.Tools;
using TQ.Utility;

namespace Game.Tests.Effects.Components;

/// <summary>The small behaviours effect templates carry: the tint fade, the playback speed and the flow cycle.</summary>
public sealed class SmallEffectBehaviourTests : IDisposable
{
    const float Dt = 0.1f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static (EffectFade fade, Material own) Faded(float alpha = 0.8f)
    {
        var go = new GameObject("fx");
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var shared = new Material("fx");
        shared.SetColor(EffectFade.TintColor, new Color(1, 0.5f, 0.25f, alpha));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        var fade = go.AddComponent<EffectFade>();
        return (fade, (Material)renderer.materials[0]!);
    }

    [Fact]
    public void AFade_RisesByItsGrowthPerFrame_AndEndsOnceOnTheFirstFramePastOne()
    {
        var (fade, own) = Faded();
        int calls = 0;
        fade.Play(0, 1, 0.5f, () => calls++);
        Assert.Equal(0f, own.GetColor(EffectFade.TintColor).a, 4);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _engine.Step(1, Dt);
            seen.Add(fade.amount);
        }
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f }, seen.Select(a => MathF.Round(a, 3)));
        Assert.Equal(1, calls);
        Assert.False(fade.isPlaying);
        var tint = own.GetColor(EffectFade.TintColor);
        Assert.Equal((1f, 0.5f, 0.25f, 0.8f), (tint.r, tint.g, tint.b, MathF.Round(tint.a, 3)));   // stored alpha × 1
    }

    [Fact]
    public void ResetFade_HalfWay_KeepsTheHalfWayAlpha_AndNeverCallsBack()
    {
        var (fade, own) = Faded(1);
        int calls = 0;
        fade.Play(1, 0, 1, () => calls++);
        _engine.Step(5, Dt);
        fade.ResetFade();
        _engine.Step(10, Dt);
        Assert.Equal(0.5f, own.GetColor(EffectFade.TintColor).a, 3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AJump_WhileAFadeRuns_StopsIt_SoTheCallbackRunsOnce()
    {
        var (fade, own) = Faded(1);
        int first = 0, second = 0;
        fade.Play(0, 1, 1, () => first++);
        _engine.Step(3, Dt);
        fade.Play(1, 0, 0, () => second++);
        Assert.Equal(0f, own.GetColor(EffectFade.TintColor).a, 4);
        _engine.Step(12, Dt);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(0f, own.GetColor(EffectFade.TintColor).a, 4);
    }

    [Fact]
    public void SetSpeed_OfTheCurrentSpeed_CollectsNothing_AndANewSpeedReachesEmittersAndAnimators()
    {
        var root = new GameObject("fx");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var particles = child.AddComponent<ParticleSystem>();
        var animator = root.AddComponent<Animator>();
        var speed = root.AddComponent<EffectVariableSpeed>();
        speed.SetSpeed(1);
        Assert.Null(speed.particles);
        speed.SetSpeed(2);
        Assert.Equal((2f, 2f, 2f), (speed.speed, particles.simulationSpeed, animator.speed));
    }

    internal static (T component, Material own) OnQuad<T>(Action<T>? configure = null) where T : Script
    {
        var go = new GameObject("uv");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("fx");
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        go.SetActive(true);
        return (c, (Material)renderer.materials[0]!);
    }

    [Fact]
    public void UvScroll_WithANegativeDuration_LogsEveryFrame_AndDoesNotScroll()
    {
        using var log = new CapturedLog();
        var (scroll, own) = OnQuad<UvScrollAnimation>(s => { s.fDurationTime = -1; s.fScrollSpeedX = 1; s.fTilingX = 2; });
        _engine.Step(3, Dt);
        Assert.Equal(3, log.Texts(LogType.Info).Count(t => t.Contains("'fDurationTime' is wrong!")));
        Assert.Equal(0f, scroll.offsetX);
        Assert.Equal(new Vector2(2, 1), own.mainTextureScale);
    }

    [Theory]
    [InlineData(false, 2.1f, false)]   // stops just past one texture length
    [InlineData(true, 2.1f, true)]     // wraps and goes on
    public void UVAnimation_AtHalfALengthPerSecond_StopsOrWrapsPastOne(bool loop, float seconds, bool running)
    {
        var (uv, own) = OnQuad<UVAnimation>(u => { u.uvOffsetSpeed = new Vector2(0.5f, 0); u.bIsLoop = loop; u.pauseTimer = true; });
        _engine.Step((int)MathF.Round(seconds / Dt), Dt);
        Assert.Equal(running, uv.enabled);
        if (loop) Assert.InRange(own.mainTextureOffset.X, 0f, 0.1f);
        else Assert.InRange(own.mainTextureOffset.X, 1f, 1.06f);
    }

    [Theory]
    [InlineData(2f, 1f, 1f, 0.25f, 0.5f, 0.25f, 1f)]   // u = 0.5 mod 2, scales on
    [InlineData(2f, 1f, 1f, 0.75f, 0f, 0f, 0f)]        // u = 1.5 ≥ 1: resting, scales 0
    [InlineData(1f, 2f, 1f, 0.25f, 0.25f, 0.5f, 1f)]   // y is faster: v drives
    [InlineData(0f, 0f, 1f, 0.5f, 0f, 0f, 0f)]         // no speed: zeros, not a NaN
    public void FlowTime_CyclesOnTheFasterAxis_AndRestsForSpaceTime(float xs, float ys, float space, float t, float u, float v, float z)
    {
        var flow = new GameObject("flow").AddComponent<FlowTime>();
        (flow.xSpeed, flow.ySpeed, flow.SpaceTime, flow.xScale, flow.yScale) = (xs, ys, space, 1, 1);
        var p = flow.Params(t);
        Assert.Equal((u, v, z, z), (p.X, p.Y, p.Z, p.W));
    }

    [Fact]
    public void DelayPlay_HidesForItsDelay_AndADisablingMeanwhileKeepsItHidden()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var renderer = go.AddComponent<MeshRenderer>();
        var particles = go.AddComponent<ParticleSystem>();
        var delay = go.AddComponent<DelayPlay>();
        delay.delayTime = 0.5f;
        go.SetActive(true);
        _engine.Step(4, Dt);
        Assert.Equal((false, false), (renderer.enabled, particles.isPlaying));
        _engine.Step(2, Dt);
        Assert.Equal((true, true), (renderer.enabled, particles.isPlaying));
        go.SetActive(false);
        go.SetActive(true);                 // hidden and restarted
        _engine.Step(2, Dt);
        delay.enabled = false;
        _engine.Step(10, Dt);
        Assert.False(renderer.enabled);
    }

    [Fact]
    public void TrailHelper_ZeroesTheLifetimeForATenthOfASecond_OrLogsAMissingTrail()
    {
        using var log = new CapturedLog();
        var go = new GameObject("trail");
        go.SetActive(false);
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.7f;
        go.AddComponent<TrailRendererHelper>();
        go.SetActive(true);
        Assert.Equal(0f, trail.time);
        _engine.Step(1, 0.05f);
        Assert.Equal(0f, trail.time);
        _engine.Step(1, 0.06f);
        Assert.Equal(0.7f, trail.time);
        new GameObject("bare").AddComponent<TrailRendererHelper>();
        Assert.True(log.Has(LogType.Error, "[TrailRendererHelper.Awake] invalid TrailRenderer."));
    }

    [Theory]
    [InlineData(RenderMode.Billboard, 0f, 0.6f, 0.8f)]             // toward (0, 3, 4) from the origin
    [InlineData(RenderMode.HorizontalBillboard, 0f, 1f, 0f)]
    [InlineData(RenderMode.VerticalBillboard, 0f, 0f, 1f)]
    public void FaceToCamera_TurnsByItsMode(RenderMode mode, float x, float y, float z)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, 4);
        var face = new GameObject("billboard").AddComponent<FaceToCamera>();
        face.faceType = mode;
        _engine.Step(2, Dt);
        var f = face.transform.forward;
        Assert.Equal((x, y, z), (MathF.Round(f.X, 3), MathF.Round(f.Y, 3), MathF.Round(f.Z, 3)));
    }
}

/// <summary>The scroll's frame-rate independence, each rate on a fresh engine so both start at game time 0.</summary>
public sealed class UvScrollFrameRateTests
{
    [Theory]
    [InlineData(0f)]     // constant rate
    [InlineData(2f)]     // shaped by the curve over game time / duration
    public void UvScroll_ReachesOneOffset_At30And60FramesPerSecond(float duration)
    {
        float At(int fps)
        {
            using var engine = new TestEngine();
            var (scroll, own) = SmallEffectBehaviourTests.OnQuad<UvScrollAnimation>(s => { s.fDurationTime = duration; s.fScrollSpeedX = 1; s.fStartOffsetX = 0.5f; });
            engine.Step(fps, 1f / fps);
            Assert.Equal(0.5f + scroll.offsetX, own.mainTextureOffset.X, 4);
            return scroll.offsetX;
        }
        float slow = At(30), fast = At(60);
        Assert.True(slow > 0.1f);
        Assert.Equal(slow, fast, 1);
    }
}
