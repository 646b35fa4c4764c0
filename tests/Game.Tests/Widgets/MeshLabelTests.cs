using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The mesh label: colour tags, rows, anchors, outline copies, fills per frame, atlas rebuilds and shared arrays.</summary>
public sealed class MeshLabelTests : WidgetFixture
{
    readonly GlyphAtlas _atlas = Atlas();

    CSLabel Label(string text, Action<CSLabel>? setUp = null)
    {
        var label = new GameObject("label").AddComponent<CSLabel>();
        label.font = _atlas;
        label.fontSize = 24;
        setUp?.Invoke(label);
        label.text = text;
        label.Fill();
        return label;
    }

    GlyphRecord Glyph(char c, int size = 24)
    {
        Assert.True(_atlas.TryGetGlyph(c, size, out var g));
        return g;
    }

    public static TheoryData<string, string, string[]> ColourTags => new()
    {
        { "<color=#ff0000>Hit</color>", "Hit", ["ff0000", "ff0000", "ff0000"] },
        { "x<color=#00ff00>y</color>z", "y", ["00ff00"] },
        { "<color=#ff0000>a</color><color=#00ff00>b</color>", "ab", ["ff0000", "00ff00"] },
        { "plain", "plain", ["ffffff", "ffffff", "ffffff", "ffffff", "ffffff"] },
    };

    [Theory]
    [MemberData(nameof(ColourTags))]
    public void ColourTags_DrawTheTaggedTextsEachInItsColour(string text, string drawn, string[] colours)
    {
        var label = Label(text);
        Assert.Equal(drawn, label.mRealText);
        var mesh = MeshOf(label);
        Assert.Equal(drawn.Length * 4, mesh.vertexCount);
        for (int i = 0; i < drawn.Length; i++)
        {
            var c = mesh.colors[4 * i];
            Assert.Equal(colours[i], $"{c.R8:x2}{c.G8:x2}{c.B8:x2}");
            Assert.Equal(1, c.a);
        }
    }

    [Fact]
    public void Rows_SecondBaselineLiesRowHeightBelow_AndRowHeightIsTheTallestGlyphPlusRowSpace()
    {
        var label = Label("ab\\nq", l => l.rowSpace = 6);
        Assert.Equal(2, label.row);
        int tallest = new[] { 'a', 'b', 'q' }.Max(c => Glyph(c).glyphHeight);
        Assert.Equal(tallest + 6, label.rowHeight);
        var mesh = MeshOf(label);
        var q = Glyph('q');
        // Vertex 4·2 + 1 is the bottom-left of 'q': baseline + min y.
        Assert.Equal(-label.rowHeight + q.minY, mesh.vertices[9].Y, 3);
        Assert.Equal(Glyph('a').minY, mesh.vertices[1].Y, 3);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(0, 0.5f)]
    [InlineData(7, 0.5f)]
    public void Anchor_PlacesTheRowFromItsStartEndOrCentre(int anchor, float share)
    {
        var label = Label("abc", l => { l.anchor = anchor; l.SpaceX = 5; });
        float width = Glyph('a').advance + Glyph('b').advance + Glyph('c').advance + 2 * 5;
        Assert.Equal(width, label.rowWidths![0]);
        var mesh = MeshOf(label);
        float start = mesh.vertices[0].X - Glyph('a').minX;
        Assert.Equal(-width * share, start, 3);
        float end = mesh.vertices[8].X - Glyph('c').minX + Glyph('c').advance;
        Assert.Equal(width - width * share, end, 3);
    }

    [Fact]
    public void Outline_ThreeCharactersInTwoRows_MakeSixtyVerticesWithEachRowsCopiesBeforeItsText()
    {
        var label = Label("ab\\nc", l =>
        {
            l.IsoutLine = true;
            l.OutlineDelta = new Vector2(2, 3);
            l.OutColor = Color.black;
            l.color = Color.white;
        });
        var mesh = MeshOf(label);
        Assert.Equal(60, mesh.vertexCount);
        Assert.Equal(90, mesh.GetTriangles(0).Length);
        // Row 0: quads 0–7 are its four outline copies, 8–9 its text; row 1: 10–13 outline, 14 text.
        int[] outline = [0, 1, 2, 3, 4, 5, 6, 7, 10, 11, 12, 13];
        int[] text = [8, 9, 14];
        foreach (var quad in outline) Assert.Equal(Color.black, mesh.colors[4 * quad]);
        foreach (var quad in text) Assert.Equal(Color.white, mesh.colors[4 * quad]);
        // Copy 0 of 'a' lies at (+dx, +dy) from its text copy, copy 3 at (−dx, −dy).
        Assert.Equal(mesh.vertices[4 * 8] + new Vector3(2, 3, 0), mesh.vertices[0]);
        Assert.Equal(mesh.vertices[4 * 8] + new Vector3(-2, -3, 0), mesh.vertices[4 * 6]);
    }

    [Fact]
    public void TwoLabels_WithDifferentDeltas_EachOutlineWithTheirOwn()
    {
        var first = Label("a", l => { l.IsoutLine = true; l.OutlineDelta = new Vector2(1, 1); });
        var second = Label("a", l => { l.IsoutLine = true; l.OutlineDelta = new Vector2(4, 4); });
        first.text = "b";
        first.Fill();
        var m1 = MeshOf(first);
        var m2 = MeshOf(second);
        Assert.Equal(m1.vertices[16] + new Vector3(1, 1, 0), m1.vertices[0]);
        Assert.Equal(m2.vertices[16] + new Vector3(4, 4, 0), m2.vertices[0]);
    }

