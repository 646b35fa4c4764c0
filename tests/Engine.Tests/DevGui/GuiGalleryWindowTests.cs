using Engine.Assets;
using Engine.DevGui;
using Engine.Tests.UI;
using Engine.Tests.Window;
using Engine.UI;

namespace Engine.Tests.DevGui;

/// <summary>The GUI gallery drawn over a frame in a real window, read back from a screenshot (needs a display: run under Xvfb).</summary>
[Collection("window")]
public sealed class GuiGalleryWindowTests : IDisposable
{
    readonly WindowEngine _engine;
    readonly GuiGallery _gallery;

    public GuiGalleryWindowTests(SharedWindow window)
    {
        _engine = new WindowEngine(window, 800, 700);
        WindowEngine.MakeCamera("background");
        GuiSystem.Current.font = new GlyphAtlas("gallery", Fonts.DroidSansFallback, 24, 512, 2048, Fonts.DejaVuSans);
        _gallery = new GameObject("gallery").AddComponent<GuiGallery>();
    }

    public void Dispose() => _engine.Dispose();

    // GUI rectangles count y down from the top, as the screenshot's rows do.
    static IEnumerable<Color> Pixels(Texture2D shot, Rect r)
    {
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
                yield return shot.GetPixel(x, y);
    }

    static bool Bright(Color c) => c.r > 0.6f && c.g > 0.6f && c.b > 0.6f;
    static bool Red(Color c) => c.r > 0.7f && c.g < 0.3f && c.b < 0.3f;

    [WindowFact]
    public void Gallery_ShowsItsTitle_ChineseGlyphs_TheSelectedTab_AndRedText()
    {
        _engine.Loop.Step(1f / 60f);
        var shot = _engine.Screenshot("gui-gallery");
        var w = _gallery.windowRect;

        int titleText = Pixels(shot, new Rect(w.x, w.y, w.width, Gui.TitleHeight)).Count(Bright);
        Assert.True(titleText > 20, $"title strip text pixels: {titleText}");

        int glyphs = Pixels(shot, _gallery.chineseLabelRect).Count(Bright);
        Assert.True(glyphs > 40, $"Chinese label coverage: {glyphs}");

        var t = _gallery.toolbarRect;
        float cell = t.width / 3;
        // Each tab sampled near its left edge, clear of its centred text.
        var tabs = Enumerable.Range(0, 3).Select(i => shot.GetPixel((int)(t.x + i * cell + 6), (int)(t.y + t.height / 2))).ToArray();
        // The pointer of the test display may hover a tab, so the selected one is told apart from each of the others.
        Assert.NotEqual(tabs[0], tabs[1]);
        Assert.NotEqual(tabs[2], tabs[1]);
        Assert.True(tabs[1].b > tabs[1].r + 0.2f, $"the selected tab is shown on: {tabs[1]}");

        int red = Pixels(shot, _gallery.redLabelRect).Count(Red);
        Assert.True(red > 20, $"red label pixels: {red}");
        Assert.Equal(0, Pixels(shot, _gallery.chineseLabelRect).Count(Red));
    }
}
