using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// The entity shader view over renderers handed to it: dissolve parameters and timing stepped by the frame loop,
/// x-ray and shared materials, the player position, the monster dissolve, the stored distances, and which view
/// answers a highlight message.
/// </summary>
public sealed class ShaderViewTests : EntityFixture
{
    static (T view, MeshRenderer r, Material shared) NewView<T>(long id = 5) where T : ShaderView
    {
        var go = new GameObject("Model");
        var view = go.AddComponent<T>();
        view.InitShaderView(id);
        var r = go.AddComponent<MeshRenderer>();
        var shared = new Material("Char", "body");
        r.sharedMaterial = shared;
        view.RegisterRenderer(r);
        return (view, r, shared);
    }

    static Material Drawn(Renderer r) => Assert.IsType<Material>(r.sharedMaterial);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 0.25f)]
    [InlineData(10, 0.5f)]
    [InlineData(15, 0.75f)]
    public void DissolveParam_FollowsTheAmount_WithTheEdgeWidth(int frames, float a)
    {
        var (view, r, shared) = NewView<ShaderView>();
        view.PlayDissolve(0, 2, false);
        Engine.Step(frames, 0.1f);
        var drawn = Drawn(r);
        Assert.NotSame(shared, drawn);
        Assert.EndsWith(" (Instance)", drawn.name);
        var p = drawn.GetVector("_DissolveParam");
        Assert.Equal(a, p.X, 3);
        Assert.Equal(a + 0.03f, p.Y, 3);
        Assert.Equal(-1 / 0.03f, p.Z, 2);
        Assert.Equal(a / 0.03f, p.W, 2);
        Assert.True(drawn.IsKeywordEnabled("_BURNEFFECT_ON"));
    }

    [Fact]
    public void RevertDissolveOfTwoSeconds_StartsFullyDissolved_AndEndsWithBothKeywordsOff()
    {
        var (view, r, shared) = NewView<ShaderView>();
        view.PlayDissolve(1, 2, true);
        var drawn = Drawn(r);
        Assert.Equal(1, drawn.GetVector("_DissolveParam").X);
        Assert.True(drawn.IsKeywordEnabled("_STONEEFFECT_ON"));
        Engine.Step(19, 0.1f);
        Assert.True(view.isInDissolve);
        Engine.Step(2, 0.1f);
        Assert.False(view.isInDissolve);
        Assert.False(drawn.IsKeywordEnabled("_STONEEFFECT_ON") || drawn.IsKeywordEnabled("_BURNEFFECT_ON"));
        Assert.Same(shared, r.sharedMaterial);
    }

    [Fact]
    public void XRayOnThenOff_WithNoOtherLook_PutsTheSharedMaterialsBack()
    {
        var (view, r, shared) = NewView<ShaderView>();
        view.EnableXRay(true);
        Assert.True(Drawn(r).IsKeywordEnabled("_XRAY_ON"));
        Assert.False(shared.IsKeywordEnabled("_XRAY_ON"));
        view.EnableXRay(false);
        Assert.Same(shared, r.sharedMaterial);
    }

    [Theory]
    [InlineData(0f, 1000f)]
    [InlineData(-1f, 1f / 1.001f)]
    [InlineData(4f, 1f / 4.001f)]
    public void PlayerPosition_IsPublishedEachFrame_WithTheRadiusFactor(float radius, float factor)
    {
        var (view, _, _) = NewView<ShaderView>();
        var player = new GameObject("Player").transform;
        player.position = new Vector3(1, 2, 3);
        view.SetPlayerTransform(player, radius);
        Engine.Step();
        var pos = ShaderGlobals.current.GetVector("_PlayerPos");
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(pos.X, pos.Y, pos.Z));
        Assert.Equal(factor, pos.W, 2);
    }

    [Theory]
    [InlineData(0, -0.2f)]
    [InlineData(5, 0.15f)]
    [InlineData(8, 0.36f)]
    public void MonsterDissolvePower_IsAmountTimesPointSevenMinusPointTwo(int frames, float power)
    {
        var (view, r, _) = NewView<MonsterShaderView>();
        view.PlayDissolve(1);
        Engine.Step(frames, 0.1f);
        var m = Assert.Single(view.materials);
        Assert.True(m.IsKeywordEnabled("_DISSOLVEEFFECT_ON"));
        Assert.Equal(power, m.GetFloat("_DissolvePower"), 3);
    }

    [Fact]
    public void StoredDistances_AreWrittenBackOnlyByTheFirstInitialisation()
    {
        var (view, _, _) = NewView<ShaderView>();
        Assert.True(StoredSettings.HasKey(ShaderView.MATERIAL_LOD1_DISTANCE_KEY));
        StoredSettings.DeleteKey(ShaderView.MATERIAL_LOD1_DISTANCE_KEY);
        view.InitShaderView(5);
        new GameObject("Other").AddComponent<ShaderView>().InitShaderView(6);
        Assert.False(StoredSettings.HasKey(ShaderView.MATERIAL_LOD1_DISTANCE_KEY));
    }

    [Fact]
    public void HighlightMessage_WithoutDuration_LightsTheRimForATenthOfASecond()
    {
        var (_, r, _) = NewView<ShaderView>();
        Lua("AppFacade.instance:SendMessageCommand('HIGHLIGHT_MODEL', { id = 5 })");
        Assert.True(Drawn(r).IsKeywordEnabled("_RIMEFFECT_ON"));
        Assert.Equal(0.5f, Drawn(r).GetFloat("_RimPower"));
        Engine.Step(9, 0.01f);
        Assert.True(Drawn(r).IsKeywordEnabled("_RIMEFFECT_ON"));
        Engine.Step(2, 0.01f);
        Assert.Equal("body", r.sharedMaterial!.name);
    }

    [Fact]
    public void HighlightMessage_OnAnEntityWithBothViews_LightsOnceInTheCommonView()
    {
        App.AddManager(typeof(RenderManager), null);
        AppFacade.renderManager!.Init();
        var entity = Create<EntityPortal>("Creation", "id = 5");
        var common = entity.shaderView!;
        var own = common.gameObject.AddComponent<ShaderView>();
        own.InitShaderView(5);
        var r = new GameObject("Part").AddComponent<MeshRenderer>();
        r.transform.SetParent(common.transform, false);
        r.sharedMaterial = new Material("Char");
        common.RegisterRenderer(r);

        Lua("AppFacade.instance:SendMessageCommand('HIGHLIGHT_MODEL', { id = 5 })");
        Assert.True(Drawn(r).IsKeywordEnabled("HIGH_LIGHT_ON"));
        Assert.False(Drawn(r).IsKeywordEnabled("_RIMEFFECT_ON"));
        Assert.False(own.isInHighLight);
        Assert.Single(AppFacade.renderManager.highLightList);
    }
}
