using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;
using Engine.UI;
using Framework;

namespace Game.Tests.Effects.Components;

public sealed class SortingAndFadeTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static MeshRenderer Quad(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        return go.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void SortingShift_IsAppliedFromTheInitialOrder_RestoredOnDisabling_AndNotCompounded()
    {
        var root = new GameObject("root");
        var plain = Quad("plain", root.transform);
        plain.sortingOrder = 3;
        var played = Quad("played", root.transform);
        var player = played.gameObject.AddComponent<CustomPlayEffects>();
        player.m_SortingOrder = 5;
        var shift = root.AddComponent<RendererSortingOrder>();
        shift.m_ChangeSortingOrder = 10;
        _engine.Step(2, 0.1f);
        Assert.Equal((13, 15, 15), (plain.sortingOrder, played.sortingOrder, player.m_SortingOrder));
        shift.enabled = false;
        Assert.Equal((3, 5, 5), (plain.sortingOrder, played.sortingOrder, player.m_SortingOrder));
        shift.enabled = true;
        _engine.Step(2, 0.1f);
        Assert.Equal((13, 15, 15), (plain.sortingOrder, played.sortingOrder, player.m_SortingOrder));
    }

    [Fact]
    public void RenderQueueModifier_Defaults_PutEveryRendererAtOne_AndUIMeshOrderAppliesOnWaking()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var a = Quad("a", root.transform);
        var b = Quad("b", a.transform);
        b.sortingOrder = 40;
        root.AddComponent<RenderQueueModifier>();
        var ui = Quad("ui");
        ui.gameObject.AddComponent<UIMeshOrder>();
        root.SetActive(true);
        _engine.Step(1, 0.1f);
        Assert.Equal((1, 1), (a.sortingOrder, b.sortingOrder));
        Assert.Equal(201, ui.sortingOrder);
    }

    static (MatAlphaOut fade, Material material) Faded(Action<MatAlphaOut>? configure = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var shared = new Material("Engine/Forward", "fx");
        shared.SetColor("_Color", new Color(1, 0.5f, 0.25f, 0.8f));
        go.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var fade = go.AddComponent<MatAlphaOut>();
        fade.MatAlphaOutType = MatAlphaOutType.MeshRenderer;
        configure?.Invoke(fade);
        go.SetActive(true);
        return (fade, fade.mat!);
    }

    [Fact]
    public void DefaultFade_HoldsForTheDelay_FallsLinearly_AndDisablingRestoresTheColour()
    {
        var (fade, m) = Faded();
        // Steps of 1/16 s: the delay passes in the 13th (0.8125 s), whose time already counts into the fade.
        var expected = new List<float>();
        for (int i = 1; i <= 12; i++) expected.Add(0.8f);
        for (int i = 1; i <= 6; i++) expected.Add(0.8f - 0.125f * i);
        expected.AddRange([0f, 0f]);
        var seen = new List<float>();
        for (int i = 0; i < expected.Count; i++) { fade.Step(0.0625f); seen.Add(m.GetColor("_Color").a); }
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], seen[i], 3);
        fade.gameObject.SetActive(false);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.8f), m.GetColor("_Color"));
    }

    [Fact]
    public void FadeOfNoDuration_JumpsToZeroWhenItsDelayPasses()
    {
        var (fade, m) = Faded(f => f.fadeOutTime = 0);
        fade.Step(0.5f);
        Assert.Equal(0.8f, m.GetColor("_Color").a, 4);
        fade.Step(0.5f);
        Assert.Equal(0f, m.GetColor("_Color").a);
    }

    [Theory]
    // stages: (start, end, fromCurrent, alpha255), alpha after each second of 0.1 s steps
    [InlineData(new[] { 0f, 128f }, false, true, 128f / 255f)]
    [InlineData(new[] { 0f, 1f, 0.5f, 0f }, true, false, 0f)]
    public void Stages_EndOnTheirEndAlpha(float[] alphas, bool secondFromCurrent, bool alpha255, float end)
    {
        var (fade, m) = Faded(f =>
        {
            for (int i = 0; i < alphas.Length; i += 2)
                f.matAlphaOutDatas.Add(new MatAlphaOutData { fadeStartTime = 0.2f, fadeOutTime = 0.2f, startAlpha = alphas[i], endAlpha = alphas[i + 1], isAlpha255 = alpha255, isUseCurAlphaAsStartAlpha = i > 0 && secondFromCurrent });
        });
        for (int i = 0; i < 30; i++) fade.Step(0.05f);
        Assert.Equal(end, m.GetColor("_Color").a, 4);
        Assert.True(fade.isOver);
    }

    [Fact]
    public void StageFromTheCurrentAlpha_StartsWhereThePreviousStageEnded()
    {
        var (fade, m) = Faded(f =>
        {
            f.matAlphaOutDatas.Add(new MatAlphaOutData { fadeStartTime = 0, fadeOutTime = 0.2f, startAlpha = 0, endAlpha = 1 });
            f.matAlphaOutDatas.Add(new MatAlphaOutData { fadeStartTime = 0.2f, fadeOutTime = 0.4f, endAlpha = 0, isUseCurAlphaAsStartAlpha = true });
        });
        for (int i = 0; i < 4; i++) fade.Step(0.05f);
        Assert.Equal(1f, m.GetColor("_Color").a, 4);
        for (int i = 0; i < 3; i++) fade.Step(0.05f);
        Assert.Equal(1f, m.GetColor("_Color").a, 4); // through the second stage's delay
        for (int i = 0; i < 4; i++) fade.Step(0.05f);
        Assert.Equal(0.5f, m.GetColor("_Color").a, 3); // halfway down from 1, not from the first stage's 0
    }

    [Fact]
    public void WeaponTrailCopies_DieWithTheComponent()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var trail = go.AddComponent<WeaponTrail>();
        var shared = new Material("Engine/Forward", "trail");
        trail.material = shared;
        var fade = go.AddComponent<MatAlphaOut>();
        fade.MatAlphaOutType = MatAlphaOutType.XWeaponTrail;
        go.SetActive(true);
        var copy = trail.material!;
        Assert.NotSame(shared, copy);
        EngineObject.Destroy(go);
        _engine.Step(1, 0.1f);
        Assert.True(copy.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void Mask_WritesTheCornersAtTheOrigin_OnAMoveAndOnAResize_UpToTheFirstEmptySlot()
    {
        var rect = RectTransform.Create("panel");
        rect.sizeDelta = new Vector2(2, 4);
        var first = new Material("Engine/Forward");
        var third = new Material("Engine/Forward");
        var mask = rect.gameObject.AddComponent<MaskParticle>();
        mask.materialList = [first, null, third];
        _engine.Step(1, 0.1f);
        Assert.Equal((-1f, -2f, 1f, 2f), (first.GetFloat("_MinX"), first.GetFloat("_MinY"), first.GetFloat("_MaxX"), first.GetFloat("_MaxY")));
        rect.position = new Vector3(3, 0, 0);
        _engine.Step(1, 0.1f);
        Assert.Equal(2f, first.GetFloat("_MinX"));
        rect.sizeDelta = new Vector2(4, 4);
        _engine.Step(1, 0.1f);
        Assert.Equal(5f, first.GetFloat("_MaxX"));
        Assert.False(third.HasProperty("_MinX"));
    }
}
