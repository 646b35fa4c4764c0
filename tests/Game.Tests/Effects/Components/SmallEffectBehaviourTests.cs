using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;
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
}
