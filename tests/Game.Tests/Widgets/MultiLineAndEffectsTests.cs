using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>Multi-line labels, the font-rebuild manager, and the gradient and burning mesh effects.</summary>
public sealed class MultiLineAndEffectsTests : WidgetFixture
{
    readonly GlyphAtlas _atlas = Atlas();

    CSMultiLabel Multi(int anchorY)
    {
        var template = new GameObject("line").AddComponent<CSLabel>();
        template.font = _atlas;
        var go = new GameObject("multi");
        go.SetActive(false);
        var multi = go.AddComponent<CSMultiLabel>();
        multi.template = template;
        multi.anchorY = anchorY;
        go.SetActive(true);
        return multi;
    }

    [Theory]
    [InlineData(0, "a\nb\nc", new[] { 20f, 0, -20 })]
    [InlineData(0, "a", new[] { 0f })]
    [InlineData(0, "a\nb", new[] { 10f, -10 })]
    [InlineData(1, "a\nb\nc", new[] { 0f, -20, -40 })]
    [InlineData(2, "a\nb\nc", new[] { 0f, 20, 40 })]
    public void Lines_StackSpaceYApartFromTheirAnchor(int anchorY, string text, float[] ys)
    {
        var multi = Multi(anchorY);
        multi.text = text;
        Assert.Equal(ys, multi.labelList.Select(l => l.transform.localPosition.Y).ToArray());
        Assert.Equal(text.Split('\n'), multi.labelList.Select(l => l.text).ToArray());
        Assert.All(multi.labelList, l => Assert.True(l.gameObject.activeSelf));
    }

    [Fact]
    public void ShorterText_KeepsTheLabelsAndEmptiesTheSpareOnes_EachWithItsOwnMesh()
    {
        var multi = Multi(0);
        multi.text = "a\nb\nc\nd";
        Engine.Step();
        multi.text = "x\ny";
        Engine.Step();
        Assert.Equal(["x", "y", "", ""], multi.labelList.Select(l => l.text).ToArray());
        Assert.NotSame(MeshOf(multi.labelList[0]), MeshOf(multi.labelList[1]));
        Assert.False(multi.template!.gameObject.activeSelf);
    }

    [Fact]
    public void TempMgr_AnswersOnlyItsOwnFontsRebuild()
    {
        var other = Atlas(256, 256);
        var go = new GameObject("temp");
        go.SetActive(false);
        var mgr = go.AddComponent<CSTempMgr>();
        mgr.font = _atlas;
        go.SetActive(true);
        int calls = 0;
        mgr.RegFontRebuild(() => calls++);
        other.ForceRebuild();
        Assert.Equal(0, calls);
        _atlas.ForceRebuild();
        Assert.Equal(1, calls);
        Assert.Same(mgr, CSTempMgr.Instance);
    }

    /// <summary>A graphic of fixed quads, so an effect's input is known exactly.</summary>
    sealed class Quads : Graphic
    {
        public float[] xs = [10, 110];
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            foreach (var x in xs)
                UiQuads.Add(vh, new Vector2(x, 10), new Vector2(x, 30), Vector2.Zero, Vector2.One, color);
        }
    }

    Quads Graphic<T>(Action<T> setUp, float alpha = 1) where T : BaseMeshEffect
    {
        var rt = Rect("graphic", Canvas().transform, new Vector2(200, 50));
        var g = rt.gameObject.AddComponent<Quads>();
        g.color = new Color(1, 1, 1, alpha);
        setUp(rt.gameObject.AddComponent<T>());
        g.Rebuild();
        return g;
    }

    [Fact]
    public void HorizontalGradient_InterpolatesOverARangeThatHoldsZero()
    {
        var g = Graphic<GradientText>(e => { e.UseHorizontal = true; e.leftColor = new Color32(0, 0, 0, 255); e.rightColor = new Color32(110, 220, 0, 255); });
        var mesh = g.builtMesh;
        // x 10 of 0..110 is t = 1/11: 10 of 110 and 20 of 220, not the left colour itself.
        Assert.Equal(new Color32(10, 20, 0, 255), mesh.GetVertex(0).color);
        Assert.Equal(new Color32(110, 220, 0, 255), mesh.GetVertex(4).color);
    }

    [Fact]
    public void BothGradients_ShowOnlyTheVertical_AndAlphaComesFromTheGraphic()
    {
        var g = Graphic<GradientText>(e =>
        {
            e.UseHorizontal = true; e.UseVertical = true;
            e.leftColor = new Color32(255, 0, 0, 255); e.rightColor = new Color32(255, 0, 0, 255);
            e.bottomColor = new Color32(0, 0, 0, 255); e.topColor = new Color32(0, 0, 90, 255);
        }, alpha: 0.5f);
        var mesh = g.builtMesh;
        // y 10 and 30 of 0..30: blue 30 and 90, red gone.
        Assert.Equal(new Color32(0, 0, 90, 127), mesh.GetVertex(0).color);
        Assert.Equal(new Color32(0, 0, 30, 127), mesh.GetVertex(3).color);
    }

    [Theory]
    [InlineData(-0.01f, 0)]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 8)]
    // Vertex i of 8 stays while i / 8 is above the progress: 0.5 hides vertices 0 to 4.
    public void Burning_HidesTheVerticesAtOrBelowTheProgress(float progress, int hidden)
    {
        var g = Graphic<TextBurning>(e => e.progress = progress);
        var alphas = Enumerable.Range(0, 8).Select(i => g.builtMesh.GetVertex(i).color.a).ToArray();
        Assert.Equal(Enumerable.Repeat((byte)0, hidden).Concat(Enumerable.Repeat((byte)255, 8 - hidden)), alphas);
    }

    [Fact]
    public void Burning_RunsOverTime_AndDisablingRestoresTheTextAtTheNextRebuild()
    {
        TextBurning? burning = null;
        var g = Graphic<TextBurning>(e => { burning = e; e.speed = 0.5f; });
        burning!.PlayBurning();
        Engine.Step(60, 1f / 60);
        Assert.InRange(burning.progress, 0.45f, 0.55f);
        Assert.Equal(0, g.builtMesh.GetVertex(0).color.a);

        burning.enabled = false;
        Engine.Step();
        Assert.Equal((-0.01f, false), (burning.progress, burning.burning));
        Assert.Equal(255, g.builtMesh.GetVertex(0).color.a);
    }
}
