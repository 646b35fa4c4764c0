using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Effects;

namespace Game.Tests.Render.Effects;

/// <summary>The renderer fade (hide, restore, turning round, what a finished restore gives back), one sorting order for a group, and material-list edits.</summary>
public sealed class RendererHelpersTests : IDisposable
{
    const float Dt = 0.05f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>A prop of two renderers whose materials have their own colour, blending and queue.</summary>
    static (RenderView view, MeshRenderer[] renderers) Prop(bool blendMode = true)
    {
        var go = new GameObject("prop");
        go.SetActive(false);
        var renderers = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(go.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
            var m = new Material("ZR/Standard/SimplePBR", "stone" + i);
            m.SetColor(RenderView.MainColor, new Color(0.2f, 0.4f, 0.6f, 0.9f));
            m.SetFloat("_SrcBlend", 1);
            m.SetFloat("_DstBlend", 0);
            m.SetFloat("_ZWrite", 1);
            m.renderQueue = 2450;
            renderers[i] = part.AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = m;
        }
        var view = go.AddComponent<RenderView>();
        view.blendMode = blendMode;
        go.SetActive(true);
        return (view, renderers);
    }

    static Material Own(MeshRenderer r) => (Material)r.materials[0]!;

    List<(float alpha, bool on)> Run(RenderView view, MeshRenderer r, int frames)
    {
        var seen = new List<(float, bool)>();
        for (int i = 0; i < frames; i++)
        {
            _engine.Step(1, Dt);
            seen.Add((MathF.Round(view.alpha, 3), r.enabled));
        }
        return seen;
    }

    [Fact]
    public void AHideFadesAlphaToZeroInThreeTenths_ThenSwitchesTheRenderersOff_SharedMaterialsUntouched()
    {
        var (view, rs) = Prop();
        var shared = (Material)rs[0].sharedMaterial!;
        view.StartHide(true);
        Assert.Equal((5f, 10f, 0f, 3000), (Own(rs[0]).GetFloat("_SrcBlend"), Own(rs[0]).GetFloat("_DstBlend"), Own(rs[0]).GetFloat("_ZWrite"), Own(rs[0]).renderQueue));
        var seen = Run(view, rs[0], 6);
        Assert.Equal([(0.833f, true), (0.667f, true), (0.5f, true), (0.333f, true), (0.167f, true), (0f, false)], seen);
        Assert.False(rs[1].enabled);
        Assert.True(view.finish);
        Assert.Equal(0f, Own(rs[1]).GetColor(RenderView.MainColor).a);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), Own(rs[0]).GetColor(RenderView.MainColor));
        // The fade works on the renderers' own copies: the template's material is as it was.
        Assert.Equal((0.9f, 2450), (shared.GetColor(RenderView.MainColor).a, shared.renderQueue));
    }

    [Fact]
    public void ARestoreKeepsThemOffWhileAlphaRises_ThenSwitchesThemOnWithTheirOwnColourBlendingAndQueue()
    {
        var (view, rs) = Prop();
        view.StartHide(true);
        _engine.Step(8, Dt);
        view.StartHide(false);
        var seen = Run(view, rs[0], 6);
        Assert.Equal([(0.167f, false), (0.333f, false), (0.5f, false), (0.667f, false), (0.833f, false), (1f, true)], seen);
        foreach (var r in rs)
        {
            var m = Own(r);
            Assert.True(r.enabled);
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), m.GetColor(RenderView.MainColor));
            Assert.Equal((1f, 0f, 1f, 2450), (m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.GetFloat("_ZWrite"), m.renderQueue));
        }
    }

    [Fact]
    public void HidingMidRestore_TurnsRoundFromTheCurrentAlpha()
    {
        var (view, rs) = Prop();
        view.StartHide(true);
        _engine.Step(8, Dt);
        view.StartHide(false);
        _engine.Step(3, Dt);
        Assert.Equal(0.5f, view.alpha, 3);
        view.StartHide(true);
        Assert.Equal([(0.333f, false), (0.167f, false), (0f, false)], Run(view, rs[0], 3));
        Assert.True(view.finish);
    }

    [Fact]
    public void WithoutBlendMode_AHideOnlySwitchesTheRenderers_AndNothingWithoutRenderersStarts()
    {
        var (view, rs) = Prop(blendMode: false);
        view.StartHide(true);
        Assert.All(rs, r => Assert.False(r.enabled));
        Assert.Equal(2450, Own(rs[0]).renderQueue);
        view.StartHide(false);
        Assert.All(rs, r => Assert.True(r.enabled));

        var empty = new GameObject("empty").AddComponent<RenderView>();
        empty.StartHide(true);
        Assert.True(empty.finish);
    }

    [Fact]
    public void AQueueViewGivesEveryRendererUnderItOneSortingOrder()
    {
        var (view, rs) = Prop();
        var queue = view.gameObject.AddComponent<RenderQueueView>();
        _engine.Step();
        Assert.All(rs, r => Assert.Equal(2999, r.sortingOrder));
        Assert.Equal(2999, queue._lastQueue);
    }

    static MeshRenderer WithMaterials(params string[] names)
    {
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterials = names.Select(n => (IMaterialData?)new Material("ZR/Standard/SimplePBR", n)).ToArray();
        return r;
    }

    static string[] Names(Renderer r) => r.sharedMaterials.Select(m => m!.name).ToArray();

    [Fact]
    public void RemoveByName_TakesTheNameAndItsInstanceCopy_NotLongerNames()
    {
        var r = WithMaterials("Glow", "Body", "Glow (Instance)", "Glow2", "Glow (Instance) 1");
        RendererEx.RemoveMaterialByName(r, "Glow");
        Assert.Equal(["Body", "Glow2", "Glow (Instance) 1"], Names(r));

        var before = r.sharedMaterials;
        RendererEx.RemoveMaterialByName(r, "Missing");
        Assert.Same(before, r.sharedMaterials);
    }

    [Fact]
    public void AddRemoveAndReplace_EditTheListAndWriteItBack()
    {
        var r = WithMaterials("Body", "Hair");
        var overlay = new Material("ZR/Standard/SimplePBR", "Overlay");
        RendererEx.AddMaterial(r, overlay);
        Assert.Equal(["Body", "Hair", "Overlay"], Names(r));
        RendererEx.RemoveMaterialAt(r, 0);
        Assert.Equal(["Hair", "Overlay"], Names(r));
        Assert.Throws<ArgumentOutOfRangeException>(() => RendererEx.RemoveMaterialAt(r, 2));
        Assert.Equal(["Hair", "Overlay"], Names(r));

        RendererEx.ReplaceMaterial(r, 1, new Material("ZR/Standard/SimplePBR", "Glow"));
        Assert.Equal(["Hair", "Glow"], Names(r));
        // At the list's length nothing changes, but a fresh list is still written back.
        var before = r.sharedMaterials;
        RendererEx.ReplaceMaterial(r, 2, overlay);
        Assert.Equal(["Hair", "Glow"], Names(r));
        Assert.NotSame(before, r.sharedMaterials);
    }
}
