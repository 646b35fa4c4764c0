using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using TestSupport;
using TQ.Panel;

namespace Game.Tests.UI;

/// <summary>
/// The paint board's discs and lines in its ARGB buffer, the one owning pointer, the recoloured centre cut-out and
/// the saved picture. The board's rectangle is centred on the screen-space origin, so a screen point is a local point.
/// </summary>
public sealed class PaintBoardTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static PaintBoard Board(int width, int height, int showWidth, int showHeight)
    {
        var root = RectTransform.Create("paint_panel");
        root.sizeDelta = new Vector2(width, height);
        var board = RectTransform.Create("PaintBoard", root);
        board.sizeDelta = new Vector2(width, height);
        board.gameObject.AddComponent<RawImage>();
        var show = RectTransform.Create("Background", root);
        show.sizeDelta = new Vector2(showWidth, showHeight);
        var paint = root.gameObject.AddComponent<PaintBoard>();
        paint.paintColor = new Color32(10, 20, 30, 255);
        return paint;
    }

    static HashSet<(int, int)> Painted(PaintBoard b)
    {
        var set = new HashSet<(int, int)>();
        for (int y = 0; y < b.paintHeight; y++)
            for (int x = 0; x < b.paintWidth; x++)
                if (b.pixels[4 * (x + y * b.paintWidth)] != 0) set.Add((x, y));
        return set;
    }

    static HashSet<(int, int)> Disc(int cx, int cy, int r)
    {
        var set = new HashSet<(int, int)>();
        for (int dy = -r; dy < r; dy++)
            for (int dx = -r; dx < r; dx++)
                if (dx * dx + dy * dy < r * r) set.Add((cx + dx, cy + dy));
        return set;
    }

    /// <summary>A pointer at a pixel of a board centred on the origin.</summary>
    static PointerEventData At(PaintBoard b, float x, float y, int id = 0) =>
        new(null) { pointerId = id, position = new Vector2(x - b.paintWidth / 2f + 0.5f, y - b.paintHeight / 2f + 0.5f) };

    [Theory]
    [InlineData(1, 40, 30)]
    [InlineData(5, 40, 30)]
    [InlineData(8, 2, 97)]
    public void Tap_StampsExactlyOneDisc(int brush, int x, int y)
    {
        var b = Board(100, 100, 50, 50);
        b.brushSize = brush;
        b.OnPointerDown(At(b, x, y));
        b.OnPointerUp(At(b, x, y));
        var disc = Disc(x, y, brush);
        disc.RemoveWhere(p => p.Item1 < 0 || p.Item2 < 0 || p.Item1 >= 100 || p.Item2 >= 100);
        Assert.Equal(disc, Painted(b));
        if (brush == 1) Assert.Equal([(x, y)], Painted(b));
        int i = 4 * (x + y * 100);
        Assert.Equal(new byte[] { 255, 10, 20, 30 }, b.pixels[i..(i + 4)]);
    }

    [Theory]
    [InlineData(20, 6)]
    [InlineData(3, 1)]
    [InlineData(8, 3)]
    public void Line_StampsADiscEverySpacingPointAndAtTheEnd(int brush, int every)
    {
        var b = Board(200, 60, 10, 10);
        b.brushSize = brush;
        b.DrawLine(new Vector2(10, 30), new Vector2(150, 30));
        var expected = new HashSet<(int, int)>();
        for (int x = 10; x <= 150; x++)
            if ((x - 10 + 1) % every == 0 || x == 150) expected.UnionWith(Disc(x, 30, brush));
        expected.RemoveWhere(p => p.Item1 < 0 || p.Item2 < 0 || p.Item2 >= 60);
        Assert.Equal(expected, Painted(b));
    }

    [Fact]
    public void SecondFinger_IsIgnoredWhileTheFirstPaints()
    {
        var b = Board(100, 100, 50, 50);
        b.brushSize = 1;
        int released = 0;
        b.actionRelease = () => released++;
        b.OnPointerDown(At(b, 10, 10, 1));
        b.OnPointerDown(At(b, 80, 80, 2));
        b.OnDrag(At(b, 80, 10, 2));
        b.OnPointerUp(At(b, 80, 80, 2));
        Assert.Equal(0, released);
        b.OnDrag(At(b, 13, 10, 1));
        b.OnPointerExit(At(b, 13, 10, 1));
        Assert.Equal(1, released);
        Assert.Equal(new HashSet<(int, int)> { (10, 10), (11, 10), (12, 10), (13, 10) }, Painted(b));
        b.OnPointerDown(At(b, 50, 50, 2));
        Assert.Contains((50, 50), Painted(b));
    }

    [Fact]
    public void ShowPicture_RecoloursAndCopiesTheCentredBlock()
    {
        var b = Board(300, 300, 200, 100);
        Assert.Equal((50, 100), b.ShowCorner());
        b.brushSize = 1;
        b.DrawCircle(50, 100);
        b.DrawCircle(249, 199);
        b.DrawCircle(49, 100);
        b.showColor = new Color32(200, 100, 0, 255);
        b.SetShowPic();
        var show = b.showText!;
        Assert.Equal((200, 100), (show.width, show.height));
        // Texture rows run from the top: the block's pixel (0, 0) is the picture's bottom-left.
        Assert.Equal(new Color32(200, 100, 0, 255), Read(show, 0, 0));
        Assert.Equal(new Color32(200, 100, 0, 255), Read(show, 199, 99));
        Assert.Equal(default, Read(show, 1, 0));
        Assert.Equal(new byte[] { 255, 200, 100, 0 }, b.pixels[(4 * (49 + 100 * 300))..(4 * (49 + 100 * 300) + 4)]);
        Assert.Equal(new Color32(200, 100, 0, 255), Read(b.paintText!, 49, 100));
    }

    static Color32 Read(Texture2D t, int x, int yFromBottom)
    {
        var c = t.GetPixel(x, t.height - 1 - yFromBottom);
        return new Color32(c.R8, c.G8, c.B8, c.A8);
    }

    [Fact]
    public void SavingTwice_ReplacesThePicture()
    {
        var b = Board(40, 40, 20, 20);
        b.brushSize = 2;
        b.DrawCircle(20, 20);
        var path = b.GetPaintPicToPNG();
        Assert.Equal(Path.Combine(App.persistentDataPath, "Lumora", "LumoraPic.png"), path);
        var first = File.ReadAllBytes(path!);
        b.DrawCircle(12, 12);
        Assert.Equal(path, b.GetPaintPicToPNG());
        var second = Texture2D.Decode(File.ReadAllBytes(path!), "saved")!;
        Assert.NotEqual(first, File.ReadAllBytes(path!));
        Assert.Equal(255, Read(second, 2, 2).a);
        Assert.Equal(255, Read(second, 10, 10).a);
        Assert.Equal(0, Read(second, 19, 0).a);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void MissingChildren_AreLogged_AndTheBoardPaintsNothing()
    {
        using var log = new CapturedLog();
        var root = RectTransform.Create("bare");
        var paint = root.gameObject.AddComponent<PaintBoard>();
        paint.brushSize = 4;
        paint.OnPointerDown(new PointerEventData(null));
        paint.DrawLine(Vector2.Zero, new Vector2(10, 10));
        paint.SetShowPic();
        Assert.Null(paint.GetPaintPicToPNG());
        Assert.True(log.Has(LogType.Warning, "bare"));
    }
}
