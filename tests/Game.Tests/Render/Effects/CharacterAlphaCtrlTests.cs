using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.FwGame;

namespace Game.Tests.Render.Effects;

/// <summary>Character transparency: alpha blending state, the direct alpha, the timed fade and what disabling puts back.</summary>
public sealed class CharacterAlphaCtrlTests : IDisposable
{
    const float Dt = 0.05f;
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>A model with one skinned and one plain renderer (the plain one under an inactive child), both on a character shader.</summary>
    static (GameObject model, Material skinned, Material plain) Model(string shader = "SRP/Charactor", bool withColor = true)
    {
        var model = new GameObject("model");
        var skinned = new Material(shader, "body");
        var plain = new Material(shader, "hair");
        foreach (var m in new[] { skinned, plain })
        {
            if (withColor) m.SetColor("_Color", new Color(0.8f, 0.6f, 0.4f, 1));
            m.SetFloat("_Cull", 2);
            m.SetFloat("_SrcBlend", 1);
            m.SetFloat("_DstBlend", 0);
            m.SetFloat("_StencilComp", 3);
            m.renderQueue = 2000;
        }
        model.AddComponent<SkinnedMeshRenderer>().sharedMaterial = skinned;
        var child = new GameObject("hair");
        child.transform.SetParent(model.transform, false);
        child.AddComponent<MeshFilter>();
        child.AddComponent<MeshRenderer>().sharedMaterial = plain;
        child.SetActive(false);
        return (model, skinned, plain);
    }

    static Material Own(GameObject go) => (Material)go.GetComponentInChildren<Renderer>(true)!.materials[0]!;

    [Fact]
    public void Wake_SwitchesCharacterMaterialsToAlphaBlending_OnTheRenderersOwnInstances()
    {
        var (model, shared, _) = Model();
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        Assert.True(ctrl.isValid);
        Assert.Equal(2, ctrl.matDatas.Count);
        var m = Own(model);
        Assert.NotSame(shared, m);
        Assert.Equal(2000, shared.renderQueue);
        Assert.Equal((3000, 2f, 5f, 10f, 8f), (m.renderQueue, m.GetFloat("_Cull"), m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.GetFloat("_StencilComp")));
        Assert.False(m.HasProperty("_Stencil"));
    }

    [Theory]
    [InlineData(128, 0.50196f)]
    [InlineData(255, 1f)]
    [InlineData(0, 0f)]
    public void SetAlpha_WritesTheAlphaOnEveryMaterial_KeepingRgb(float alpha, float expected)
    {
        var (model, _, _) = Model();
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        ctrl.SetAlpha(alpha);
        foreach (var d in ctrl.matDatas)
        {
            var c = d.mat.GetColor("_Color");
            Assert.Equal(expected, c.a, 4);
            Assert.Equal(0.6f, c.g, 4);
            Assert.Equal(1f, d.curAlpha);
        }
    }

    [Theory]
    [InlineData(0.2f, 2, 0.5f)]
    [InlineData(0.2f, 4, 0f)]
    [InlineData(0.2f, 8, 0f)]
    [InlineData(0f, 1, 0f)]
    public void OpenFadesFromTheStartAlphaToZero_OverFadeOutTime(float fadeOutTime, int frames, float expected)
    {
        var (model, _, _) = Model();
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        ctrl.fadeOutTime = fadeOutTime;
        ctrl.UpdateParams(true);
        _engine.Step(1, Dt);
        ctrl.Open();
        _engine.Step(frames, Dt);
        Assert.Equal(expected, Own(model).GetColor("_Color").a, 3);
    }

    [Fact]
    public void SetAlphaDuringAFade_HoldsUntilTheNextStep_WhichCountsFromTheStartAlpha()
    {
        var (model, _, _) = Model();
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        _engine.Step(1, Dt);
        ctrl.Open();
        ctrl.SetAlpha(128);
        var m = Own(model);
        Assert.Equal(128 / 255f, m.GetColor("_Color").a, 4);
        _engine.Step(1, Dt);
        Assert.Equal(0.75f, m.GetColor("_Color").a, 3);
    }

