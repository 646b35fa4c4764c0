using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static GlyphAtlas Atlas(int initial = 256, int max = 1024) => new("droid", Fonts.DroidSansFallback, 24, initial, max, Fonts.DejaVuSans);

    Text Label(GlyphAtlas atlas, string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = UiFixture.RootCanvas();
        var text = UiFixture.Add<Text>(UiFixture.Rect("label", canvas.transform, Vector2.Zero, size));
        text.font = atlas;
        text.fontSize = 24;
        text.alignment = alignment;
        text.text = value;
        return text;
    }

    [Fact]
    public void Mesh_HasFourVerticesPerCharacterInTopLeftTopRightBottomRightBottomLeftOrder()
    {
        var atlas = Atlas();
        var text = Label(atlas, "正在<color=#ff0000>初始化</color>资源", new Vector2(600, 100));
        text.Rebuild();
        var mesh = text.Mesh;
        Assert.Equal(7 * 4, mesh.currentVertCount);
        Assert.Equal("正在初始化资源", text.cachedTextGenerator.strippedText);
        for (int i = 0; i < 7; i++)
        {
            var tl = mesh.GetVertex(4 * i); var tr = mesh.GetVertex(4 * i + 1); var br = mesh.GetVertex(4 * i + 2); var bl = mesh.GetVertex(4 * i + 3);
            Assert.True(tl.position.X < tr.position.X && tl.position.Y == tr.position.Y);
            Assert.True(br.position.Y < tr.position.Y && br.position.X == tr.position.X);
            Assert.True(bl.position.X == tl.position.X && bl.position.Y == br.position.Y);
            Assert.True(atlas.TryGetGlyph("正在初始化资源"[i], 24, out var g));
            Assert.Equal(g.uvTopLeft, tl.uv0);
            Assert.Equal(g.uvBottomRight, br.uv0);
        }
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.GetVertex(0).color);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.GetVertex(8).color);
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.GetVertex(20).color);
    }

    [Theory]
    [InlineData("a b\nc", 3, new[] { 0, -1, 1, -1, 2 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData("  <color=#ff0000>ab</color>", 2, new[] { -1, -1, 0, 1 }, new[] { 0, 1, 17, 18 })]
    [InlineData("x<quad name=i size=20 width=1 /> y", 3, new[] { 0, 1, -1, 2 }, new[] { 0, 1, 32, 33 })]
    public void VertexModel_VisibleCharactersAndQuadsGetQuadsAndTheTableMapsEachCharacter(string value, int quads, int[] quadOf, int[] sourceOf)
    {
        var text = Label(Atlas(), value, new Vector2(600, 200));
        text.Rebuild();
        var gen = text.cachedTextGenerator;
        Assert.Equal(quads * 4, text.Mesh.currentVertCount);
        Assert.Equal(quads, gen.quadCount);
        Assert.Equal(quadOf, gen.quadOfCharacter);
        Assert.Equal(sourceOf, gen.sourceOfCharacter);
    }

    [Theory]
    [InlineData("<size=40>大</size>小", 40, 24)]
    [InlineData("<color=nonsense>x", 24, 24)]
    public void SizeTags_ChangeGlyphSizeAndBadTagsStayAsText(string value, int firstSize, int lastSize)
    {
        var atlas = Atlas();
        var text = Label(atlas, value, new Vector2(600, 100));
        text.Rebuild();
        var stripped = text.cachedTextGenerator.strippedText;
        if (value.StartsWith("<color=nonsense>")) Assert.Equal(value, stripped);
        Assert.True(atlas.TryGetGlyph(stripped[0], firstSize, out _));
        Assert.True(atlas.TryGetGlyph(stripped[^1], lastSize, out _));
    }

    [Fact]
    public void QuadPlaceholder_TakesOneCharacterWithCornerCoordinates()
    {
        var atlas = Atlas();
        var text = Label(atlas, "a<quad name=icon size=30 width=2 />b", new Vector2(600, 100));
        text.Rebuild();
        Assert.Equal(12, text.Mesh.currentVertCount);
        Assert.Equal(new Vector2(1, 1), text.Mesh.GetVertex(4 + 1).uv0);
        Assert.Equal(new Vector2(0, 0), text.Mesh.GetVertex(4 + 3).uv0);
        Assert.Equal(60, text.cachedTextGenerator.characters[1].charWidth);
    }

    [Fact]
    public void Wrapping_BreaksAtSpacesAndPreferredSizeMeasuresUnwrapped()
    {
        var atlas = Atlas();
        var text = Label(atlas, "aaaa bbbb cccc", new Vector2(80, 100));
        text.Rebuild();
        var gen = text.cachedTextGenerator;
        Assert.Equal(3, gen.lines.Count);
        Assert.Equal(5, gen.lines[1].startCharIdx);
        Assert.Equal(10, gen.lines[2].startCharIdx);
        Assert.True(text.preferredWidth > 80);
        Assert.Equal(3 * atlas.LineHeight(24), text.preferredHeight, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f)]
    [InlineData(TextAnchor.UpperRight, 1f)]
    public void Alignment_ShiftsTheLineInsideTheRectangle(TextAnchor anchor, float share)
    {
        var atlas = Atlas();
        var text = Label(atlas, "中文", new Vector2(300, 100), anchor);
        text.Rebuild();
        var first = text.cachedTextGenerator.characters[0];
        float lineWidth = text.cachedTextGenerator.contentSize.X;
        Assert.Equal(MathF.Round(-150 + (300 - lineWidth) * share), first.cursorPos.X, 1);
    }

    [Fact]
    public void FullAtlas_RaisesTheRebuildEventAndLabelsRebuildWithFreshCoordinates()
    {
        var atlas = Atlas(initial: 64, max: 256);
        var label = Label(atlas, "正在初始化资源", new Vector2(600, 100));
        _engine.Step();
        Assert.True(atlas.TryGetGlyph('正', 24, out var before));
        int builds = label.rebuildCount;
        var rebuilt = new List<GlyphAtlas>();
        Action<GlyphAtlas> handler = rebuilt.Add;
        GlyphAtlas.atlasRebuilt += handler;
        try
        {
            // More glyphs than 64x64 holds at this size: the atlas grows and packs everything again.
            atlas.RequestCharacters("的一是不了人我在有他这为之大来以个中上们到说国和地也子时道出而要于就下得可你年生自会那后能对着事其里", 24);
            Assert.Contains(atlas, rebuilt);
            Assert.True(atlas.width > 64);

            _engine.Step();

            Assert.True(label.rebuildCount > builds);
            Assert.True(atlas.TryGetGlyph('正', 24, out var after));
            Assert.NotEqual(before.uvBottomRight, after.uvBottomRight);
            Assert.Equal(after.uvTopLeft, label.Mesh.GetVertex(0).uv0);
        }
        finally { GlyphAtlas.atlasRebuilt -= handler; }
    }

    [Fact]
    public void RequestLargerThanTheWholeAtlas_KeepsWhatFitsAndLogs()
    {
        var atlas = Atlas(initial: 32, max: 32);
        var errors = new List<string>();
        Action<string, string, LogType> onLog = (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        Log.MessageReceived += onLog;
        try { atlas.RequestCharacters("的一是不了人我在有他这为之大来以个中上们到说国和地也子时道", 24); }
        finally { Log.MessageReceived -= onLog; }
        Assert.Contains(errors, e => e.Contains("do not fit"));
        Assert.True(atlas.TryGetGlyph('的', 24, out _) || atlas.TryGetGlyph('一', 24, out _));
    }

    [Fact]
    public void ForceRebuild_DropsGlyphsAndTellsListeners()
    {
        var atlas = Atlas();
        atlas.RequestCharacters("资源", 24);
        int fired = 0;
        Action<GlyphAtlas> handler = a => { if (a == atlas) fired++; };
        GlyphAtlas.atlasRebuilt += handler;
        try { atlas.ForceRebuild(); }
        finally { GlyphAtlas.atlasRebuilt -= handler; }
        Assert.Equal(1, fired);
        Assert.False(atlas.TryGetGlyph('资', 24, out _));
    }

    [Fact]
    public void Glyphs_HaveInkAndBaselineRelativeBounds()
    {
        var atlas = Atlas();
        atlas.RequestCharacters("g中", 24);
        Assert.True(atlas.TryGetGlyph('中', 24, out var zhong));
        Assert.True(zhong.maxY > 0 && zhong.advance > 0 && zhong.maxX > zhong.minX);
        Assert.True(atlas.TryGetGlyph('g', 24, out var g));
        Assert.True(g.minY < 0, "a descender reaches below the baseline");
        var pixels = atlas.texture.rgba;
        int ink = 0;
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 128) ink++;
        Assert.True(ink > 50);
    }

    [Fact]
    public void FontMetrics_RefuseAFileWithoutHeader()
    {
        Assert.Throws<InvalidDataException>(() => FontVerticalMetrics.Read(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }));
        var m = FontVerticalMetrics.Read(Fonts.DroidSansFallback);
        Assert.True(m.ascent > 0 && m.descent < 0);
    }
}