    [Fact]
    public void PreferredWidth_OnlyGrows_AndSizeZeroMeasuresAtTheDefaultSize()
    {
        var label = Label("abcdef");
        float wide = label.preferredWidth;
        label.text = "ab";
        label.Fill();
        Assert.Equal(wide, label.preferredWidth);

        var byDefault = Label("ab", l => l.fontSize = 0);
        Assert.Equal(Glyph('a', _atlas.defaultSize).advance + Glyph('b', _atlas.defaultSize).advance, byDefault.rowWidths![0]);
    }

    [Fact]
    public void Fills_AtMostOncePerFrame_AndNotAtAllForTheSameText()
    {
        var label = Label("abc");
        Engine.Step();
        int fills = label.fillCount;
        label.text = "abc";
        Assert.False(label.IsApplyFill);
        label.text = "x"; label.color = Color.red; label.SpaceX = 3; label.OutColor = Color.blue; label.IsoutLine = true;
        Engine.Step();
        Assert.Equal(fills + 1, label.fillCount);
        Engine.Step();
        Assert.Equal(fills + 1, label.fillCount);
    }

    [Fact]
    public void AtlasRebuild_RefillsEachRegisteredLabelTwice_WithTheNewCoordinates()
    {
        var a = Label("正在");
        var b = Label("初始化");
        int fa = a.fillCount, fb = b.fillCount;
        var before = Glyph('正');

        _atlas.ForceRebuild();

        Assert.Equal((fa + 2, fb + 2), (a.fillCount, b.fillCount));
        Assert.Equal("正在", a.text);
        var after = Glyph('正');
        Assert.NotEqual(before.uvTopLeft, after.uvTopLeft);
        Assert.Equal(after.uvTopLeft, MeshOf(a).uv[0]);
    }

    [Fact]
    public void GlyphTheFontLacks_LeavesADegenerateQuad_NotAnotherLabelsGlyph()
    {
        Label("xyz");
        _atlas.RequestCharacters("a", 40);
        var label = Label("abc");
        label.mfontSize = 40;
        label.SpaceX = 1;
        label.Fill();
        var v = MeshOf(label).vertices;
        Assert.NotEqual(v[0], v[2]);
        for (int quad = 1; quad < 3; quad++)
            Assert.True(v[4 * quad] == v[4 * quad + 1] && v[4 * quad] == v[4 * quad + 2] && v[4 * quad] == v[4 * quad + 3]);
    }

    [Fact]
    public void Labels_ShareTheFontsTextMaterial_AndClearLeavesLiveLabelsDrawing()
    {
        var a = Label("ab");
        var b = Label("cd");
        var material = (Engine.Assets.Material)a.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(material, b.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(TextShader.Name, material.shaderName);
        Assert.Same(FontTexture.TextureOf(_atlas), material.GetTexture("_MainTex"));

        CSOutlineLabel.Clear();

        Assert.True(material.IsAlive());
        Assert.Same(material, b.GetComponent<MeshRenderer>()!.sharedMaterial);
        a.text = "ef";
        a.Fill();
        Assert.NotSame(material, a.GetComponent<MeshRenderer>()!.sharedMaterial);
    }


    [Fact]
    public void ASharedCustomMaterial_GetsTheAtlasThroughEachLabelsBlock_AndTheMaterialIsLeftAsItWas()
    {
        var shared = new global::Engine.Assets.Material("UI/ZTestOff", "z-test off");
        var picture = new global::Engine.Assets.Texture2D(4, 4, name: "bar");
        shared.SetTexture("_MainTex", picture);
        var label = Label("ab", l => l.CustomMaterial = shared);
        var renderer = label.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, renderer.sharedMaterial);
        Assert.Same(picture, shared.GetTexture("_MainTex"));
        Assert.Same(FontTexture.TextureOf(_atlas), renderer.propertyBlock!.GetTexture("_MainTex"));

        label.CustomMaterial = null;
        label.text = "cd";
        label.Fill();
        Assert.Equal(TextShader.Name, ((global::Engine.Assets.Material)renderer.sharedMaterial!).shaderName);
        Assert.False(renderer.HasPropertyBlock);
    }
    [Fact]
    public void EmptyText_SwitchesTheRendererOff_AndDestroyedLabelsLeaveTheRebuildList()
    {
        var label = Label("ab");
        int registered = CSLabel.fontRebuildCallBackList.Count;
        label.text = "";
        label.Fill();
        Assert.False(label.GetComponent<MeshRenderer>()!.enabled);
        EngineObject.Destroy(label.gameObject);
        Engine.Step();
        Assert.Equal(registered - 1, CSLabel.fontRebuildCallBackList.Count);
    }

    [Fact]
    public void WarmRefill_AllocatesNothing()
    {
        var label = Label("abcdefghijkl");
        label.color = Color.red;
        label.Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            label.color = i % 2 == 0 ? Color.white : Color.red;
            label.Fill();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
