using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// An entity's common shader view as the game reaches it: entities made from Lua, renderers on their model roots
/// handed to the view as the model loaders do, the looks asked for by bus messages sent from Lua and timed by the
/// render manager's frame loop.
/// </summary>
public sealed class CommonShaderViewTests : EntityFixture
{
    readonly RenderManager _render;

    public CommonShaderViewTests()
    {
        App.AddManager(typeof(RenderManager), null);
        _render = AppFacade.renderManager!;
        _render.Init();
        CharacterShaders.Register();
    }

    CommonShaderView View(long id, bool npc = false) =>
        Create<EntityPortal>("Creation", $"id = {id}, isNpc = {(npc ? "true" : "false")}", "actor" + id).shaderView!;

    static MeshRenderer Part(CommonShaderView view, Material material)
    {
        var go = new GameObject("Part");
        go.transform.SetParent(view.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        view.RegisterRenderer(r);
        return r;
    }

    static Material Own(MeshRenderer r) => Assert.IsType<Material>(r.sharedMaterial);

    void Send(string name, string body) => Lua($"AppFacade.instance:SendMessageCommand(\"{name}\", {body})");

    [Fact]
    public void Dissolves_AlternateBlueThenRed_AcrossViews()
    {
        var a = View(5);
        var b = View(6);
        Part(a, new Material("Char"));
        Part(b, new Material("Char"));
        a.PlayDissolve(1, false);
        b.PlayDissolve(1, false);
        a.PlayDissolve(1, false);
        Assert.Equal([CommonShaderView.blue, CommonShaderView.red, CommonShaderView.blue], _render.dissolveList.Select(d => d.dissolveColor));
    }

    [Theory]
    [InlineData(2000, 2460, 2000)]
    [InlineData(2900, 2460, 2000)]
    [InlineData(3000, 3000, 3000)]
    public void UnregisteredMode_MovesOnlyTheQueue(int queue, int registered, int unregistered)
    {
        var view = View(5, npc: true);
        var m = new Material("Char") { renderQueue = queue };
        var r = Part(view, m);
        Assert.Same(m, r.sharedMaterial);
        Assert.Equal(registered, m.renderQueue);
        view.UnregisterRenderer(r);
        Assert.Equal(unregistered, m.renderQueue);
    }

    [Fact]
    public void RegisteredRenderer_DrawsItsOwnCopy_WithoutTheHighlight_AndGetsItsMaterialBackOnUnregister()
    {
        var view = View(5);
        var source = new Material("Char") { renderQueue = 2000 };
        source.EnableKeyword("HIGH_LIGHT_ON");
        var r = Part(view, source);
        var copy = Own(r);
        Assert.NotSame(source, copy);
        Assert.Equal((2460, false), (copy.renderQueue, copy.IsKeywordEnabled("HIGH_LIGHT_ON")));
        Assert.Equal(2000, source.renderQueue);
        view.UnregisterRenderer(r);
        Assert.Same(source, r.sharedMaterial);
        Assert.Empty(view.renderers);
    }

    [Fact]
    public void Highlight_ByMessageFromLua_LightsTheEntitysRenderersOnce_ForTheDefaultTenthOfASecond()
    {
        var view = View(5);
        var r = Part(view, new Material("Char"));
        var after = Listener.On(new GameObject("After"), "HIGHLIGHT_MODEL");

        Send("HIGHLIGHT_MODEL", "{ id = 6 }");
        Assert.False(Own(r).IsKeywordEnabled("HIGH_LIGHT_ON"));
        Assert.Equal(["HIGHLIGHT_MODEL"], after.Heard);

        Send("HIGHLIGHT_MODEL", "{ id = 5 }");
        Assert.True(Own(r).IsKeywordEnabled("HIGH_LIGHT_ON"));
        Assert.Single(after.Heard);
        Assert.Single(_render.highLightList);
        Engine.Step(1, 0.05f);
        Engine.Step(1, 0.04f);
        Assert.True(Own(r).IsKeywordEnabled("HIGH_LIGHT_ON"));
        Engine.Step(2, 0.02f);
        Assert.False(Own(r).IsKeywordEnabled("HIGH_LIGHT_ON"));
    }

    [Fact]
    public void Slowdown_TintsForItsTime_ThenTheEarlierMaterialComesBack_AndASecondOneWaits()
    {
        var view = View(5);
        var r = Part(view, new Material("Char"));
        var before = r.sharedMaterial;

        Send("SLOWDOWN_MODEL", "{ id = 5 }");
        var tint = Own(r);
        Assert.Equal("Char/SpecialState", tint.shaderName);
        Assert.Equal(new Color(0.45f, 0.75f, 1, 1), tint.GetColor("_Color"));

        Send("SLOWDOWN_MODEL", "{ id = 5, color = { 1, 0, 0, 1 }, duration = 5 }");
        Assert.Equal(new Color(0.45f, 0.75f, 1, 1), tint.GetColor("_Color"));
        Assert.Single(_render.specialStateList);

        Engine.Step(8, 0.02f);
        Assert.Same(before, r.sharedMaterial);
        Assert.Empty(_render.specialStateList);
    }

    [Fact]
    public void Dissolve_ReachesRegisteredRenderers_WithTheDissolveCopyAndTimedCutout()
    {
        var view = View(5);
        var r = Part(view, new Material("Char"));
        view.PlayDissolve(1, false);
        Assert.Equal("Char/Dissolve", Own(r).shaderName);
        Engine.Step(5, 0.1f);
        Assert.Equal(0.5f, r.propertyBlock!.GetFloat("_DissolveCutout"), 2);
    }

    [Fact]
    public void XRay_OnAndOff_PutsTheCopysOwnShaderBack()
    {
        var view = View(5);
        var r = Part(view, new Material("Char") { renderQueue = 2000 });
        view.PlayXRay(true);
        Assert.Equal(("Char_XRay", 2454), (Own(r).shaderName, Own(r).renderQueue));
        view.PlayXRay(false);
        Assert.Equal(("Char", 2460), (Own(r).shaderName, Own(r).renderQueue));

        view.PlayTransparent(true);
        Assert.Equal(("Char_Transparent", "Transparent"), (Own(r).shaderName, Own(r).GetTag("RenderType")));
        view.PlayTransparent(false);
        Assert.Equal(("Char", ""), (Own(r).shaderName, Own(r).GetTag("RenderType")));
    }

    [Fact]
    public void CopyReleasedByOneEntity_InXRay_ReachesTheNextEntityClean()
    {
        var source = new Material("Char") { renderQueue = 2000 };
        var first = View(5);
        var r1 = Part(first, source);
        var copy = Own(r1);
        first.PlayXRay(true);
        first.ClearShaderView();
        Assert.Same(source, r1.sharedMaterial);

        var second = View(6);
        var r2 = Part(second, source);
        Assert.Same(copy, r2.sharedMaterial);
        Assert.Equal(("Char", 2460), (copy.shaderName, copy.renderQueue));
    }
}
