using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Counts what a frame sends to drawing, to check that unchanged graphics are not rebuilt.</summary>
internal sealed class CountingDrawer : ICanvasDrawer
{
    public int Meshes, Vertices;
    public void Begin(int targetWidth, int targetHeight) { }
    public void End() { }
    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        Meshes++;
        Vertices += vertices.Length;
    }
}

/// <summary>Keeps the bounds and first colour of every mesh of the last frame.</summary>
internal sealed class BoundsDrawer : ICanvasDrawer
{
    public readonly List<(Vector2 min, Vector2 max, Color32 color)> Meshes = new();
    public void Begin(int targetWidth, int targetHeight) => Meshes.Clear();
    public void End() { }
    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in vertices) { min = Vector2.Min(min, new Vector2(v.position.X, v.position.Y)); max = Vector2.Max(max, new Vector2(v.position.X, v.position.Y)); }
        Meshes.Add((min, max, vertices[0].color));
    }
}

public sealed class CanvasFrameCostTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    (List<Graphic> graphics, Text label) Build(int images, int labels)
    {
        var canvas = UiFixture.RootCanvas();
        UiFixture.EventSystem();
        var atlas = new GlyphAtlas("droid", Fonts.DroidSansFallback, 20, 512, 2048, Fonts.DejaVuSans);
        var all = new List<Graphic>();
        var panel = UiFixture.Rect("panel", canvas.transform, Vector2.Zero, new Vector2(1000, 600));
        UiFixture.Add<RectMask2D>(panel);
        Text? last = null;
        for (int i = 0; i < images; i++)
            all.Add(UiFixture.Add<Image>(UiFixture.Rect($"img{i}", panel, new Vector2(i % 25 * 40 - 480, i / 25 * 30 - 280), new Vector2(30, 20))));
        for (int i = 0; i < labels; i++)
        {
            var t = UiFixture.Add<Text>(UiFixture.Rect($"label{i}", canvas.transform, new Vector2(i % 10 * 100 - 450, i / 10 * 30 - 300), new Vector2(100, 30)));
            t.font = atlas;
            t.fontSize = 20;
            t.text = $"第{i}号 <color=#ffcc00>资源</color>";
            all.Add(t);
            last = t;
        }
        return (all, last!);
    }

    [Fact]
    public void UnchangedFrames_RebuildNothingAndAllocateNothing()
    {
        var (graphics, label) = Build(500, 200);
        var drawer = new CountingDrawer();
        UiSystem.Current.drawer = drawer;
        _engine.Step(3);
        var builds = graphics.Select(g => g.rebuildCount).ToArray();
        int orders = UiSystem.Current.orderBuildCount;
        drawer.Meshes = 0;

        // Each frame goes through the render pipeline, which hands the canvas to the drawer.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _engine.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(builds, graphics.Select(g => g.rebuildCount).ToArray());
        Assert.Equal(orders, UiSystem.Current.orderBuildCount);
        Assert.Equal(100 * 700, drawer.Meshes);

        label.text = "变了";
        _engine.Step();
        Assert.Equal(builds[^1] + 1, label.rebuildCount);
        Assert.Equal(builds[0], graphics[0].rebuildCount);
    }

    [Fact]
    public void ResizingAParent_RebuildsOnlyTheGraphicsThatChangedSize()
    {
        var canvas = UiFixture.RootCanvas();
        var stretched = UiFixture.Add<Image>(UiFixture.Rect("stretched", canvas.transform, Vector2.Zero, Vector2.One));
        stretched.rectTransform.Stretch();
        var fixedSize = UiFixture.Add<Image>(UiFixture.Rect("fixed", canvas.transform, Vector2.Zero, new Vector2(10, 10)));
        _engine.Step();
        int s = stretched.rebuildCount, f = fixedSize.rebuildCount;
        _engine.Loop.Device.SetSize(1000, 500, false);
        _engine.Step();
        Assert.Equal(s + 1, stretched.rebuildCount);
        Assert.Equal(f, fixedSize.rebuildCount);
    }

    // Meshes are kept projected between frames; after frames where nothing changed, each change must still show.
    public static TheoryData<string> ChangesAfterQuietFrames => new()
    {
        "moved", "parent moved", "rotated", "recoloured", "resized", "parent resized (stretched)", "reparented (stretched)",
        "group faded", "screen resized", "camera moved",
    };

    [Theory]
    [MemberData(nameof(ChangesAfterQuietFrames))]
    public void ChangeAfterUnchangedFrames_IsDrawnWhereAndHowTheGraphicNowIs(string change)
    {
        bool withCamera = change == "camera moved";
        var camera = withCamera ? new GameObject("camera").AddComponent<Engine.Graphics.Camera>() : null;
        var canvas = UiFixture.RootCanvas();
        canvas.worldCamera = camera;
        var group = UiFixture.Add<CanvasGroup>(UiFixture.Rect("group", canvas.transform, Vector2.Zero, new Vector2(300, 300)));
        var panel = UiFixture.Rect("panel", group.transform, new Vector2(-50, 0), new Vector2(200, 100));
        var other = UiFixture.Rect("other", group.transform, new Vector2(50, 50), new Vector2(60, 40));
        var image = UiFixture.Add<Image>(UiFixture.Rect("image", panel, new Vector2(10, 5), new Vector2(40, 20)));
        image.color = Color.red;
        if (change.Contains("stretched")) image.rectTransform.Stretch();
        var drawer = new BoundsDrawer();
        UiSystem.Current.drawer = drawer;
        _engine.Step(3);

        switch (change)
        {
            case "moved": image.rectTransform.anchoredPosition = new Vector2(-30, 12); break;
            case "parent moved": panel.anchoredPosition = new Vector2(20, -40); break;
            case "rotated": image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            case "recoloured": image.color = Color.green; break;
            case "resized": image.rectTransform.sizeDelta = new Vector2(70, 8); break;
            case "parent resized (stretched)": panel.sizeDelta = new Vector2(120, 90); break;
            case "reparented (stretched)": image.transform.SetParent(other, false); break;
            case "group faded": group.alpha = 0.5f; break;
            case "screen resized": _engine.Loop.Device.SetSize(1000, 500, false); break;
            case "camera moved": camera!.transform.position += new Vector3(0.5f, 0.25f, 0); break;
        }
        _engine.Step();

        var drawn = Assert.Single(drawer.Meshes);
        Span<Vector3> corners = stackalloc Vector3[4];
        image.rectTransform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, c);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        Assert.Equal(min.X, drawn.min.X, 2); Assert.Equal(min.Y, drawn.min.Y, 2);
        Assert.Equal(max.X, drawn.max.X, 2); Assert.Equal(max.Y, drawn.max.Y, 2);
        Color32 colour = image.color;
        Assert.Equal((colour.r, colour.g, colour.b, (byte)(colour.a * group.alpha)), (drawn.color.r, drawn.color.g, drawn.color.b, drawn.color.a));
    }
}
