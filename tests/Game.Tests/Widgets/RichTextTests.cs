using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using TQ.Widgets;
using RichText = TQ.Widgets.RichText;

namespace Game.Tests.Widgets;

/// <summary>The rich-text label: rewriting, colours, the image pool and its animation, link hits and underline boxes.</summary>
public sealed class RichTextTests : WidgetFixture
{
    readonly GlyphAtlas _atlas = Atlas();
    readonly List<string?> _announced = new();
    readonly Texture2D _sheet = new(64, 16, name: "emoji");

    RichText Label(string text, Vector2? size = null, Action<RichText>? setUp = null)
    {
        var rt = Rect("rich", Canvas().transform, size ?? new Vector2(800, 200));
        rt.gameObject.SetActive(false);
        var label = rt.gameObject.AddComponent<RichText>();
        label.font = _atlas;
        label.fontSize = 24;
        label.customAddAtlas = _announced.Add;
        label.customGetSprite = (sprite, atlas) => Sprite.Create(_sheet, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), name: (atlas ?? "") + "/" + sprite);
        setUp?.Invoke(label);
        rt.gameObject.SetActive(true);
        label.text = text;
        label.Rebuild();
        return label;
    }

    [Theory]
    [InlineData("<#12:4^30>", "<quad name=12:4 size=30 width=1 />")]
    [InlineData("<#a^20^2.5>", "<quad name=a size=20 width=2.5 />")]
    [InlineData("x<#face/smile>y", "x<quad name=face/smile size=24 width=1 />y")]
    [InlineData("<a=shop>商店</a>!", "商店!")]
    [InlineData("<a=my link>商店</a>", "<a=my link>商店</a>")]
    [InlineData("<uline color=#FF0000>重要</uline>", "重要")]
    public void Rewrite_TurnsShorthandIntoQuadsAndDropsLinkAndUnderlineTags(string text, string output) =>
        Assert.Equal(output, Label(text).outputText);

    [Fact]
    public void QuadImages_AreSizedAndAnnounceEachAtlasOnce()
    {
        var label = Label("<#12:4^30><#a^20^2.5><#face/smile><#face/smile><#face/smile>");
        var pool = label.imagesPool;
        Assert.Equal(5, pool.Count);
        Assert.Equal(new Vector2(30, 30), pool[0].rectTransform.sizeDelta);
        Assert.Equal(new Vector2(50, 20), pool[1].rectTransform.sizeDelta);
        Assert.Equal(new Vector2(24, 24), pool[2].rectTransform.sizeDelta);
        Assert.Equal("face/smile", pool[2].sprite!.name);
        Assert.Equal(1, _announced.Count(a => a == "face"));
        Assert.Equal(1, _announced.Count(a => a == null));
    }

    [Fact]
    public void FewerQuads_KeepThePoolImages_TheSpareOneAtScaleZero()
    {
        var label = Label("<#a><#b>");
        var second = label.imagesPool[1];
        label.text = "<#a>";
        label.Rebuild();
        Assert.Equal(2, label.imagesPool.Count);
        Assert.Same(second, label.imagesPool[1]);
        Assert.Equal(Vector3.Zero, second.transform.localScale);
        Assert.Equal(Vector3.One, label.imagesPool[0].transform.localScale);
    }

    [Fact]
    public void AnimatedQuad_StepsThroughItsFramesEveryTenthOfASecond()
    {
        var label = Label("<#12:4^30>");
        var image = label.imagesPool[0];
        var seen = new List<string> { image.sprite!.name };
        for (int i = 0; i < 5; i++)
        {
            Engine.Step(1, 0.06f);
            Engine.Step(1, 0.05f);
            seen.Add(image.sprite!.name);
        }
        Assert.Equal(["/12", "/13", "/14", "/15", "/12", "/13"], seen);
    }

    [Theory]
    [InlineData("cyan", 0, 255, 255, 255)]
    [InlineData("yellow", 255, 235, 4, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("clear", 0, 0, 0, 0)]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#FF", 255, 255, 255, 255)]
    [InlineData("#1020", 16, 32, 255, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("#102030405", 16, 32, 48, 255)]
    public void HexToColor_ReadsNamesAndHexPairs(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), RichText.HexToColor(text));

    [Theory]
    [InlineData("zz")]
    [InlineData("#GG0000")]
    [InlineData("#F")]
    public void HexToColor_GivesNoColourForWhatItCannotRead(string text) => Assert.Null(RichText.HexToColor(text));

    [Fact]
    public void Underline_InAColourThatCannotBeRead_TakesTheLabelsColour()
    {
        var label = Label("<uline color=zz>重要</uline>", setUp: l => l.color = Color.green);
        var mesh = label.builtMesh;
        Assert.True(mesh.currentVertCount > 8);
        Assert.Equal((Color32)Color.green, mesh.GetVertex(mesh.currentVertCount - 1).color);
    }

    static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    [Fact]
    public void Links_HitOnEveryLineOfAWrappedLink_AndOnAOneCharacterLink_AndMissGivesEmpty()
    {
        var label = Label("开头 <a=long>一二三四五六七八九十一二三四五</a> <a=one>字</a>", new Vector2(200, 300));
        var longLink = label.hrefInfos[0];
        Assert.True(longLink.boxes.Count >= 2, $"{longLink.boxes.Count} boxes, {label.cachedTextGenerator.lines.Count} lines, {label.rectTransform.rectSize}, {string.Join(";", label.cachedTextGenerator.characters.Select(c => c.cursorPos))}");
        foreach (var box in longLink.boxes) Assert.Equal("long", label.HitLink(Centre(box)));
        var one = Assert.Single(label.hrefInfos[1].boxes);
        Assert.Equal("one", label.HitLink(Centre(one)));
        Assert.Equal("", label.HitLink(new Vector2(-1000, -1000)));

        var clicks = new List<string>();
        label.onHrefClick.AddListener(clicks.Add);
        label.OnPointerClick(new PointerEventData(null) { position = new Vector2(-5000, -5000) });
        Assert.Equal([""], clicks);
    }

    [Fact]
    public void Underline_AfterBlanksTagsAndALink_SitsUnderItsOwnCharacters()
    {
        var label = Label("  <color=#ff0000>ab</color> <a=x>cd</a> <#i> <uline>ef</uline>");
        var gen = label.cachedTextGenerator;
        var mesh = label.builtMesh;
        var box = Assert.Single(label.underlineInfos[0].boxes);
        int e = label.outputText.LastIndexOf("ef", StringComparison.Ordinal), f = e + 1;
        int qe = gen.quadOfCharacter[gen.sourceOfCharacter.IndexOf(e)];
        int qf = gen.quadOfCharacter[gen.sourceOfCharacter.IndexOf(f)];
        Assert.Equal(mesh.GetVertex(4 * qe + 3).position.X, box.x, 3);
        Assert.Equal(mesh.GetVertex(4 * qf + 1).position.X, box.x + box.width, 3);
        var link = Assert.Single(label.hrefInfos[0].boxes);
        int c = label.outputText.IndexOf("cd", StringComparison.Ordinal);
        Assert.Equal(mesh.GetVertex(4 * gen.quadOfCharacter[gen.sourceOfCharacter.IndexOf(c)] + 3).position.X, link.x, 3);
    }

    [Fact]
    public void LinkAfterAnUnderline_KeepsItsOwnCharacters()
    {
        var label = Label("<uline>ab</uline><a=x>cd</a>");
        Assert.Equal("abcd", label.outputText);
        Assert.Equal((8, 15), (label.hrefInfos[0].startIndex, label.hrefInfos[0].endIndex));
    }

    [Fact]
    public void EscapedMarkup_FromOutside_StaysText()
    {
        var label = Label(RichText.EscapeMarkup("<a=hack>点</a><#face/smile><color=#ff0000>x</color>"));
        Assert.Empty(label.hrefInfos);
        Assert.Empty(label.imagesPool);
        Assert.DoesNotContain("face", _announced);
        Assert.Contains("<", label.cachedTextGenerator.strippedText);
    }

    [Fact]
    public void Destroy_ReleasesEveryAnnouncedAtlas_AndDropsTheCallbacks()
    {
        var cleared = new List<string?>();
        var label = Label("<#face/smile><#12>", setUp: l => l.customClearAtlas = cleared.Add);
        EngineObject.Destroy(label.gameObject);
        Engine.Step();
        Assert.Equal(["face", null], cleared);
        Assert.Null(label.customGetSprite);
    }
}
