using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Tests.Graphics;
using Engine.Tests.Window;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Draws canvases into a real window and checks the pixels (needs a display: run under Xvfb).</summary>
[Collection("window")]
public sealed class UiScreenshotTests : IDisposable
{
    readonly WindowEngine _engine;
    readonly Camera _background;

    public UiScreenshotTests(SharedWindow window)
    {
        _engine = new WindowEngine(window, 800, 600);
        _background = WindowEngine.MakeCamera("background");
    }

    public void Dispose() => _engine.Dispose();

    // Screenshot pixels count rows from the top; tests speak in y-up screen points.
    static Color At(Texture2D shot, float x, float y) => shot.GetPixel((int)x, shot.height - 1 - (int)y);
    static bool IsRed(Color c) => c.r > 0.8f && c.g < 0.2f && c.b < 0.2f;
    static bool IsBlack(Color c) => c.r < 0.1f && c.g < 0.1f && c.b < 0.1f;
    static bool IsGreen(Color c) => c.g > 0.8f && c.r < 0.2f && c.b < 0.2f;

    [WindowFact]
    public void CameraCanvas_IsCoveredByALaterCamerasOpaqueQuadWhereTheyOverlap()
    {
        const int uiLayer = 5;
        _background.cullingMask = 0;
        var ui = WindowEngine.MakeCamera("ui camera");
        ui.depth = 10;
        ui.orthographic = true;
        ui.cullingMask = 1 << uiLayer;
        var canvas = UiFixture.RootCanvas("hud");
        canvas.gameObject.layer = uiLayer;
        canvas.worldCamera = ui;
        var panel = UiFixture.Rect("panel", canvas.transform, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        UiFixture.Add<Image>(panel).color = Color.red;

        var world = WindowEngine.MakeCamera("world camera");
        world.depth = 20;
        world.clearFlags = CameraClearFlags.Depth;
        world.cullingMask = 1;
        var quad = TestMaterial.Quad("wall", TestMaterial.Unlit(Color.green), new Vector3(0, 0, 5), 2);

        var shot = _engine.Screenshot("canvas-under-later-camera");
        var centre = world.WorldToScreenPoint(quad.transform.position);
        Assert.True(IsGreen(At(shot, centre.X, centre.Y)), "the later camera's quad covers the canvas");
        var edge = world.WorldToScreenPoint(quad.transform.position + new Vector3(0.9f, 0.9f, 0));
        Assert.True(IsGreen(At(shot, edge.X, edge.Y)), "up to the quad's corner");
        Assert.True(IsRed(At(shot, 20, 20)), "the canvas shows beside the quad");
        Assert.True(IsRed(At(shot, 780, 580)));
    }

    [WindowFact]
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
            _engine.Resize(w, h);
            var shot = _engine.Screenshot($"anchored-{w}x{h}");
            float s = w / 800f;
            Assert.True(IsRed(At(shot, w - 20 * s - 50 * s, h - 20 * s - 40 * s)), $"panel centre at {w}x{h}");
            Assert.True(IsBlack(At(shot, w - 5, h - 5)), "the margin to the corner stays empty");
            Assert.True(IsBlack(At(shot, w / 2f, h / 2f)));
        }
    }

    [WindowFact]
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

        var shot = _engine.Screenshot("grid");
        // Panel spans x 200..600, y 150..450; cells start at its top-left corner.
        for (int i = 0; i < 12; i++)
        {
            int col = i % 4, row = i / 4;
            Assert.True(IsRed(At(shot, 200 + col * 100 + 40, 450 - row * 100 - 40)), $"cell {i}");
            Assert.True(IsBlack(At(shot, 200 + col * 100 + 90, 450 - row * 100 - 40)), $"gap after cell {i}");
        }
    }

    [WindowFact]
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

        var shot = _engine.Screenshot("radial");
        Assert.True(IsRed(At(shot, 400 + 50, 300 + 50)));
        Assert.True(IsBlack(At(shot, 400 - 50, 300 + 50)));
        Assert.True(IsBlack(At(shot, 400 - 50, 300 - 50)));
        Assert.True(IsBlack(At(shot, 400 + 50, 300 - 50)));
    }

    [WindowFact]
    public void ChineseLabel_DrawsVisibleGlyphs()
    {
        var canvas = UiFixture.RootCanvas();
        var text = UiFixture.Add<Text>(UiFixture.Rect("label", canvas.transform, Vector2.Zero, new Vector2(400, 60)));
        text.font = new GlyphAtlas("droid", Fonts.DroidSansFallback, 32, 256, 1024, Fonts.DejaVuSans);
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "正在初始化资源";

        var shot = _engine.Screenshot("chinese-label");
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

    [WindowFact]
    public void ScrollView_ClipsItsContentToTheViewport()
    {
        var canvas = UiFixture.RootCanvas();
        var view = UiFixture.Rect("view", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        UiFixture.Add<RectMask2D>(view);
        var scroll = UiFixture.Add<ScrollRect>(view);
        var content = UiFixture.Rect("content", view, Vector2.Zero, new Vector2(400, 600));
        UiFixture.Add<Image>(content).color = Color.red;
        scroll.content = content;

        var shot = _engine.Screenshot("scroll-clip");
        Assert.True(IsRed(At(shot, 400, 300)));
        Assert.True(IsRed(At(shot, 305, 395)));
        Assert.True(IsBlack(At(shot, 290, 300)), "content left of the viewport is clipped");
        Assert.True(IsBlack(At(shot, 400, 410)), "content above the viewport is clipped");
    }

    // The drawer sends runs of meshes with the same texture and clip together; runs must keep the hierarchy's order and
    // their own clips, and a graphic moved after frames where nothing changed must show where it now is.
    [WindowFact]
    public void InterleavedTexturesAndClips_DrawInHierarchyOrder_AndAMoveAfterQuietFramesShows()
    {
        var white = new Texture2D(2, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) white.SetPixel(x, y, Color.white);
        white.Apply();
        var canvas = UiFixture.RootCanvas();
        UiFixture.Add<Image>(UiFixture.Rect("under", canvas.transform, Vector2.Zero, new Vector2(300, 300))).color = Color.red;
        var middle = UiFixture.Add<RawImage>(UiFixture.Rect("middle", canvas.transform, Vector2.Zero, new Vector2(200, 200)));
        middle.texture = white;
        middle.color = Color.green;
        var top = UiFixture.Add<Image>(UiFixture.Rect("top", canvas.transform, Vector2.Zero, new Vector2(100, 100)));
        top.color = Color.red;
        var view = UiFixture.Rect("view", canvas.transform, new Vector2(-250, 0), new Vector2(50, 50));
        UiFixture.Add<RectMask2D>(view);
        var clipped = UiFixture.Add<RawImage>(UiFixture.Rect("clipped", view, Vector2.Zero, new Vector2(200, 200)));
        clipped.texture = white;
        clipped.color = Color.green;
        var after = UiFixture.Add<RawImage>(UiFixture.Rect("after", canvas.transform, new Vector2(250, 0), new Vector2(40, 40)));
        after.texture = white;
        after.color = Color.green;

        var shot = _engine.Screenshot("interleaved-runs");
        Assert.True(IsRed(At(shot, 400, 300)), "the last plain image covers the textured one");
        Assert.True(IsGreen(At(shot, 475, 300)), "the textured image covers the first plain one");
        Assert.True(IsRed(At(shot, 525, 300)), "the first plain image shows around them");
        Assert.True(IsGreen(At(shot, 150, 300)), "inside the mask");
        Assert.True(IsBlack(At(shot, 190, 300)), "the masked image is clipped to the mask");
        Assert.True(IsGreen(At(shot, 650, 300)), "the same texture after the mask is not clipped");

        for (int i = 0; i < 3; i++) _engine.Render();
        top.rectTransform.anchoredPosition = new Vector2(-250, 150);
        shot = _engine.Screenshot("interleaved-runs-moved");
        Assert.True(IsGreen(At(shot, 400, 300)), "the moved image no longer covers the centre");
        Assert.True(IsRed(At(shot, 150, 450)), "it shows where it went");
    }
}
