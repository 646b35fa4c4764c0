using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// The render manager as the manager set holds it: reuse of material copies, the timed lists of its frame loop,
/// the shader variants, the stencil by scroll layer and the enhancement-level sets over real bundles.
/// </summary>
public sealed class RenderManagerTests : EntityFixture
{
    readonly RenderManager _render;

    public RenderManagerTests()
    {
        App.AddManager(typeof(RenderManager), null);
        _render = AppFacade.renderManager!;
        _render.Init();
        CharacterShaders.Register();
    }

    static MeshRenderer NewRenderer(params Material?[] materials)
    {
        var r = new GameObject("Part").AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    [Fact]
    public void GetMaterial_AfterRelease_GivesTheSameCopy_AndAnotherSourceANewOne()
    {
        var body = new Material("Char", "body");
        var copy = _render.GetMaterial(body);
        Assert.Equal(body.InstanceId.ToString(), copy.name);
        _render.ReleaseMaterial(copy);
        Assert.Same(copy, _render.GetMaterial(body));
        Assert.NotSame(copy, _render.GetMaterial(body));
        Assert.NotSame(copy, _render.GetMaterial(new Material("Char", "head")));
    }

    [Fact]
    public void ReleasedCopy_InAnXRayLook_IsCleanForTheNextTaker()
    {
        var body = new Material("Char", "body") { renderQueue = 2000 };
        var copy = _render.GetMaterial(body);
        var r = NewRenderer(copy);
        _render.ChangeToXRayShader(body, copy, r);
        _render.ChangeToTransparentShader(body, copy, r, true);
        Assert.Equal("Char_Transparent", copy.shaderName);
        _render.ReleaseMaterial(copy);

        var again = _render.GetMaterial(body);
        Assert.Same(copy, again);
        Assert.Equal(("Char", 2000, ""), (again.shaderName, again.renderQueue, again.GetTag("RenderType")));
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(true, 0.25f, 0.75f)]
    public void Dissolve_OfTwoSeconds_CutsByElapsedTime_AndEndsAfterTwo(bool revert, float elapsed, float cutout)
    {
        var r = NewRenderer(new Material("Char"));
        _render.AddToDissolveList(new dissolveData(2, revert, [r], 1, 0, 0, 1));
        Engine.Step((int)(elapsed * 2 / 0.1f), 0.1f);
        Assert.Equal(cutout, r.propertyBlock!.GetFloat("_DissolveCutout"), 2);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), r.propertyBlock.GetVector("_DissolveColor"));
        Engine.Step(25, 0.1f);
        Assert.Empty(_render.dissolveList);
    }

    [Fact]
    public void HighlightStartedTwice_IsListedOnce_AndHoldsItsFullDurationFromTheRestart()
    {
        var m = new Material("Char");
        m.EnableKeyword("HIGH_LIGHT_ON");
        var data = new highlightData(1, [NewRenderer(m)]);
        _render.AddToHighLightList(data);
        Engine.Step(6, 0.1f);
        _render.AddToHighLightList(data);
        Assert.Single(_render.highLightList);
        Engine.Step(8, 0.1f);
        Assert.True(m.IsKeywordEnabled("HIGH_LIGHT_ON"));
        Assert.True(_render.CheckHighLightPlaying(data));
        Engine.Step(4, 0.1f);
        Assert.False(m.IsKeywordEnabled("HIGH_LIGHT_ON"));
        Assert.False(data.playing);
    }

    [Fact]
    public void Variants_XRayTakesQueue2454_TransparentTheTag_AMissingVariantChangesNothing()
    {
        var source = new Material("Char");
        var copy = _render.GetMaterial(source);
        _render.ChangeToXRayShader(source, copy, NewRenderer(copy));
        Assert.Equal(("Char_XRay", 2454), (copy.shaderName, copy.renderQueue));

        var other = _render.GetMaterial(source);
        _render.ChangeToTransparentShader(source, other, NewRenderer(other), true);
        Assert.Equal(("Char_Transparent", "Transparent"), (other.shaderName, other.GetTag("RenderType")));

        var plain = new Material("NoVariants");
        var plainCopy = _render.GetMaterial(plain);
        _render.ChangeToXRayShader(plain, plainCopy, NewRenderer(plainCopy));
        Assert.Equal(("NoVariants", -1), (plainCopy.shaderName, plainCopy.renderQueue));
    }

    [Theory]
    [InlineData(2, 6, 3, 6)]
    [InlineData(1, 8, 3, 8)]
    [InlineData(0, 0, 8, 255)]
    [InlineData(5, 0, 8, 255)]
    public void ScrollLayer_GivesTheStencilTheDrawUses(int scrollLayer, int stencil, int comp, int readMask)
    {
        var m = new Material("Char", "part_0");
        var r = NewRenderer(m);
        _render.ChangeIntensifyMaterial(r, 1, 2, "body", 0, 0, false, scrollLayer, 0, false, null, false);
        var state = RenderState.FromMaterial(r.sharedMaterials[0]!);
        Assert.Equal((stencil, comp, readMask), (state.stencilRef, state.stencilComp, state.stencilReadMask));
    }

    [Fact]
    public void ExcellentWeapon_OfTwoMaterials_GetsTwoLevelAndTwoExcellentMaterials()
    {
        var r = NewRenderer(new Material("Char", "sword_0"), new Material("Char", "blade_0 (Instance)"));
        _render.ChangeIntensifyMaterial(r, 0, 7, "weapon", 3, 2, true, 0, 0, false, null, false);
        Assert.Equal(["sword_0", "blade_0", "sword_zy", "blade_zy"], r.sharedMaterials.Select(m => m?.name));
    }

    [Fact]
    public void MissingLevelMaterial_KeepsTheMaterialItHas()
    {
        var r = NewRenderer(new Material("Char", "sword_1"), new Material("Char", "axe_1"));
        _render.ChangeIntensifyMaterial(r, 0, 7, "weapon", 1, 0, true, 0, 0, false, null, false);
        Assert.Equal(["sword_0", "axe_1"], r.sharedMaterials.Select(m => m?.name));
    }

    [Fact]
    public void ACopyFromGetMaterial_IsLookedUpByItsSourcesName()
    {
        var copy = _render.GetMaterial(new Material("Char", "sword_4"));
        var r = NewRenderer(copy);
        _render.ChangeIntensifyMaterial(r, 0, 7, "weapon", 0, 0, true, 0, 0, false, null, false);
        Assert.Equal("sword_0", r.sharedMaterial!.name);
    }

    [Fact]
    public void UiAndWorldModel_KeepSeparateMaterialRecords()
    {
        var world = NewRenderer(new Material("Char", "sword_0"));
        _render.ChangeIntensifyMaterial(world, 0, 7, "weapon", 0, 0, true, 0, 0, false, null, false);
        var ui = NewRenderer(new Material("Char", "sword_0"), new Material("Char", "blade_0"));
        _render.ChangeIntensifyMaterial(ui, 0, 7, "weapon", 0, 0, true, 0, 0, false, null, true);
        Assert.Equal(2, ui.sharedMaterials.Length);
        // The world model's record was made first, with one material; it is not the UI model's.
        var later = NewRenderer(new Material("Char", "sword_0"), new Material("Char", "blade_0"));
        _render.ChangeIntensifyMaterial(later, 0, 7, "weapon", 0, 0, true, 0, 0, false, null, false);
        Assert.Single(later.sharedMaterials);
        Assert.NotEqual(RenderManager.ModelKey(1000, 0, false, "body"), RenderManager.ModelKey(0, 1000, false, "body"));
    }

    [Fact]
    public void DissolveCopy_IsMadeOncePerSource_FromTheTemplate()
    {
        var body = new Material("Char", "body");
        body.SetFloat("_Color", 2);
        var a = NewRenderer(body);
        var b = NewRenderer(body);
        _render.ChangeToDissolveMaterial(body, a);
        _render.ChangeToDissolveMaterial(body, b);
        var copy = Assert.IsType<Material>(a.sharedMaterial);
        Assert.Same(copy, b.sharedMaterial);
        Assert.Equal(("Char/Dissolve", "BloomDissolve", 0.2f, 2f),
            (copy.shaderName, copy.GetTag("RenderType"), copy.GetFloat("_DissolveLength"), copy.GetFloat("_Color")));
    }
}