    [Fact]
    public void MaterialsWithoutTheColour_AreLeftAlone_AndNoRenderersMeansNothingHappens()
    {
        var (model, _, _) = Model(withColor: false);
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        Assert.All(ctrl.matDatas, d => Assert.False(d.isValid));
        ctrl.SetAlpha(128);
        ctrl.Open();
        _engine.Step(3, Dt);
        Assert.False(Own(model).HasProperty("_Color"));

        var empty = new GameObject("empty").AddComponent<CharacterAlphaCtrl>();
        Assert.False(empty.isValid);
        empty.SetAlpha(10);
        empty.UpdateParams(true);
        empty.Open();
        _engine.Step(2, Dt);
        empty.enabled = false;
        Assert.Empty(empty.matDatas);
    }

    [Fact]
    public void AMissingShaderIsLogged_AndTheMaterialKeepsItsShader_AnOtherShaderLeavesBlendingAlone()
    {
        var (model, _, _) = Model();
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        ctrl.shaderName = "No/Such";
        ctrl.UpdateParams(false);
        Assert.True(_log.Has(LogType.Error, "shader没找到:No/Such"));
        Assert.Equal("SRP/Charactor", Own(model).shaderName);

        var (plain, _, _) = Model("Standard");
        plain.AddComponent<CharacterAlphaCtrl>();
        var m = Own(plain);
        Assert.Equal((1f, 0f, 3000), (m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.renderQueue));
    }

    [Fact]
    public void Disabling_PutsBackColourAndRenderState_AndEnablingMakesItTransparentAgain()
    {
        var (model, _, _) = Model();
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        ctrl.isOff = true;
        ctrl.lightIntensity = 2;
        ctrl.Open();
        _engine.Step(2, Dt);
        var m = Own(model);
        Assert.True(m.GetColor("_Color").a < 1);
        ctrl.enabled = false;
        Assert.Equal((1f, 2000, 2f, 1f, 0f, 3f), (m.GetColor("_Color").a, m.renderQueue, m.GetFloat("_Cull"), m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.GetFloat("_StencilComp")));
        ctrl.enabled = true;
        Assert.Equal((1f, 3000, 5f, 10f, 8f), (m.GetColor("_Color").a, m.renderQueue, m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.GetFloat("_StencilComp")));
    }

    [Fact]
    public void ValuesDeclaredOnlyByTheShader_AreSet_AndOnDisableGoBackToWhatAnAbsentValueDraws()
    {
        ShaderLibrary.current.Register(Shader.Parse("""
            #shader SRP/Charactor/Test
            #property _Color color 1 1 1 1
            #property _SrcBlend float 1
            #property _DstBlend float 0
            #pass Forward
            #vertex
            void main() { gl_Position = vec4(0.0); }
            #fragment
            out vec4 c;
            void main() { c = vec4(1.0); }
            """, "SRP/Charactor/Test"));
        var model = new GameObject("model");
        var material = new Material("Standard", "body");
        material.SetColor("_Color", Color.white);
        model.AddComponent<MeshFilter>();
        model.AddComponent<MeshRenderer>().sharedMaterial = material;
        var ctrl = model.AddComponent<CharacterAlphaCtrl>();
        ctrl.shaderName = "SRP/Charactor/Test";
        ctrl.UpdateParams(true);
        var m = Own(model);
        Assert.Equal(("SRP/Charactor/Test", 5f, 10f), (m.shaderName, m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend")));
        ctrl.enabled = false;
        Assert.Equal(("Standard", 1f, 0f, -1), (m.shaderName, m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.renderQueue));
        Assert.False(RenderState.FromMaterial(m).blends);
    }

    [Fact]
    public void LuaAddsTheComponentByName_AndSetsAlphaThroughIt()
    {
        var (model, _, _) = Model();
        using var lua = new Platform.Lua.LuaState();
        ComponentTypes.Register(typeof(CharacterAlphaCtrl));
        lua.SetGlobal("model", model);
        lua.DoString("""
            local c = model:AddComponent("CharacterAlphaCtrl")
            c.fadeOutTime = 0.4
            c:UpdateParams(true)
            c:SetAlpha(51)
            """);
        var ctrl = model.GetComponent<CharacterAlphaCtrl>()!;
        Assert.Equal(0.4f, ctrl.matDatas[0].fadeOutTime);
        Assert.Equal(0.2f, Own(model).GetColor("_Color").a, 4);
    }
}
