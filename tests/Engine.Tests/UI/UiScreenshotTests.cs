using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Draws canvases into a real window and checks the pixels (needs a display: run under Xvfb).</summary>
[Collection("ui window")]
public sealed class UiScreenshotTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ui-shots", Guid.NewGuid().ToString("N"));
    readonly EngineLoop _loop;

    public UiScreenshotTests(UiWindow window)
    {
        _loop = window.NewEngine(_root);
        Resize(800, 600);
    }

    public void Dispose()
    {
        _loop.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Screenshot pixels count rows from the top; tests speak in y-up screen points.
    static Color At(Texture2D shot, float x, float y) => shot.GetPixel((int)x, shot.height - 1 - (int)y);
    static bool IsRed(Color c) => c.r > 0.8f && c.g < 0.2f && c.b < 0.2f;
    static bool IsBlack(Color c) => c.r < 0.1f && c.g < 0.1f && c.b < 0.1f;

    void Resize(int w, int h)
    {
        _loop.Device.SetSize(w, h, false);
        for (int i = 0; i < 5 && (_loop.Device.Width != w || _loop.Device.Height != h); i++) _loop.Step(1f / 60f);
        Assert.Equal((w, h), (_loop.Device.Width, _loop.Device.Height));
    }

    [Fact]
    public void AnchoredPanel_StaysInItsCornerAcrossWindowSizesWithTheScaler()
    {
        var canvas = UiFixture.RootCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(800, 600);
        var panel = UiFixture.Rect("panel", canvas.transform, Vector2.Zero, new Vector2(100, 80));
        panel.anchorMin = panel.anchorMax = panel.pivot = Vector2.One;
        panel.anchoredPosition = new Vector2(-20, -20);
        UiFixture.Add<Image>(panel).color = Color.red;

        foreach (var (w, h) in new[] { (800, 600), (640, 480) })
        {
            Resize(w, h);
            var shot = UiWindow.Capture(_loop, _root, $"anchored-{w}x{h}");
            float s = w / 800f;
            Assert.True(IsRed(At(shot, w - 20 * s - 50 * s, h - 20 * s - 40 * s)), $"panel centre at {w}x{h}");
            Assert.True(IsBlack(At(shot, w - 5, h - 5)), "the margin to the corner stays empty");
            Assert.True(IsBlack(At(shot, w / 2f, h / 2f)));
        }
    }

    [Fact]
    public void Grid_PlacesTwelveVisibleCells()
    {
        var canvas = UiFixture.RootCanvas();
        var panel = UiFixture.Rect("grid", canvas.transform, Vector2.Zero, new Vector2(400, 300));
        var grid = UiFixture.Add<GridLayoutGroup>(panel);
        grid.cellSize = new Vector2(80, 80);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        for (int i = 0; i < 12; i++) UiFixture.Add<Image>(UiFixture.Rect($"cell{i}", panel, Vector2.Zero, Vector2.One)).color = Color.red;

        var shot = UiWindow.Capture(_loop, _root, "grid");
        // Panel spans x 200..600, y 150..450; cells start at its top-left corner.
        for (int i = 0; i < 12; i++)
        {
            int col = i % 4, row = i / 4;
            Assert.True(IsRed(At(shot, 200 + col * 100 + 40, 450 - row * 100 - 40)), $"cell {i}");
            Assert.True(IsBlack(At(shot, 200 + col * 100 + 90, 450 - row * 100 - 40)), $"gap after cell {i}");
        }
    }

    [Fact]
    public void RadialFill_AtAQuarterCoversOnlyTheFirstQuadrant()
    {
        var canvas = UiFixture.RootCanvas();
        var image = UiFixture.Add<Image>(UiFixture.Rect("cooldown", canvas.transform, Vector2.Zero, new Vector2(200, 200)));
        image.color = Color.red;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillClockwise = true;
        image.fillAmount = 0.25f;

        var shot = UiWindow.Capture(_loop, _root, "radial");
        Assert.True(IsRed(At(shot, 400 + 50, 300 + 50)));
        Assert.True(IsBlack(At(shot, 400 - 50, 300 + 50)));
        Assert.True(IsBlack(At(shot, 400 - 50, 300 - 50)));
        Assert.True(IsBlack(At(shot, 400 + 50, 300 - 50)));
    }

    [Fact]
    public void ChineseLabel_DrawsVisibleGlyphs()
    {
        var canvas = UiFixture.RootCanvas();
        var text = UiFixture.Add<Text>(UiFixture.Rect("label", canvas.transform, Vector2.Zero, new Vector2(400, 60)));
        text.font = new GlyphAtlas("droid", Fonts.DroidSansFallback, 32, 256, 1024, Fonts.DejaVuSans);
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "正在初始化资源";

        var shot = UiWindow.Capture(_loop, _root, "chinese-label");
        int lit = 0, outside = 0;
        for (int y = 270; y < 330; y++)
        for (int x = 200; x < 600; x++)
            if (At(shot, x, y).r > 0.5f) lit++;
        for (int x = 0; x < 800; x += 4) if (At(shot, x, 500).r > 0.5f) outside++;
        Assert.True(lit > 7 * 150, $"glyph pixels lit: {lit}");
        Assert.True(lit < 400 * 60 / 2, "a label, not a filled box");
        Assert.Equal(0, outside);
        // Seven separate glyphs: count runs of lit columns across the middle band.
        int runs = 0; bool inRun = false;
        for (int x = 200; x < 600; x++)
        {
            bool any = false;
            for (int y = 280; y < 320 && !any; y++) any = At(shot, x, y).r > 0.5f;
            if (any && !inRun) runs++;
            inRun = any;
        }
        Assert.InRange(runs, 7, 20);
    }

    [Fact]
    public void ScrollView_ClipsItsContentToTheViewport()
    {
        var canvas = UiFixture.RootCanvas();
        var view = UiFixture.Rect("view", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        UiFixture.Add<RectMask2D>(view);
        var scroll = UiFixture.Add<ScrollRect>(view);
        var content = UiFixture.Rect("content", view, Vector2.Zero, new Vector2(400, 600));
        UiFixture.Add<Image>(content).color = Color.red;
        scroll.content = content;

        var shot = UiWindow.Capture(_loop, _root, "scroll-clip");
        Assert.True(IsRed(At(shot, 400, 300)));
        Assert.True(IsRed(At(shot, 305, 395)));
        Assert.True(IsBlack(At(shot, 290, 300)), "content left of the viewport is clipped");
        Assert.True(IsBlack(At(shot, 400, 410)), "content above the viewport is clipped");
    }
}
